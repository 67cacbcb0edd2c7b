/*
 * Runs the content tool's pack, check and preview commands inside the test process and judges them
 * by exit code, printed text and the files they leave. Each test writes a generated model, whole
 * or deliberately spoiled, into its own temporary folder and passes its path to Tool. What pack
 * writes is read back through the engine's own bundle loader, so the tests cover what the app
 * would see. Exit code 0 means success, 1 that check found something left out, and 2 a refusal,
 * which must be explained in the last line printed.
 */
using System.Text.Json;
using Mobrel.ContentKit.Cli;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Gltf;
using Mobrel.Engine.Rendering;

namespace Mobrel.ContentKit.Tests.Authoring;

/// <summary>The author's tool on models as modelling tools write them, and on files made to break it.</summary>
public sealed class AuthorToolTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so names such
    /// as "content" can be reused between tests without meeting another test's files.
    /// </summary>
    private readonly string work = Directory.CreateTempSubdirectory("mobrel-author-").FullName;

    /// <summary>
    /// Runs after each test, failed ones included; recursive because the tests leave nested folders
    /// behind.
    /// </summary>
    public void Dispose() => Directory.Delete(work, recursive: true);

    /// <summary>The tool's command line run in this process: its exit code and what it wrote.</summary>
    internal static (int Code, string Out, string Err) Tool(params string[] args)
    {
        // New writers on each call, so a test that runs the tool twice reads only the second run's
        // text.
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private string Glb()
    {
        // The name is fixed, so a second call in the same test overwrites the file with the same
        // model.
        var path = Path.Combine(work, AuthoredModels.Name + ".glb");
        File.WriteAllBytes(path, AuthoredModels.Glb());
        return path;
    }

    // With MOBREL_AUTHORED_MODELS set to a folder, the fixture is written there too, to try the tool by hand.
    [Fact]
    public void TheFixtureIsASeparateFilesGltfInCentimetres()
    {
        var path = AuthoredModels.WriteGltf(Path.Combine(work, "exported"));
        var files = Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).ToList();
        Assert.Contains(AuthoredModels.Name + ".bin", files);
        // The found names are passed as the failure message, since a bare count would not show
        // which picture is missing.
        Assert.True(files.Count(f => f!.EndsWith(".png", StringComparison.Ordinal)) >= 3, string.Join(", ", files));
        // Spaces are stripped first, so the match does not depend on how the JSON is laid out. The
        // factor 0.01 turns centimetres into glTF's metres.
        Assert.Contains("\"scale\":[0.01,0.01,0.01]", File.ReadAllText(path).Replace(" ", ""));
        // An unset or empty variable fails this pattern, so an ordinary run writes only to the
        // temporary folder.
        if (Environment.GetEnvironmentVariable("MOBREL_AUTHORED_MODELS") is { Length: > 0 } keep)
        {
            AuthoredModels.WriteGltf(keep);
            File.WriteAllBytes(Path.Combine(keep, AuthoredModels.Name + ".glb"), AuthoredModels.Glb());
        }
    }

    [Fact]
    public void PackMakesOneBundleFromAGltfWithSeparateFilesWithItsStepsHeightPictureAndManifestEntry()
    {
        var gltf = AuthoredModels.WriteGltf(Path.Combine(work, "exported"));
        var folder = Path.Combine(work, "content");

        // Idle is named by --loop and not by --steps. It therefore becomes the looping start
        // state, and the two steps follow it in the order given.
        var (code, output, error) = Tool("pack", gltf, "--key", "lanternbug", "--height", "0.3", "--steps", "Hop,Turn", "--loop", "Idle", "--out", folder);

        Assert.True(code == 0, error + output);
        Assert.Contains("see it: dotnet run --project src/Mobrel.Desktop -- --content-folder", output);
        // The bundle as the app reads it: one self-contained model, its controller, at the asked height.
        var e = new GameEngine();
        var bundle = ContentBundle.LoadFromMemory(e, File.ReadAllBytes(Path.Combine(folder, "bundles", "lanternbug-Android")), out var bundleError);
        Assert.True(bundle is not null, bundleError);
        Assert.Equal("lanternbug", bundle.GetAllAssetNames()[0]);
        var template = Assert.IsType<SceneObject>(bundle.LoadAsset("lanternbug"));
        // The root keeps scale 1 although the source is scaled by 0.01 and a height was asked for:
        // the sizing has to sit below the root.
        Assert.Equal(System.Numerics.Vector3.One, template.Transform.LocalScale);
        var bounds = Bounds(template);
        Assert.Equal(0.3f, bounds.Size.Y, 3);
        var animator = template.GetComponent<Animator>()!;
        Assert.Equal(["Idle", "Hop", "Turn"], animator.Controller!.AnimationClips.Select(c => c.Name));
        // States are named by position, not by clip: "0" is Idle, "1" is Hop and "2" is Turn.
        Assert.Equal(["0", "1", "2"], animator.Controller.Layers[0].States.Select(s => s.Name));
        Assert.True(animator.Controller.Layers[0].FindState("0")!.Loop);
        // The cut-out leaf and the glowing eye came along.
        var materials = template.GetComponentsInChildren<MeshRenderer>(includeInactive: true).SelectMany(r => r.Materials).OfType<Material>().ToList();
        Assert.Contains(materials, m => m.Name == "Leaf" && m.AlphaCutoff == 0.5f && m.MainTexture is not null);
        // glTF caps the plain emissive factor at 1, so a value above 2.9 shows that the stronger
        // glow survives packing along with its texture.
        Assert.Contains(materials, m => m.Name == "Eye" && m.Emission.X > 2.9f && m.GetTexture(Material.EmissionProperty) is not null);
        // The catalogue picture and the manifest entry.
        Assert.NotNull(Mobrel.Engine.Imaging.ImageCodec.DecodeToTexture(File.ReadAllBytes(Path.Combine(folder, "sprites", "lanternbug.png")), out _));
        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "manifest.json")));
        // Single throws unless exactly one entry has the key, so a duplicate fails here as well as
        // a missing one.
        var item = manifest.RootElement.GetProperty("arItems").EnumerateArray().Single(i => i.GetProperty("key").GetString() == "lanternbug");
        Assert.Equal("bundles/lanternbug-Android", item.GetProperty("bundle").GetString());
        // The manifest must list the same state names as the controller inside the bundle, checked
        // above.
        Assert.Equal(["0", "1", "2"], item.GetProperty("states").EnumerateArray().Select(s => s.GetString()));
        // A new folder gets the sample content too, so the desktop app has everything it offers.
        Assert.Contains(manifest.RootElement.GetProperty("arItems").EnumerateArray(), i => i.GetProperty("key").GetString() == "butterflylifecycle8");
    }

    [Fact]
    public void PackFromAGlbWithStepsOnlyStartsFromTheRestPoseAndPackingAgainReplacesTheItem()
    {
        var glb = Glb();
        var folder = Path.Combine(work, "content");
        var label = Path.Combine(work, "label.png");
        // The sides differ, so a picture that was swapped, resized or rendered from the model
        // would not pass the 40 by 30 check below.
        var picture = new Texture2D(40, 30);
        picture.Fill(Color.Red);
        File.WriteAllBytes(label, Mobrel.Engine.Imaging.ImageCodec.EncodePng(picture));

        // The first run only sets the scene: its three steps and rendered picture are what the
        // second run, with the same key and folder, has to replace.
        Assert.Equal(0, Tool("pack", glb, "--key", "bug", "--steps", "Hop,Turn,Idle", "--out", folder).Code);
        var (code, _, error) = Tool("pack", glb, "--key", "bug", "--steps", "Turn,Hop", "--label", label, "--out", folder);

        Assert.True(code == 0, error);
        var template = (SceneObject)ContentBundle.LoadFromMemory(new GameEngine(), File.ReadAllBytes(Path.Combine(folder, "bundles", "bug-Android")), out _)!.LoadAsset("bug")!;
        var controller = template.GetComponent<Animator>()!.Controller!;
        // With no --loop, the rest pose takes the first place, ahead of the steps. Idle came only
        // from the first run, so finding it here would mean the old bundle survived.
        Assert.Equal([ClipSteps.RestClipName, "Turn", "Hop"], controller.AnimationClips.Select(c => c.Name));
        // Authored size kept: the root's 0.01 moved under a new, unscaled root that the zoom may set.
        Assert.Equal(System.Numerics.Vector3.One, template.Transform.LocalScale);
        // Without --height the model keeps its own size, compared to two decimals.
        Assert.Equal(AuthoredModels.HeightMetres, Bounds(template).Size.Y, 2);
        var sprite = Mobrel.Engine.Imaging.ImageCodec.DecodeToTexture(File.ReadAllBytes(Path.Combine(folder, "sprites", "bug.png")), out _)!;
        Assert.Equal((40, 30), (sprite.Width, sprite.Height));
        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "manifest.json")));
        // Packing the same key twice must leave one entry, not append a second.
        Assert.Single(manifest.RootElement.GetProperty("arItems").EnumerateArray(), i => i.GetProperty("key").GetString() == "bug");
    }

    // With MOBREL_AUTHORED_MODELS set to a folder, the blob is written there too, to try the tool by hand.
    [Fact]
    public void PackOfAModelAnimatedByItsMorphTargetsAloneRestsInItsOwnWeights()
    {
        var glb = Path.Combine(work, MorphingBlob.Name + ".glb");
        File.WriteAllBytes(glb, MorphingBlob.Glb());
        if (Environment.GetEnvironmentVariable("MOBREL_AUTHORED_MODELS") is { Length: > 0 } keep)
            File.WriteAllBytes(Path.Combine(keep, MorphingBlob.Name + ".glb"), MorphingBlob.Glb());
        var folder = Path.Combine(work, "content");

        // No --loop here either, so state "0" is the rest pose, "1" is wobble and "2" is blink.
        var (code, _, error) = Tool("pack", glb, "--key", "blob", "--steps", "wobble,blink", "--out", folder);

        Assert.True(code == 0, error);
        var template = (SceneObject)ContentBundle.LoadFromMemory(new GameEngine(), File.ReadAllBytes(Path.Combine(folder, "bundles", "blob-Android")), out _)!.LoadAsset("blob")!;
        var animator = template.GetComponent<Animator>()!;
        var body = template.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        // The last argument is a fraction of the clip, not seconds: 0.6 of 1.8 seconds is one
        // third of the way through.
        animator.Play("1", 0, 0.6f / 1.8f);
        // Rounded to four places because sampled weights can carry small floating-point errors.
        Assert.Equal(new[] { 1f, 0f }, body.MorphWeights!.Select(w => MathF.Round(w, 4)));
        // Start over ends in state "0": the rest pose puts the weights back where the file has them.
        animator.Play("0", 0, 1f);
        // Wobble has just driven the first weight to 1, so it returns to RestTall only if the rest
        // clip really writes the weights.
        Assert.Equal(new[] { MorphingBlob.RestTall, 0f }, body.MorphWeights!.Select(w => MathF.Round(w, 4)));
    }

    /// <summary>
    /// The box around the renderers' bounds, hidden ones included. It grows from the first
    /// renderer's box, not from an empty one at the origin, which could stretch the result; a model
    /// without renderers would throw here. Adding the two opposite corners of an axis-aligned box
    /// covers all of it.
    /// </summary>
    private static Bounds Bounds(SceneObject root)
    {
        var renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var b = renderers[0].Bounds;
        foreach (var r in renderers) b = b.Encapsulate(r.Bounds.Min).Encapsulate(r.Bounds.Max);
        return b;
    }

    /// <summary>
    /// The wording is compared closely because authors act on this report: a changed phrase in the
    /// tool needs the same change here.
    /// </summary>
    [Fact]
    public void CheckSaysWhatShowsItsSizeAndFeetAndEndsZeroForAModelThatShowsAsAuthored()
    {
        var (code, output, _) = Tool("check", AuthoredModels.WriteGltf(Path.Combine(work, "exported")));

        Assert.True(code == 0, output);
        // The four files are the .bin and the pictures that WriteGltf puts beside the model.
        Assert.Contains("glTF with 4 files beside it", output);
        Assert.Contains("material: Leaf — colour #FFFFFF, base colour texture 32×32, cut out (MASK, cutoff 0.5), double-sided", output);
        Assert.Contains("glows (emissive texture)", output);
        Assert.Contains("wraps Clamp/Clamp", output);
        Assert.Contains("clip: Hop, 0.80 s", output);
        Assert.Contains("1.19 m high", output);
        Assert.Contains("feet: lowest point at y = 0 cm", output);
        Assert.Contains("phone budgets: within all", output);
        // A note does not count as something left out: the exit code is still 0 with this line
        // present.
        Assert.Contains("note: its root is scaled (0.01)", output);
        // The verdict has to be the last line; the platform's newline is added because the tool's
        // writer ends lines with it.
        Assert.EndsWith("verdict: it will show as authored" + Environment.NewLine, output);
    }

    [Fact]
    public void CheckEndsOneWhenSomethingIsLeftOutAndTwoWithTheAppsOwnRefusal()
    {
        var glb = AuthoredModels.Glb();
        // An extension the app does not read, used but not required: the model shows without it.
        var unread = Path.Combine(work, "clearcoat.glb");
        // The replacement relies on the fixture's JSON having this exact text without spaces. Were
        // it not found, the model would stay unchanged and the exit code check below would fail.
        File.WriteAllBytes(unread, GlbJson(glb, j => j.Replace("\"extensionsUsed\":[", "\"extensionsUsed\":[\"KHR_materials_clearcoat\",")));
        var (code, output, _) = Tool("check", unread);
        Assert.True(code == 1, output);
        Assert.Contains("left out: the extension KHR_materials_clearcoat is not read", output);

        // Pictures in a format neither the app nor the tool reads: refused.
        var ktx = Path.Combine(work, "ktx2.glb");
        // Listed as required, unlike the extension above: a reader that lacks it may not show the
        // model at all, hence exit code 2 instead of 1.
        File.WriteAllBytes(ktx, GlbJson(glb, j => j.Replace("\"asset\":{", "\"extensionsUsed\":[\"KHR_texture_basisu\"],\"extensionsRequired\":[\"KHR_texture_basisu\"],\"asset\":{")));
        (code, output, _) = Tool("check", ktx);
        Assert.Equal(2, code);
        // The expected text is taken from GltfRefusals, not typed out, so tool and app are held to
        // one wording.
        Assert.Contains($"refused: {GltfRefusals.ForExtension("KHR_texture_basisu")}", output);
        // The same line the app gives.
        Assert.Null(GltfImporter.Import(new GameEngine(), File.ReadAllBytes(ktx), "m", out var appError));
        Assert.Equal(GltfRefusals.ForExtension("KHR_texture_basisu"), appError);
    }

    // The GLB with its JSON chunk edited, the binary chunk as it was.
    private static byte[] GlbJson(byte[] glb, Func<string, string> edit)
    {
        // A GLB starts with a 12-byte header whose bytes 8 to 11 hold the total length. The JSON
        // chunk follows: its length at 12, its type at 16 and its text from 20.
        int length = BitConverter.ToInt32(glb, 12);
        // The old padding is trimmed before the edit, so the new padding is worked out from the
        // edited text alone.
        var json = System.Text.Encoding.UTF8.GetBytes(edit(System.Text.Encoding.UTF8.GetString(glb, 20, length).TrimEnd(' ', '\0')));
        // Chunks must end on a multiple of four: 101 bytes become 104, while 104 stay 104.
        int padded = (json.Length + 3) & ~3;
        // What follows the JSON chunk, with the binary chunk's own header, is copied unread.
        var rest = glb.AsSpan(20 + length);
        var result = new byte[20 + padded + rest.Length];
        glb.AsSpan(0, 12).CopyTo(result);
        // Both lengths must follow the edit, the file's here and the chunk's next; otherwise the
        // file would be refused as damaged before the extension is looked at.
        BitConverter.TryWriteBytes(result.AsSpan(8), result.Length);
        BitConverter.TryWriteBytes(result.AsSpan(12), padded);
        BitConverter.TryWriteBytes(result.AsSpan(16), 0x4E4F534A);
        json.CopyTo(result.AsSpan(20));
        // glTF pads JSON with spaces; the zeros of a new array are not valid JSON whitespace.
        for (int i = 20 + json.Length; i < 20 + padded; i++) result[i] = (byte)' ';
        rest.CopyTo(result.AsSpan(20 + padded));
        return result;
    }

    [Fact]
    public void PreviewWritesFourSidesAndAStripPerClip()
    {
        var folder = Path.Combine(work, "preview");
        var (code, output, error) = Tool("preview", Glb(), "--out", folder);

        Assert.True(code == 0, error);
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToList();
        // Four sides and three clips make the seven pictures that the printed summary must count.
        // Clip files carry the clip's position in the model and its name.
        Assert.Equal(["clip-0-Idle.png", "clip-1-Hop.png", "clip-2-Turn.png", "turntable-back.png", "turntable-front.png", "turntable-left.png", "turntable-right.png"], files);
        var strip = Mobrel.Engine.Imaging.ImageCodec.DecodeToTexture(File.ReadAllBytes(Path.Combine(folder, "clip-1-Hop.png")), out _)!;
        // The frames lie side by side, each 256 pixels wide, so the width shows how many were
        // drawn.
        Assert.Equal(256 * Mobrel.ContentKit.Authoring.PreviewCommand.FramesPerStrip, strip.Width);
        // The sides differ: the model is not the same from the front and from the side.
        var front = File.ReadAllBytes(Path.Combine(folder, "turntable-front.png"));
        var side = File.ReadAllBytes(Path.Combine(folder, "turntable-right.png"));
        // Catches a turntable that writes one view under several names.
        Assert.NotEqual(front, side);
        Assert.Contains("7 pictures in", output);
    }

    /// <summary>
    /// The first value selects a case in Hostile, the second is a phrase from the refusal.
    /// "json-bomb" has no case of its own and takes the default branch, as would a new kind added
    /// here without one.
    /// </summary>
    public static TheoryData<string, string> HostileInputs => new()
    {
        { "missing", "there is no model file" },
        { "text", "not a glTF binary" },
        { "truncated", "the model file is damaged" },
        { "outside", "outside its own folder" },
        { "web", "which is not a file beside it" },
        { "link", "which is a link" },
        { "json-bomb", "the model file is damaged" },
        { "meshopt", "the model's meshoptimizer-compressed data is damaged: export it again" },
    };

    [Theory]
    [MemberData(nameof(HostileInputs))]
    public void EveryCommandRefusesAHostileFileInOneLineWithExitTwoAndWritesNothing(string kind, string expected)
    {
        RefusedByEveryCommand(Hostile(kind), expected, Path.Combine(work, "out-" + kind), kind);
    }

    /// <summary>pack, check and preview each refuse <paramref name="model"/> with exit code 2, its last line saying <paramref name="expected"/>, and write nothing.</summary>
    internal static void RefusedByEveryCommand(string model, string expected, string outFolder, string kind)
    {
        // Check takes no output folder, but the folder is tested after it too.
        foreach (var args in new[]
        {
            new[] { "pack", model, "--key", "k", "--out", outFolder },
            new[] { "check", model },
            new[] { "preview", model, "--out", outFolder },
        })
        {
            var (code, output, error) = Tool(args);
            Assert.True(code == 2, $"{args[0]} {kind}: {code} {output} {error}");
            // Both streams are joined, so the reason may come on either one, but it must be the
            // last line.
            var said = (output + error).Trim().Split('\n').Last();
            Assert.Contains(expected, said);
            // A raw exception name would mean that the failure escaped the tool's own refusals.
            Assert.DoesNotContain("Exception", output + error);
            // Even an empty folder fails, so the model has to be refused before the output folder
            // is created.
            Assert.False(Directory.Exists(outFolder), $"{args[0]} {kind} wrote {outFolder}");
        }
    }

    /// <summary>
    /// Writes the bad input for one kind and returns its path. Each file is wrong in one way and
    /// otherwise plausible, so the refusal can be tied to that cause.
    /// </summary>
    private string Hostile(string kind)
    {
        var path = Path.Combine(work, kind + ".gltf");
        switch (kind)
        {
            case "missing":
                // The path is returned without creating anything there.
                return Path.Combine(work, "nothing-here.glb");
            case "text":
                path = Path.Combine(work, "page.glb");
                File.WriteAllText(path, "<html>404 not found</html>");
                return path;
            case "truncated":
                path = Path.Combine(work, "cut.glb");
                // The header survives in the first 300 bytes and still states the full length,
                // which the file no longer has.
                File.WriteAllBytes(path, AuthoredModels.Glb()[..300]);
                return path;
            case "outside":
                // The file exists and has the six bytes the model declares, so only its place, one
                // folder above the model, is left as grounds for refusal.
                File.WriteAllText(Path.Combine(work, "secret.bin"), "secret");
                path = Path.Combine(Directory.CreateDirectory(Path.Combine(work, "models")).FullName, "outside.gltf");
                File.WriteAllText(path, """{"asset":{"version":"2.0"},"buffers":[{"uri":"../secret.bin","byteLength":6}],"bufferViews":[{"buffer":0,"byteLength":6}]}""");
                return path;
            case "link":
                // The name lies beside the model, so a check of the path text alone would accept
                // it; the link itself has to be noticed.
                File.CreateSymbolicLink(Path.Combine(work, "inside.bin"), "/etc/hostname");
                File.WriteAllText(path, """{"asset":{"version":"2.0"},"buffers":[{"uri":"inside.bin","byteLength":6}],"bufferViews":[{"buffer":0,"byteLength":6}]}""");
                return path;
            case "web":
                // Names ending in .invalid are reserved and never resolve, so the test cannot
                // depend on a network.
                File.WriteAllText(path, """{"asset":{"version":"2.0"},"buffers":[{"uri":"https://example.invalid/x.bin","byteLength":6}],"bufferViews":[{"buffer":0,"byteLength":6}]}""");
                return path;
            case "meshopt":
                // Compressed as a tool writes it, then one stream cut short.
                path = Path.Combine(work, "packed.glb");
                var (json, bin) = Mobrel.ContentKit.Authoring.GlbChunks.Split(Meshopt.MeshoptTestEncoder.Compress(AuthoredModels.Glb()));
                var ext = json["bufferViews"]!.AsArray().Select(v => v!["extensions"]?["EXT_meshopt_compression"]).First(x => x is not null)!;
                // Only the declared length of the first compressed stream shrinks, by 20 bytes;
                // the binary data stays whole. The container is still well formed, and the damage
                // shows only when the stream is decoded.
                ext["byteLength"] = ext["byteLength"]!.GetValue<int>() - 20;
                File.WriteAllBytes(path, Mobrel.ContentKit.Authoring.GlbChunks.Join(json, bin));
                return path;
            default:
                // 100,000 nested arrays, never closed: parsing has to stop with an ordinary error
                // and not exhaust the stack.
                File.WriteAllText(path, new string('[', 100_000));
                return path;
        }
    }

    /// <summary>
    /// Each row is a piece of command line with '|' between arguments, which keeps spaces and
    /// commas intact. "--key|" therefore gives --key followed by an empty argument.
    /// </summary>
    [Theory]
    [InlineData("--key|../escape", "is not a content key")]
    [InlineData("--key|", "--key is missing")]
    [InlineData("--steps|Hop,Fly", "the model has no clip 'Fly'; its clips are: Idle, Hop, Turn")]
    [InlineData("--steps|Hop,Hop", "names the clip 'Hop' twice")]
    [InlineData("--loop|Hop|--steps|Hop,Turn", "also a step")]
    [InlineData("--height|-2", "--height must be a size in metres")]
    [InlineData("--label|model", "is not a PNG or JPEG picture")]
    public void PackRefusesBadOptionsInOneLineAndWritesNothing(string options, string expected)
    {
        var glb = Glb();
        var args = new List<string> { "pack", glb };
        var parts = options.Split('|');
        // Rows about other options get a valid key, so that a missing key is not what they are
        // refused for.
        if (!parts.Contains("--key")) args.AddRange(["--key", "bug"]);
        // The word "model" stands for the GLB's path: a real file that is no picture, so --label
        // fails on content and not on absence.
        args.AddRange(parts.Select(p => p == "model" ? glb : p));
        var folder = Path.Combine(work, "content");
        args.AddRange(["--out", folder]);

        var (code, _, error) = Tool(args.ToArray());

        Assert.Equal(2, code);
        // Exactly one line on the error stream, so no usage text or stack trace may follow the
        // reason.
        Assert.Single(error.Trim().Split('\n'));
        Assert.Contains(expected, error);
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void PackLeavesAFolderThatIsNotAContentFolderAlone()
    {
        // The folder already exists with someone's file in it, unlike the new folders the other
        // pack tests name.
        var folder = Directory.CreateDirectory(Path.Combine(work, "documents")).FullName;
        File.WriteAllText(Path.Combine(folder, "letter.txt"), "keep me");

        var (code, _, error) = Tool("pack", Glb(), "--key", "bug", "--out", folder);

        Assert.Equal(2, code);
        Assert.Contains("is not a content folder", error);
        // The letter must still be there and no manifest may have been added beside it.
        Assert.Equal(["letter.txt"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }
}
