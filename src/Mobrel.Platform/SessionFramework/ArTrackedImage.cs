using System.Numerics;
using Mobrel.Engine.Core;

namespace Mobrel.Platform.SessionFramework;

/// <summary>
/// A tracked image: an object under the rig's trackables at the image's pose — centred on the page, +Y out of the
/// paper, −Z towards its top edge, +X towards its right edge.
/// </summary>
public sealed class ArTrackedImage : Component
{
    public TrackableId TrackableId { get; internal set; }

    /// <summary>The library image this is (its name and printed size).</summary>
    public ReferenceImage ReferenceImage { get; internal set; } = new("", Vector2.Zero);

    /// <summary>Printed width and height in metres.</summary>
    public Vector2 Size => ReferenceImage.Size;

    public TrackingState TrackingState { get; internal set; }

    /// <summary>Why tracking is limited ("steep angle", "far", "partly out of view", ...), or "" when it is not.</summary>
    public string LimitReason { get; internal set; } = "";

    public Pose Pose => new(Transform.Position, Transform.Rotation);
}
