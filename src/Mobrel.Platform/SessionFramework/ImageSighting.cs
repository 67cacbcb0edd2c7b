using System.Numerics;
using Mobrel.Engine.Mathematics;
using Mobrel.Platform.Device;
using Mobrel.Platform.World;

namespace Mobrel.Platform.SessionFramework;

/// <summary>How the device camera sees one printed page this frame, and what tracking that allows.</summary>
internal readonly record struct ImageSighting(TrackingState State, string Reason)
{
    /// <summary>Close enough for full tracking, in metres.</summary>
    public const float FullRange = 1.3f;

    /// <summary>Beyond this a page is not made out at all.</summary>
    public const float LimitedRange = 3f;

    /// <summary>Steepest view (between the page's normal and the line to the camera) for full tracking.</summary>
    public const float FullAngle = 60f;

    public const float LimitedAngle = 82f;

    public static ImageSighting Of(PrintedPage page, DeviceView view, RoomLayout room)
    {
        var cam = view.Pose.Position;
        var toCam = cam - page.Center;
        float distance = toCam.Length();
        if (distance < 1e-4f || Vector3.Dot(page.Normal, toCam) <= 0) return new(TrackingState.None, "facing away");
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(page.Normal, toCam / distance), -1f, 1f)) * MathUtil.Rad2Deg;
        int inView = 0;
        for (int k = 0; k < 4; k++)
        {
            var c = page.Corner(k);
            if (view.InView(c) && room.LineOfSight(cam, c + page.Normal * 0.005f)) inView++;
        }
        bool centreSeen = view.InView(page.Center) && room.LineOfSight(cam, page.Center + page.Normal * 0.005f);
        if (inView == 0 && !centreSeen) return new(TrackingState.None, "out of view");
        if (distance > LimitedRange) return new(TrackingState.None, "too far");
        if (angle >= LimitedAngle) return new(TrackingState.None, "edge on");
        if (inView < 4) return new(TrackingState.Limited, "partly out of view");
        if (distance > FullRange) return new(TrackingState.Limited, "far");
        if (angle > FullAngle) return new(TrackingState.Limited, "steep angle");
        return new(TrackingState.Tracking, "");
    }
}
