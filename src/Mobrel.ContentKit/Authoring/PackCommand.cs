/*
 * Turns one author's model into a content bundle, a catalogue picture and a manifest entry in a
 * content folder. Run drives it all: it checks the options, imports the model through the
 * runtime's importer, then checks the clips, label and folder. The GLB bytes are rebuilt when a
 * rest clip, a new height or a scaled root calls for it, and imported a second time before they go
 * into the bundle. All results stay in memory until the last refusal is past; only then are the
 * files written, the manifest after the two it refers to.
 */
using System.Globalization;
using Mobrel.ContentKit.Bundles;
using Mobrel.ContentKit.Generation;
using Mobrel.ContentKit.Imaging;
using Mobrel.ContentKit.Preview;
using Mobrel.Engine.Content;
using Mobrel.Engine.Imaging;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Mobrel.ContentKit.Authoring;

/// <summary>
/// <c>pack MODEL --key KEY [--height METRES] [--steps CLIP,…] [--loop CLIP] [--label IMAGE] [--out CONTENT_FOLDER]</c>:
/// the content bundle of one model, exactly as the app reads it, its catalogue picture and its entry in the content
/// folder's manifest. Everything is made and checked in memory first; a model, key, label or folder that will not do
/// is refused with one line and exit code 2, and nothing is written.
/// </summary>
public static class PackCommand
{
    /// <summary>The longest side a label picture may have.</summary>
    public const int MaxLabelSide = 4096;

