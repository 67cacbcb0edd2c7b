using Mobrel.Engine.Core;

namespace Mobrel.Platform.MarkerSdk;

/// <summary>
/// Puts content on the floor: positioning at a hit test fixes <see cref="AnchorStage"/> there and raises
/// <see cref="ContentPlaced"/>. On a device without anchor support no anchor can be made: the content stays where
/// it was and the log says why.
/// </summary>
public sealed class ContentPositioning : Behaviour
{
    /// <summary>The anchor the content sits under.</summary>
    public SurfaceAnchor? AnchorStage { get; set; }

    /// <summary>Raised after the anchor has been fixed, with the anchor's object.</summary>
    public event Action<SceneObject>? ContentPlaced;

    /// <summary>Fixes the anchor stage at the hit and raises <see cref="ContentPlaced"/>; false when no anchor could be made.</summary>
    public bool PositionContentAtAnchor(HitTestResult hit)
    {
        if (!Alive(AnchorStage))
        {
            Engine.Log.Warning("Content positioning has no anchor stage; nothing was placed.");
            return false;
        }
        var sdk = MarkerArCamera.Find(Engine);
        if (sdk is not null && !sdk.AnchorsSupported)
        {
            Engine.Log.Warning("The device does not support anchors; the content could not be anchored.");
            return false;
        }
        AnchorStage.Configure(hit.Position, hit.Rotation);
        ContentPlaced?.Invoke(AnchorStage.SceneObject);
        return true;
    }
}
