/*
 * Prints a plain-text report on a model and turns it into an exit code. Run reads the file and
 * stops at once when it cannot be read; otherwise Report writes what the inspection found, from
 * extensions down to phone budgets. On the way it fills three lists: what is left out, notes with
 * advice, and budgets exceeded. Only the first of them decides between the two verdicts for a
 * model that shows. The small functions at the end format numbers with the invariant culture, so
 * the text is the same on every machine.
 */
using System.Globalization;
using Mobrel.Engine.Gltf;
using Mobrel.Engine.Rendering;

namespace Mobrel.ContentKit.Authoring;

/// <summary>
/// <c>check MODEL</c>: what the app will show of a model and what it will not, its size and where its feet are,
/// its weight against <see cref="PhoneBudgets"/>, and the refusal the app would give. Exit code 0 when it shows as
/// authored, 1 when something is left out, 2 when it is refused.
/// </summary>
public static class CheckCommand
{
    public const int ShowsAsAuthored = 0;
    public const int SomethingLeftOut = 1;
    public const int Refused = 2;

    public static int Run(string path, TextWriter output)
    {
        var file = ModelFile.Read(path, out var error);
        if (file is null)
        {
            output.WriteLine($"refused: {error}");
            return Refused;
        }
        var inspection = ModelInspection.Of(file);
        return Report(inspection, output);
    }

    /// <summary>
    /// Also usable on an inspection made elsewhere. The order matters: extensions are listed before
    /// the refusal, so that a refused model still shows what it asked for, and everything after the
    /// refusal relies on Template being there.
    /// </summary>
    public static int Report(ModelInspection m, TextWriter o)
    {
        var file = m.File;
        var model = file.Model;
        o.WriteLine($"model: {ModelFile.Shown(Path.GetFileName(file.Path))} ({(file.OutsideFiles > 0 ? $"glTF with {file.OutsideFiles} files beside it" : "glTF binary")}), {Size(file.Glb.Length)} as one file");
        // A copy, because lines are added below and the inspection's own list must not grow with
        // each report.
        var leftOut = new List<string>(m.LeftOut);
        var notes = new List<string>();
        foreach (var decoded in file.Decoded)
            notes.Add($"it uses {decoded}, which the app cannot read: pack decodes it, and what follows is the model once packed");
        foreach (var name in file.ExtensionsUsed)
        {
            // An extension counts as shown when the app reads it itself or when pack decodes it
            // beforehand; the second kind also has a note from the loop above.
            bool read = GltfRefusals.Readable.Contains(name) || file.Decoded.Contains(name);
            o.WriteLine($"extension: {ModelFile.Shown(name)} — {(read ? "shown" : "left out")}");
            if (!read) leftOut.Add($"the extension {ModelFile.Shown(name)} is not read; what it adds does not show");
        }
        if (m.Template is null)
        {
            o.WriteLine($"refused: {m.Refusal}");
            return Refused;
        }

        o.WriteLine($"nodes: {model.LogicalNodes.Count}, meshes: {model.LogicalMeshes.Count}, triangles: {N(m.Triangles)}, vertices: {N(m.Vertices)}");
        foreach (var skin in model.LogicalSkins)
            o.WriteLine($"skin: {ModelFile.Shown(skin.Name ?? $"Skin {skin.LogicalIndex}")}, {skin.JointsCount} joints");
        // Counts primitives, not meshes: a mesh with three primitives that all have morph targets
        // adds 3.
        int morphs = model.LogicalMeshes.SelectMany(x => x.Primitives).Count(p => p.MorphTargetsCount > 0);
        if (morphs > 0) o.WriteLine($"morph targets: on {morphs} primitives");
        foreach (var material in m.Template.Materials)
            o.WriteLine($"material: {ModelFile.Shown(material.Name)} — {string.Join(", ", ModelInspection.Features(material).Prepend(Colour(material.Color)))}");
        // Textures that share the same pixels count once, in the list as well as in the memory
        // sum.
        var textures = m.Template.Textures.DistinctBy(t => t.Pixels).ToList();
        // Four bytes a pixel, and a third more for the smaller levels: 1024 × 1024 comes to
        // 5592405 bytes, shown as 5.3 MiB. The cast to long comes first so that large sides cannot
        // overflow an int.
        long textureBytes = textures.Sum(t => (long)t.Width * t.Height * 4 * 4 / 3);
        foreach (var t in textures)
            o.WriteLine($"texture: {ModelFile.Shown(t.Name)} {t.Width}×{t.Height}{(t.WrapU != TextureWrap.Repeat || t.WrapV != TextureWrap.Repeat ? $", wraps {t.WrapU}/{t.WrapV}" : "")}");
        if (textures.Count > 0) o.WriteLine($"textures: {textures.Count}, {Size(textureBytes)} on the GPU with their smaller levels");

        foreach (var clip in m.Template.Clips)
            o.WriteLine($"clip: {ModelFile.Shown(clip.Name)}, {clip.Length.ToString("0.00", CultureInfo.InvariantCulture)} s");
        // At most the first three clip names go into the suggested --steps, as an example to copy.
        if (m.Template.Clips.Count > 0)
            notes.Add($"packed without --steps or --loop, the app plays the clips as numbered steps in file order after the rest pose; choose the steps a child plays with Next with --steps {string.Join(',', m.Template.Clips.Take(3).Select(c => ModelFile.Shown(c.Name)))}, or an idle with --loop CLIP");

        if (m.Bounds is { } b)
        {
            o.WriteLine($"size: {M(b.Size.X)} wide, {M(b.Size.Y)} high, {M(b.Size.Z)} deep");
            o.WriteLine($"feet: lowest point at y = {M(b.Min.Y)}");
            // Feet may be off the floor by 2 % of the height, but by no less than 1 cm: 3.6 cm for
            // a model of 1.8 m, 1 cm for one of 0.3 m.
            float slack = Math.Max(0.01f, b.Size.Y * 0.02f);
            if (b.Min.Y > slack) notes.Add($"its lowest point is {M(b.Min.Y)} above its origin: it will stand in the air; move it down in the modelling tool");
            else if (b.Min.Y < -slack) notes.Add($"its lowest point is {M(-b.Min.Y)} below its origin: it will sink into the floor; move it up in the modelling tool");
            // Heights from 2 cm to 20 m pass without a note. A flat model of height 0 is skipped,
            // as no scale could give it a height.
            if (b.Size.Y > 0 && (b.Size.Y < 0.02f || b.Size.Y > 20f))
                notes.Add($"it is {M(b.Size.Y)} high in the AR scenes, where models keep their size: pack it with --height METRES to set its size");
        }
        else
        {
            leftOut.Add("the model has no mesh: nothing will show");
        }
        var root = m.Template.Root.Transform.LocalScale;
        if (root != System.Numerics.Vector3.One)
            notes.Add($"its root is scaled ({root.X:0.###}): the zoom buttons set the root's scale, so pack puts the model under a new unscaled root");

        // Being over a budget is reported but changes neither the verdict nor the exit code; a
        // value equal to its budget is within it.
        var over = new List<string>();
        if (m.Triangles > PhoneBudgets.Triangles) over.Add($"{N(m.Triangles)} triangles (budget {N(PhoneBudgets.Triangles)})");
        foreach (var skin in model.LogicalSkins)
            if (skin.JointsCount > PhoneBudgets.JointsPerSkin) over.Add($"{skin.JointsCount} joints in one skin (budget {PhoneBudgets.JointsPerSkin})");
        foreach (var t in textures)
            if (Math.Max(t.Width, t.Height) > PhoneBudgets.TextureSide) over.Add($"texture {ModelFile.Shown(t.Name)} is {t.Width}×{t.Height} (budget {PhoneBudgets.TextureSide} a side)");
        if (textureBytes > PhoneBudgets.TextureBytes) over.Add($"{Size(textureBytes)} of textures (budget {Size(PhoneBudgets.TextureBytes)})");
        if (file.Glb.Length > PhoneBudgets.FileBytes) over.Add($"a {Size(file.Glb.Length)} file (budget {Size(PhoneBudgets.FileBytes)})");
        o.WriteLine(over.Count == 0 ? "phone budgets: within all" : $"phone budgets: over — {string.Join("; ", over)}");

        foreach (var n in notes) o.WriteLine($"note: {n}");
        foreach (var l in leftOut) o.WriteLine($"left out: {ModelFile.Shown(l)}");
        // Must stay after the last addition to leftOut, since a single entry turns the result from
        // 0 to 1. Notes do not count.
        if (leftOut.Count > 0)
        {
            o.WriteLine("verdict: it will show, with something left out");
            return SomethingLeftOut;
        }
        o.WriteLine("verdict: it will show as authored");
        return ShowsAsAuthored;
    }

