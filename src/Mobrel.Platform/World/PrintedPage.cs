using System.Numerics;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Platform.World;

/// <summary>
/// A printed colouring page lying in the room. Its own frame: +Y out of the paper, −Z towards the page's top edge,
/// +X towards its right edge (the frame the colouring models are built in). The texture is the page as it looks
/// now: painting changes it and the page on the table shows the change at once.
/// </summary>
public sealed class PrintedPage
{
    /// <summary>A4 portrait, in metres.</summary>
    public static readonly Vector2 A4 = new(0.210f, 0.297f);

    public PrintedPage(string name, Texture2D texture, Vector3 center, float yawDegrees, bool fromContent)
    {
        Name = name;
        Texture = texture;
        Center = center;
        YawDegrees = yawDegrees;
        FromContent = fromContent;
        Printed = (byte[])texture.ToRgba().Clone();
    }

    public string Name { get; }

    /// <summary>Physical width and height in metres.</summary>
    public Vector2 Size { get; init; } = A4;

    public Texture2D Texture { get; }

    /// <summary>The page as printed (RGBA, top row first): painting keeps its lines.</summary>
    public byte[] Printed { get; }

    public Vector3 Center { get; }

    public float YawDegrees { get; }

    /// <summary>Loaded from the generated content (false: the drawn test page).</summary>
    public bool FromContent { get; }

    public Quaternion Rotation => MathUtil.Euler(0, YawDegrees, 0);

    public Pose Pose => new(Center, Rotation);

    public Vector3 Normal => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>World point of a page point in texture terms (u across from the left, v down from the top, 0..1).</summary>
    public Vector3 PointAt(float u, float v) =>
        Center + Vector3.Transform(new Vector3((u - 0.5f) * Size.X, 0, (v - 0.5f) * Size.Y), Rotation);

    /// <summary>Corners: top-left, top-right, bottom-right, bottom-left.</summary>
    public Vector3[] Corners() => new[] { Corner(0), Corner(1), Corner(2), Corner(3) };

    /// <summary>Corner <paramref name="i"/> (0 to 3) in the order of <see cref="Corners"/>, with nothing allocated.</summary>
    public Vector3 Corner(int i) => PointAt(i is 1 or 2 ? 1 : 0, i >= 2 ? 1 : 0);
}