    /// <summary>
    /// Returns 0 when all files are written, or the refusal code after one line on the error
    /// writer. Every Refuse call has to stay above the first write, or a refused run would leave a
    /// half-changed folder.
    /// </summary>
    public static int Run(PackOptions o, TextWriter output, TextWriter error)
    {
        int Refuse(string line)
        {
            error.WriteLine($"pack refused: {line}");
            return CheckCommand.Refused;
        }

        if (KeyProblem(o.Key) is { } keyProblem) return Refuse(keyProblem);
        // Both ends are allowed, so 0.001 and 10000 pass; NaN and infinity are turned away before
        // they can become a scale.
        if (o.Height is { } h && !(float.IsFinite(h) && h >= 0.001f && h <= 10000f))
            return Refuse("--height must be a size in metres from 0.001 to 10000");
        if (o.Steps.Any(s => s.Length == 0)) return Refuse("--steps has an empty clip name: list the clips with commas and no spaces between them");

        var file = ModelFile.Read(o.Model, out var readError);
        if (file is null) return Refuse(readError);
        var inspection = ModelInspection.Of(file);
        if (inspection.Template is null) return Refuse(inspection.Refusal);
        // Clip names come from the imported template, so steps and loop are checked against the
        // names the runtime gives the clips.
        var clipNames = inspection.Template.Clips.Select(c => c.Name).ToList();
        if (StepController.Check(o.Steps, o.Loop, clipNames) is { } stepProblem) return Refuse(stepProblem);

        byte[]? label = null;
        if (o.Label is not null)
        {
            label = LabelPng(o.Label, out var labelProblem);
            if (label is null) return Refuse(labelProblem);
        }
        var folder = Path.GetFullPath(o.OutFolder);
        if (FolderProblem(folder) is { } folderProblem) return Refuse(folderProblem);
        var manifest = ContentFolderManifest.Read(folder, out var manifestProblem);
        // Judged by the problem text, not by null: a null manifest without a problem goes on, and
        // further down it means the folder has yet to be filled.
        if (manifestProblem.Length > 0) return Refuse(manifestProblem);

        // The model as the bundle will carry it.
        var glb = file.Glb;
        string? restClip = null;
        // Step 0 is the loop clip when there is one; without it step 0 is the rest pose, which
        // needs a clip of its own. AddRestClip changes file.Model but not file.Glb, so the bytes
        // are written anew, and from here on glb is the model to use.
        if (o.Steps.Count > 0 && o.Loop is null)
        {
            restClip = StepController.AddRestClip(file.Model, o.Steps, o.Loop);
            file.Model.MergeBuffers();
            glb = file.Model.WriteGLB(new WriteSettings { Validation = ValidationMode.Skip }).ToArray();
        }
        float scale = 1f;
        if (o.Height is { } height)
        {
            // The pattern fails for null bounds as well as for a height of zero, which keeps the
            // division below from a zero divisor. A model 2 m high with --height 0.5 gets the
            // scale 0.25.
            if (inspection.Bounds is not { Size.Y: > 0 } bounds) return Refuse("the model has no height to scale: it has no mesh, or a flat one lying on the floor");
            scale = height / bounds.Size.Y;
        }
        var rootScale = inspection.Template.Root.Transform.LocalScale;
        // A root that carries a scale of its own gets a new parent even without --height, then
        // with scale 1. The test for "Plane" minds case: the key "GroundPlane" names the new root
        // "Model", while "airplane" is used as it stands.
        if (scale != 1f || rootScale != System.Numerics.Vector3.One)
            glb = GlbChunks.UnderNewRoot(glb, o.Key.Contains("Plane", StringComparison.Ordinal) ? "Model" : o.Key, scale);
        // The bytes may differ from the ones inspected first, so the final ones go through the
        // importer again; the height and the left-out lines reported below come from this second
        // look.
        var packed = ModelInspection.Of(ModelFileFrom(file, glb));
        if (packed.Template is null) return Refuse(packed.Refusal);

        // Stays null without steps or a loop; the bundle then carries no controller, and the
        // manifest entry gets no states and a clip count of 0.
        var controller = o.Steps.Count > 0 || o.Loop is not null ? StepController.Build(o.Key, o.Steps, o.Loop, restClip) : null;
        byte[] bundle;
        try
        {
            bundle = new BundleWriter().AddModel(o.Key, glb, controller?.ToJson()).ToArray();
        }
        catch (ArgumentException)
        {
            // The writer applies its own rule to entry names after KeyProblem has passed the key;
            // its exception becomes a refusal line like the others.
            return Refuse($"the key '{ModelFile.Shown(o.Key)}' cannot name a bundle entry: use letters, digits, '-', '_' and '.'");
        }
        if (bundle.Length > ContentBundle.MaxUnpackedBytes) return Refuse($"the bundle would be larger than {ContentBundle.MaxUnpackedBytes / (1024 * 1024)} MiB: make its textures smaller or its meshes lighter");
        // Rendered only when no label was given, and from the final bytes, so the picture shows
        // the model as packed.
        label ??= Picture(glb);

        // Only now is anything written: the sample content into a new folder, then the item, the manifest last.
        bool filled = false;
        if (manifest is null)
        {
            ContentGenerator.Generate(folder);
            filled = true;
            // Read back so that the new item joins the sample entries just generated instead of
            // replacing them.
            manifest = ContentFolderManifest.Read(folder, out manifestProblem) ?? new System.Text.Json.Nodes.JsonObject();
        }
        var states = controller?.States.Select(s => s.Name).ToList() ?? [];
        WriteFile(Path.Combine(folder, ContentLayout.ContentBundle(o.Key)), bundle);
        WriteFile(Path.Combine(folder, ContentLayout.Sprite(o.Key)), label);
        // A failure in either write above leaves the manifest as it was, so it gains no entry for
        // files that never arrived.
        WriteFile(Path.Combine(folder, ContentLayout.Manifest), System.Text.Encoding.UTF8.GetBytes(
            ContentFolderManifest.Text(ContentFolderManifest.With(manifest, o.Key, states, controller?.Clips.Count ?? 0))));

        if (filled) output.WriteLine($"filled {folder} with the sample content");
        // Asks o.Label, not label, which by now holds a picture either way.
        output.WriteLine($"packed '{o.Key}': {ContentLayout.ContentBundle(o.Key)} ({bundle.Length / 1024} KiB), picture {ContentLayout.Sprite(o.Key)}{(o.Label is null ? " (rendered from the model)" : "")}");
        if (packed.Bounds is { } b) output.WriteLine($"height: {b.Size.Y.ToString("0.###", CultureInfo.InvariantCulture)} m{(scale != 1f ? $" (scaled by {scale.ToString("0.#####", CultureInfo.InvariantCulture)})" : "")}");
        // Given steps count from 1, since 0 is the loop or rest pose: Open and Close without a
        // loop print "0 = rest pose, 1 = Open, 2 = Close".
        if (controller is not null)
            output.WriteLine($"steps: {(o.Loop is not null ? $"0 = {o.Loop} (looping)" : "0 = rest pose")}{string.Concat(o.Steps.Select((s, i) => $", {i + 1} = {s}"))}");
        else if (clipNames.Count > 0)
            output.WriteLine($"steps: none given; the app plays the clips as numbered steps in file order ({string.Join(", ", clipNames)})");
        foreach (var line in packed.LeftOut) output.WriteLine($"left out: {ModelFile.Shown(line)}");
        output.WriteLine($"see it: dotnet run --project src/Mobrel.Desktop -- --content-folder {folder}");
        return 0;
    }

    /// <summary>Null when <paramref name="key"/> can name a content item, else the line that says why not.</summary>
    public static string? KeyProblem(string key)
    {
        if (string.IsNullOrEmpty(key)) return "--key is missing: name the content item (letters, digits, '-', '_' and '.')";
        // The empty check above must come first, as key[0] needs a character. The key becomes part
        // of file names in the content folder, so separators are refused along with accented
        // letters: "a.b" passes, ".a" and "a/b" do not.
        if (key.Length > 64 || key[0] == '.' || !key.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_' or '.'))
            return $"the key '{ModelFile.Shown(key)}' is not a content key: use up to 64 letters, digits, '-', '_' and '.', not starting with '.'";
        return null;
    }

    /// <summary>
    /// Null for a folder that is missing, empty or has a manifest; whether that manifest can be
    /// used is left to ContentFolderManifest.Read.
    /// </summary>
    private static string? FolderProblem(string folder)
    {
        if (File.Exists(folder)) return $"'{ModelFile.Shown(folder)}' is a file, not a content folder";
        // The existence test runs first because listing a missing directory throws.
        if (!Directory.Exists(folder) || !Directory.EnumerateFileSystemEntries(folder).Any()) return null;
        if (!File.Exists(Path.Combine(folder, ContentLayout.Manifest)))
            return $"'{ModelFile.Shown(folder)}' is not empty and is not a content folder (it has no {ContentLayout.Manifest}): choose a content folder or an empty one";
        return null;
    }

    private static byte[]? LabelPng(string path, out string problem)
    {
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = $"there is no label picture '{ModelFile.Shown(path)}'";
                return null;
            }
            // Measured on disk before reading, so an oversized file is never loaded; exactly 32
            // MiB passes.
            if (info.Length > 32L * 1024 * 1024)
            {
                problem = "the label picture is larger than 32 MiB: save it smaller";
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            var picture = ImageCodec.DecodeToTexture(bytes, out _);
            if (picture is null)
            {
                problem = $"the label picture '{ModelFile.Shown(path)}' is not a PNG or JPEG picture";
                return null;
            }
            // Pixel size is known only after decoding, and the longer side decides: 4096×100
            // passes, 4097×100 does not.
            if (Math.Max(picture.Width, picture.Height) > MaxLabelSide)
            {
                problem = $"the label picture is {picture.Width}×{picture.Height}: make it at most {MaxLabelSide} pixels a side";
                return null;
            }
            // Written anew, so that what the catalogue reads is a plain PNG whatever came in.
            return ImageCodec.EncodePng(picture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the label picture '{ModelFile.Shown(path)}' cannot be read";
            return null;
        }
    }

    /// <summary>The catalogue picture of a packed model, drawn from the front and a little above.</summary>
    internal static byte[] Picture(byte[] glb)
    {
        // Parsed from the bytes because file.Model knows nothing of a new root or scale. No clip
        // and time 0 give the rest pose.
        var model = ModelRoot.ReadGLB(new MemoryStream(glb, writable: false), new ReadSettings { Validation = ValidationMode.Skip });
        using var bitmap = ModelRenderer.Render(model, null, 0, size: 512);
        return PngEncoder.Encode(bitmap);
    }

    /// <summary>
    /// Throws instead of refusing: bytes the tool has already handled and cannot read back are
    /// nothing an author could correct.
    /// </summary>
    private static ModelFile ModelFileFrom(ModelFile original, byte[] glb) =>
        ModelFile.FromBytes(original.Path, glb) ?? throw new InvalidOperationException("A model the tool wrote could not be read back.");

    /// <summary>
    /// Writes beside the target and then moves over it, so a write that breaks off midway leaves
    /// the earlier file whole. A leftover ".packing" file is overwritten by the next run.
    /// </summary>
    private static void WriteFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".packing";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }
}