    /// <summary>
    /// Hex digits in the order red, green, blue, with alpha added only when it is below 255: opaque
    /// red is #FF0000, and with alpha 128 it is #FF000080.
    /// </summary>
    private static string Colour(Color c) => $"colour #{c.R8:X2}{c.G8:X2}{c.B8:X2}{(c.A8 < 255 ? $"{c.A8:X2}" : "")}";

    private static string N(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The arms are tried from the largest unit down, so their order matters: 1.75 gives 1.75 m,
    /// 0.175 gives 17.5 cm and 0.004 gives 4 mm. Zero is named in the centimetre arm, or it would
    /// be shown in millimetres.
    /// </summary>
    private static string M(float metres) => metres switch
    {
        >= 1000f => (metres / 1000f).ToString("0.###", CultureInfo.InvariantCulture) + " km",
        >= 1f => metres.ToString("0.###", CultureInfo.InvariantCulture) + " m",
        >= 0.01f or 0f => (metres * 100f).ToString("0.##", CultureInfo.InvariantCulture) + " cm",
        _ => (metres * 1000f).ToString("0.###", CultureInfo.InvariantCulture) + " mm",
    };

    /// <summary>
    /// Changes unit at exactly 1 MiB; below that even a few bytes are in KiB, so 1536 gives 1.5
    /// KiB.
    /// </summary>
    private static string Size(long bytes) => bytes >= 1024 * 1024
        ? (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MiB"
        : (bytes / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KiB";
}
