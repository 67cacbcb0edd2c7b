/*
 * Renders posed models into a square bitmap with a painter's algorithm on the CPU side of Skia.
 * The main Render walks the nodes of each model, and Collect turns their primitives into
 * world-space triangles with colour, glow and texture. It then places a camera from the bounding
 * box or a given framing, projects and culls the triangles, sorts them by depth and draws them one
 * at a time. The shorter overloads only wrap a single model, while Extent measures a pose so that
 * a caller can pass one fixed framing for many frames. Decoded textures are shared by all the
 * triangles of a call and disposed at its end; the returned bitmap belongs to the caller.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using SkiaSharp;

namespace Mobrel.ContentKit.Preview;

/// <summary>
/// Draws a GLB model as a picture, for previews: every triangle projected by a camera looking at the model from
/// the front and above, sorted back to front, lit by one light, textured where its material has a base colour
/// texture. No depth buffer, so it is a sketch of the model, not the app's rendering.
/// </summary>
public static class ModelRenderer
{
    /// <summary>
    /// Points from the surface towards the light. It has unit length so that its dot product with a
    /// unit normal is the cosine used for shading.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.4f, 0.9f, 0.6f));

    /// <summary>
    /// Corners are in world space and texture coordinates are still fractions of the picture. The
    /// texture is borrowed from the cache in Render, which disposes it, so a triangle must not
    /// outlive that call.
    /// </summary>
    private sealed record Triangle(Vector3 A, Vector3 B, Vector3 C, Vector2 UvA, Vector2 UvB, Vector2 UvC, Vector4 Colour, SKBitmap? Texture, bool DoubleSided, Vector3 Glow = default);

    /// <summary>The model at <paramref name="time"/> seconds of <paramref name="animation"/> (or its rest pose).</summary>
    /// <remarks>Objects named with "Plane" show only their slot for <paramref name="language"/>, as the app shows them.</remarks>
    public static SKBitmap Render(ModelRoot model, SharpGLTF.Schema2.Animation? animation, float time, string language = "en", int size = 512, Vector3? viewFrom = null)
        => Render([(model, animation, time, Matrix4x4.Identity)], language, size, viewFrom);

    /// <summary>
    /// The model at one moment of a clip, framed for the box from <paramref name="min"/> to <paramref name="max"/>
    /// rather than for the pose itself, so that frames of a clip share one view and the movement shows.
    /// </summary>
    public static SKBitmap Render(ModelRoot model, SharpGLTF.Schema2.Animation animation, float time, Vector3 min, Vector3 max, int size, Vector3 viewFrom)
        => Render([(model, animation, time, Matrix4x4.Identity)], "en", size, viewFrom, (min, max));

    /// <summary>The box around every triangle of the model at <paramref name="time"/> of <paramref name="animation"/>.</summary>
    public static (Vector3 Min, Vector3 Max) Extent(ModelRoot model, SharpGLTF.Schema2.Animation? animation, float time)
    {
        // The box starts inside out so that the first point sets both corners. A model without
        // positions returns it that way, with the minimum above the maximum.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var node in Node.Flatten(model.DefaultScene))
        {
            if (node.Mesh is null)
                continue;
            // Only the movement of nodes is applied: vertices are placed by their node's matrix,
            // with no skin weights or morph targets read.
            var world = animation is null ? node.WorldMatrix : node.GetWorldMatrix(animation, time);
            foreach (var primitive in node.Mesh.Primitives)
            {
                if (primitive.GetVertexAccessor("POSITION") is not { } positions)
                    continue;
                foreach (var p in positions.AsVector3Array())
                {
                    var w = Vector3.Transform(p, world);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }
            }
        }
        return (min, max);
    }

    /// <summary>Several models in one picture, each posed and placed.</summary>
    public static SKBitmap Render(IReadOnlyList<(ModelRoot Model, SharpGLTF.Schema2.Animation? Animation, float Time, Matrix4x4 Place)> models, string language = "en", int size = 512, Vector3? viewFrom = null,
        (Vector3 Min, Vector3 Max)? framing = null)
    {
        // Keyed by image, so a picture used by several primitives is decoded once.
        var textures = new Dictionary<Image, SKBitmap>();
        var triangles = new List<Triangle>();
        foreach (var (model, animation, time, place) in models)
            foreach (var node in Node.Flatten(model.DefaultScene))
            {
                if (node.Mesh is null)
                    continue;
                // Vectors are multiplied from the left, so the node's own transform applies first
                // and the placement in the scene after it.
                var world = (animation is null ? node.WorldMatrix : node.GetWorldMatrix(animation, time)) * place;
                var primitives = node.Mesh.Primitives.AsEnumerable();
                if (node.Name?.Contains("Plane", StringComparison.Ordinal) == true)
                {
                    var chosen = primitives.FirstOrDefault(p => p.Material?.Name?.Contains(language, StringComparison.OrdinalIgnoreCase) == true);
                    // If no material name contains the language, all the slots stay and are drawn
                    // together.
                    if (chosen is not null)
                        primitives = [chosen];
                }
                foreach (var primitive in primitives)
                    Collect(primitive, world, textures, triangles);
            }

        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size),
                [new SKColor(0xFF, 0xF8, 0xE7), new SKColor(0xE3, 0xF2, 0xFD)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, size, size, sky);
        }
        if (triangles.Count == 0)
            return bitmap;

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var t in triangles)
        {
            foreach (var p in new[] { t.A, t.B, t.C })
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        // A given framing replaces the measured box, so the camera stays still while the pose
        // changes, and parts outside the box may leave the picture.
        if (framing is { } f)
        {
            min = f.Min;
            max = f.Max;
        }
        var centre = (min + max) / 2;
        // Half the diagonal, the radius of a sphere around the box. The floor keeps the eye apart
        // from the centre when the box has no size, since a view needs a direction.
        var radius = MathF.Max(1e-6f, (max - min).Length() / 2);
        var direction = Vector3.Normalize(viewFrom ?? new Vector3(0.45f, 0.55f, 1f));
        var eye = centre + direction * radius * 3.2f;
        var view = Matrix4x4.CreateLookAt(eye, centre, Vector3.UnitY);
        // The half angle of view is 20 degrees. From 3.2 radii away the sphere spans about 18.2
        // degrees to each side, so it fits from any direction and reaches about 90% of the way to
        // the edge.
        var focal = size / 2f / MathF.Tan(MathF.PI / 9);

        SKPoint Project(Vector3 p, out float depth)
        {
            var v = Vector3.Transform(p, view);
            // The camera looks along negative Z, so the sign is turned to make depth positive in
            // front of it. The point returned is meaningful only for a positive depth, which the
            // caller has to check.
            depth = -v.Z;
            return new SKPoint(size / 2f + focal * v.X / depth, size / 2f - focal * v.Y / depth);
        }

        var drawn = new List<(float Depth, SKPoint[] Points, Triangle T, float Shade)>();
        foreach (var t in triangles)
        {
            var pa = Project(t.A, out var da);
            var pb = Project(t.B, out var db);
            var pc = Project(t.C, out var dc);
            // A triangle with a corner level with or behind the eye is dropped whole; there is no
            // clipping.
            if (da <= 0 || db <= 0 || dc <= 0)
                continue;
            var screenArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            // Screen y points down, so a front face (counter-clockwise in the world) has a negative area here.
            var front = screenArea < 0;
            if (!front && !t.DoubleSided)
                continue;
            var normal = Vector3.Normalize(Vector3.Cross(t.B - t.A, t.C - t.A));
            // The back of a double-sided surface is lit as the side the viewer sees, so its normal
            // is turned round.
            if (!front)
                normal = -normal;
            // Surfaces facing away from the light keep 45% of their colour, and one facing it
            // squarely gets all of it.
            var shade = 0.45f + 0.55f * MathF.Max(0, Vector3.Dot(normal, Light));
            drawn.Add(((da + db + dc) / 3, [pa, pb, pc], t, shade));
        }
        // Farthest first, so that nearer triangles paint over them. The order uses the mean depth
        // of the corners, so triangles that cross or overlap in a ring can come out wrong.
        drawn.Sort((x, y) => y.Depth.CompareTo(x.Depth));

        var shaders = new Dictionary<SKBitmap, SKShader>();
        foreach (var (_, points, t, shade) in drawn)
        {
            // A glowing surface shows its glow whatever the light (the glow's picture is left to the app).
            var c = t.Colour * shade + new Vector4(t.Glow, 0);
            // Light and glow change only the colour; the opacity is the material's own.
            var colour = new SKColor(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(t.Colour.W));
            using var paint = new SKPaint { IsAntialias = true };
            if (t.Texture is { } texture)
            {
                // One shader per texture, built at its first use and kept until all triangles are
                // drawn.
                if (!shaders.TryGetValue(texture, out var shader))
                {
                    using var image = SKImage.FromBitmap(texture);
                    shader = SKShader.CreateImage(image, SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear));
                    shaders[texture] = shader;
                }
                paint.Shader = shader;
                // The image shader works in pixels, so fractions are scaled by the picture's size:
                // 0.5 on a 256-pixel width becomes 128. Modulate then multiplies the picture by
                // the shaded colour.
                var uv = new[] { t.UvA, t.UvB, t.UvC }.Select(u => new SKPoint(u.X * texture.Width, u.Y * texture.Height)).ToArray();
                canvas.DrawVertices(SKVertexMode.Triangles, points, uv, [colour, colour, colour], SKBlendMode.Modulate, null, paint);
            }
            else
            {
                paint.Color = colour;
                using var path = Imaging.Pictures.Polygon(points);
                canvas.DrawPath(path, paint);
            }
        }
        // The shaders draw from the textures, so they are released first.
        foreach (var shader in shaders.Values)
            shader.Dispose();
        foreach (var texture in textures.Values)
            texture.Dispose();
        return bitmap;
    }

    private static float EmissiveStrength(MaterialChannel emissive)
    {
        try
        {
            // Any failure to read the factor, such as a channel without it, counts as a strength
            // of 1 and leaves the glow colour unscaled.
            return emissive.GetFactor("EmissiveStrength");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return 1f;
        }
    }

    /// <summary>
    /// Clamping is needed because light plus glow can exceed 1: 1.2 becomes 306 and then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    private static void Collect(MeshPrimitive primitive, Matrix4x4 world, Dictionary<Image, SKBitmap> textures, List<Triangle> triangles)
    {
        var positions = primitive.GetVertexAccessor("POSITION").AsVector3Array();
        var uvAccessor = primitive.GetVertexAccessor("TEXCOORD_0");
        var uvs = uvAccessor?.AsVector2Array();
        var material = primitive.Material;
        var colour = Vector4.One;
        SKBitmap? texture = null;
        if (material?.FindChannel("BaseColor") is { } channel)
        {
            colour = channel.Color;
            if (channel.Texture?.PrimaryImage is { } image)
            {
                if (!textures.TryGetValue(image, out texture))
                {
                    texture = SKBitmap.Decode(image.Content.Content.ToArray());
                    textures[image] = texture;
                }
            }
        }
        var doubleSided = material?.DoubleSided ?? false;
        var glow = Vector3.Zero;
        if (material?.FindChannel("Emissive") is { } emissive)
        {
            var e = emissive.Color;
            // Capped at 1 per channel: a glow of 0.5 with a strength of 4 gives 1, not 2.
            glow = Vector3.Min(new Vector3(e.X, e.Y, e.Z) * EmissiveStrength(emissive), Vector3.One);
        }
        foreach (var (a, b, c) in primitive.GetTriangleIndices())
        {
            var wa = Vector3.Transform(positions[a], world);
            var wb = Vector3.Transform(positions[b], world);
            var wc = Vector3.Transform(positions[c], world);
            // The cross product's length is twice the area. A triangle this thin has no usable
            // normal, as normalising a zero vector gives NaN, and leaving it out here also keeps
            // it out of the bounding box.
            if (Vector3.Cross(wb - wa, wc - wa).LengthSquared() < 1e-14f)
                continue;
            triangles.Add(new Triangle(wa, wb, wc,
                uvs is null ? Vector2.Zero : uvs[a], uvs is null ? Vector2.Zero : uvs[b], uvs is null ? Vector2.Zero : uvs[c],
                colour, texture, doubleSided, glow));
        }
    }
}
