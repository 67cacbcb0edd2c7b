using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Mathematics;

namespace Mobrel.Module.Placement.Ground;

/// <summary>
/// The gestures of the ground-plane scene: a two-finger twist turns <see cref="AugmentationObject"/> about its
/// vertical axis (three degrees for each degree the fingers turn), a two-finger pinch scales it within
/// [<see cref="SCALE_RANGE_MIN"/>, <see cref="SCALE_RANGE_MAX"/>], five fingers switch pinch scaling off and six
/// switch it on. Two process-wide queries tell whether a clean single finger is dragging or resting.
/// </summary>
/// <remarks>
/// A gesture always works relative to the state at its start: the cache is refreshed in every frame with fewer
/// than two touches and frozen while two or more fingers are down. Two-finger gestures stay off until the scene
/// calls <see cref="EnableRotation"/>.
/// </remarks>
public sealed class TouchHandler : Behaviour
{
    public const float SCALE_RANGE_MIN = 0.1f;
    public const float SCALE_RANGE_MAX = 2.0f;

    /// <summary>The touch count last seen when it was 0 or more than 1; shared by every scene of the run.</summary>
    public static int sLastTouchCount;

    /// <summary>The object the gestures act on.</summary>
    public Transform? AugmentationObject;

    /// <summary>Whether a pinch scales the object.</summary>
    public bool EnablePinchScaling;

    private bool mEnableRotation;
    private bool mIsFirstFrameWithTwoTouches;
    private float mCachedTouchAngle;
    private float mCachedTouchDistance;
    private float mCachedAugmentationScale;
    private Vector3 mCachedAugmentationRotation;

    /// <summary>Whether two-finger gestures act at all.</summary>
    public bool RotationEnabled => mEnableRotation;

    public static void ResetStatics() => sLastTouchCount = 0;

    /// <summary>A clean single finger is down and moved since the last frame.</summary>
    public static bool sIsSingleFingerDragging(InputState input) =>
        IsSingleFingerDown(input) && input.GetTouch(0).Phase == TouchPhase.Moved;

    /// <summary>A clean single finger is down and has not moved.</summary>
    public static bool sIsSingleFingerStationary(InputState input) =>
        IsSingleFingerDown(input) && input.GetTouch(0).Phase == TouchPhase.Stationary;

    /// <summary>Two-finger gestures act from now on.</summary>
    public void EnableRotation() => mEnableRotation = true;

    /// <summary>Two-finger gestures do nothing from now on.</summary>
    public void DisableRotation() => mEnableRotation = false;

    /// <summary>Makes <paramref name="currentObj"/> the gesture target and caches its scale and angles.</summary>
    public void TransFormAllObjects(Transform? currentObj)
    {
        AugmentationObject = currentObj;
        CacheTarget();
    }

    protected override void Start() => CacheTarget();

    protected override void Update()
    {
        var input = Engine.Input;
        int n = input.TouchCount;
        // Seen every frame, so a multi-touch is remembered even in frames in which nobody asks the queries.
        IsSingleFingerDown(input);
        if (n == 2)
        {
            var (angle, distance) = GetTouchAngleAndDistance(input.GetTouch(0), input.GetTouch(1));
            if (mIsFirstFrameWithTwoTouches)
            {
                mCachedTouchAngle = angle;
                mCachedTouchDistance = distance;
                mIsFirstFrameWithTwoTouches = false;
            }
            if (!TargetAlive() || !mEnableRotation) return;
            var target = AugmentationObject!;
            target.LocalEulerAngles = new Vector3(
                mCachedAugmentationRotation.X,
                mCachedAugmentationRotation.Y - 3f * (angle - mCachedTouchAngle),
                mCachedAugmentationRotation.Z);
            // Fingers that started at one point give no reference distance: this gesture only turns.
            if (EnablePinchScaling && mCachedTouchDistance > 0f)
            {
                float scale = Math.Clamp(mCachedAugmentationScale * distance / mCachedTouchDistance, SCALE_RANGE_MIN, SCALE_RANGE_MAX);
                target.LocalScale = new Vector3(scale, scale, scale);
            }
        }
        else if (n > 2)
        {
            if (n == 6) EnablePinchScaling = true;
            else if (n == 5) EnablePinchScaling = false;
        }
        else
        {
            CacheTarget();
            mIsFirstFrameWithTwoTouches = true;
        }
    }

    private void CacheTarget()
    {
        if (!TargetAlive()) return;
        mCachedAugmentationScale = AugmentationObject!.LocalScale.X;
        mCachedAugmentationRotation = AugmentationObject.LocalEulerAngles;
    }

    private bool TargetAlive() => AugmentationObject is not null && Alive(AugmentationObject) && !AugmentationObject.SceneObject.IsDestroyed;

    private static (float Angle, float Distance) GetTouchAngleAndDistance(Touch first, Touch second)
    {
        var d = first.Position - second.Position;
        return (MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg, d.Length());
    }

    /// <summary>
    /// One finger, finger 0, and no gesture with more fingers since the screen was last empty: after a pinch, the
    /// finger left behind never drags until every finger has lifted.
    /// </summary>
    private static bool IsSingleFingerDown(InputState input)
    {
        int n = input.TouchCount;
        if (n == 0 || n > 1) sLastTouchCount = n;
        return n == 1 && input.GetTouch(0).FingerId == 0 && sLastTouchCount == 0;
    }
}
