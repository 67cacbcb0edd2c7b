/*
 * Feeds ContentBundle.LoadFromMemory damaged, oversized or borderline archives and checks that it
 * answers with a null bundle and a readable reason. The SampleContent helpers build an archive in
 * memory with one chosen fault, and Refused loads it and returns the error to match. Other tests
 * put the fault inside a single asset: there the bundle opens, and the failure appears only when
 * that asset is loaded. The last test damages a real bundle at random and runs whatever still
 * loads through an engine.
 */
using Mobrel.ContentKit.Bundles;
using Mobrel.ContentKit.Gltf;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Gltf;
using Mobrel.Engine.Logging;
using static Mobrel.Engine.Tests.Content.SampleContent;

namespace Mobrel.Engine.Tests.Content;

public sealed class ContentBundleRefusalTests
{
    /// <summary>
    /// Requires a null bundle and the common prefix, then returns the whole error so that the
    /// caller need only match its own reason.
    /// </summary>
    private static string Refused(byte[] data)
    {
        var e = new GameEngine();
        var bundle = ContentBundle.LoadFromMemory(e, data, out var error);
        Assert.Null(bundle);
        Assert.StartsWith("Not a content bundle: ", error);
        return error;
    }

    private static readonly byte[] Words = Utf8("APPLE");

    public static TheoryData<string, byte[], string> NotBundles()
    {
        // A real bundle for the truncation rows. Cutting the last third loses the zip's directory,
        // which sits at the end; the first four bytes keep only the signature, yet must still be
        // reported as a damaged zip.
        var good = Bundle(new GameEngine(), out _);
        // Puts the manifest beside a real texts/w.txt, so that the manifest is the only thing at
        // fault.
        var withFile = (string manifest) => Zip(("bundle.json", Utf8(manifest)), ("texts/w.txt", Words));
        return new TheoryData<string, byte[], string>
        {
            { "empty", Array.Empty<byte>(), "empty" },
            { "html error page", Utf8("<!DOCTYPE html><html><body><h1>404 Not Found</h1></body></html>"), "not a zip archive" },
            { "truncated zip", good[..(good.Length * 2 / 3)], "truncated or damaged" },
            { "zip cut right after its signature", good[..4], "truncated or damaged" },
            { "zip without manifest", Zip(("models/a.glb", Words)), "has no bundle.json" },
            { "manifest in a folder only", Zip(("sub/bundle.json", Utf8(Manifest(""))) ), "has no bundle.json" },
            { "manifest not json", Zip(("bundle.json", Utf8("{ format: nope"))), "not valid JSON" },
            { "manifest not an object", Zip(("bundle.json", Utf8("[1, 2]"))), "not a JSON object" },
            { "another format", withFile(Manifest(TextAsset("w", "texts/w.txt"), format: "other-bundle")), "names format 'other-bundle'" },
            { "unknown version", withFile(Manifest(TextAsset("w", "texts/w.txt"), version: 2)), "has version 2" },
            { "another platform", withFile(Manifest(TextAsset("w", "texts/w.txt"), platform: "iOS")), "built for platform 'iOS'" },
            { "missing file", withFile(Manifest(TextAsset("w", "texts/missing.txt"))), "names text file 'texts/missing.txt', which the archive lacks" },
            { "unknown kind", withFile(Manifest("""{ "name": "w", "kind": "sound", "files": { "text": "texts/w.txt" } }""")), "has kind 'sound'" },
            { "asset listed twice", withFile(Manifest(TextAsset("w", "texts/w.txt") + "," + TextAsset("w", "texts/w.txt"))), "lists the asset 'w' twice" },
            { "asset without its file role", withFile(Manifest("""{ "name": "w", "kind": "model", "files": { "text": "texts/w.txt" } }""")), "names no 'model' file" },
            { "manifest path leaving the bundle", withFile(Manifest(TextAsset("w", "../w.txt"))), "leaves the bundle" },
        };
    }

    [Theory]
    [MemberData(nameof(NotBundles))]
    public void AnythingButABundleIsRefusedWithTheReason(string what, byte[] data, string reason)
    {
        var error = Refused(data);
        Assert.True(error.Contains(reason, StringComparison.Ordinal), $"{what}: {error}");
    }

    [Theory]
    [InlineData("../evil.txt", "leaves the bundle")]
    [InlineData("texts/../../evil.txt", "leaves the bundle")]
    [InlineData("/etc/evil.txt", "absolute path")]
    [InlineData("C:/evil.txt", "names a drive")]
    [InlineData("texts\\evil.txt", "backslash")]
    [InlineData("texts//evil.txt", "empty path step")]
    [InlineData("./evil.txt", "'.' path step")]
    public void AnEntryPathLeavingTheBundleIsRefusedEvenWhenNoAssetNamesIt(string entry, string reason)
    {
        // The manifest is sound and names only texts/w.txt, so the refusal has to come from
        // checking every entry's path. For example, texts/../../evil.txt goes one folder down and
        // two up, ending outside.
        var data = Zip(("bundle.json", Utf8(Manifest(TextAsset("w", "texts/w.txt")))), ("texts/w.txt", Words), (entry, Words));
        var error = Refused(data);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void DirectoryEntriesAreAllowed()
    {
        // A folder entry ends in a slash and has no content; neither may be taken for a bad path
        // or a damaged file.
        var data = Zip(("texts/", Array.Empty<byte>()), ("bundle.json", Utf8(Manifest(TextAsset("w", "texts/w.txt")))), ("texts/w.txt", Words));
        var bundle = ContentBundle.LoadFromMemory(new GameEngine(), data, out var error);
        Assert.True(bundle is not null, error);
        Assert.Equal("APPLE", bundle.LoadAsset<TextAsset>("w")!.Text);
    }

    [Fact]
    public void TooManyEntriesAreRefused()
    {
        var entries = new List<(string, byte[])> { ("bundle.json", Utf8(Manifest(""))) };
        // The manifest counts as an entry too: with the limit at 256, 256 pads and the manifest
        // make the 257 in the message.
        for (int i = 0; i < ContentBundle.MaxEntries; i++) entries.Add(($"pad/{i}.txt", Words));
        Assert.Contains($"257 entries; at most {ContentBundle.MaxEntries}", Refused(Zip(entries.ToArray())));

        // One fewer is fine.
        entries.RemoveAt(entries.Count - 1);
        Assert.NotNull(ContentBundle.LoadFromMemory(new GameEngine(), Zip(entries.ToArray()), out _));
    }

    /// <summary>
    /// Builds a bundle whose only fault is a text above the 64 MiB limit, and hands back the
    /// entry's name so that its recorded size can be patched.
    /// </summary>
    private static byte[] Bomb(out string entry)
    {
        entry = "texts/w.txt";
        // Zeros deflate about a thousandfold: 80 MiB unpack from well under a megabyte.
        return Zip(("bundle.json", Utf8(Manifest(TextAsset("w", entry)))), (entry, new byte[80 * 1024 * 1024]));
    }

    [Fact]
    public void AZipBombIsRefusedByItsRecordedSize()
    {
        var data = Bomb(out _);
        Assert.True(data.Length < 1024 * 1024);
        Assert.Contains("unpacks to more than 64 MiB", Refused(data));
    }

    [Fact]
    public void AZipBombThatLiesAboutItsSizeIsRefusedWhileUnpacking()
    {
        var data = Bomb(out var entry);
        // Changes the array in place. A recorded 1000 bytes is far under the limit, so the
        // recorded size no longer gives the entry away and unpacking has to catch it.
        PatchRecordedSize(data, entry, 1000);
        var error = Refused(data);
        // Unpacking stops at the recorded size, and the cut-short content fails its checksum; it never unpacks in full.
        Assert.True(error.Contains("unpacks to more than 64 MiB") || error.Contains($"entry '{entry}' is damaged"), error);
    }

    [Fact]
    public void AnEntryWhoseRecordedSizeDiffersFromItsContentIsRefused()
    {
        var data = Zip(("bundle.json", Utf8(Manifest(TextAsset("w", "texts/w.txt")))), ("texts/w.txt", Utf8(new string('x', 5000))));
        // 5000 real bytes against a recorded 100: both are far below the size limit, so only the
        // mismatch can cause the refusal.
        PatchRecordedSize(data, "texts/w.txt", 100);
        Assert.Contains("entry 'texts/w.txt' is damaged", Refused(data));
    }

    [Fact]
    public void AnEmptyBundleIsABundleWithNoAssets()
    {
        var bundle = ContentBundle.LoadFromMemory(new GameEngine(), Zip(("bundle.json", Utf8(Manifest("")))), out var error);
        Assert.True(bundle is not null, error);
        Assert.Empty(bundle.GetAllAssetNames());
    }

    /// <summary>
    /// Each row carries a function that damages a sound GLB made inside the test. The JSON rows
    /// rely on the exporter's exact text: a length of 840 would become 9999840, and a count of 24
    /// becomes 2400. If nothing matched, the model would stay whole and the test would fail.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BrokenModels() => new()
    {
        { "binary chunk cut short", glb => glb[..(glb.Length - 200)], "the model file is damaged" },
        { "not a glTF at all", _ => Utf8("definitely not a model, but long enough"), "not a glTF binary" },
        { "buffer claims more bytes than it has", glb => Gltf.GlbSurgery.PatchJson(glb, j => j.Replace("\"byteLength\":", "\"byteLength\":9999")), "the model file is damaged" },
        { "an accessor reaching past its view", glb => Gltf.GlbSurgery.PatchJson(glb, j => j.Replace("\"count\":24", "\"count\":2400")), "the model's data is broken" },
    };

    [Theory]
    [MemberData(nameof(BrokenModels))]
    public void AModelWithBrokenBuffersLoadsAsNothingWithAClearError(string what, Func<byte[], byte[]> breakIt, string reason)
    {
        var e = new GameEngine();
        var log = new MemoryLogSink();
        e.Log.AddSink(log);
        var glb = GltfExporter.WriteGlb(Model(e, out _));
        var data = new BundleWriter().AddModel("m", breakIt(glb)).AddText("t", "still here").ToArray();

        var bundle = ContentBundle.LoadFromMemory(e, data, out var error);
        Assert.True(bundle is not null, error); // the archive itself is sound
        Assert.False(bundle.TryLoadAsset("m", out var asset, out var why));
        Assert.Null(asset);
        Assert.Contains("asset 'm' could not be loaded", why);
        Assert.True(why.Contains(reason), $"{what}: {why}");
        // LoadAsset returns null without a reason, so the error must also be found in the log.
        Assert.Null(bundle.LoadAsset("m"));
        Assert.Contains(log.Entries, x => x.Level == LogLevel.Error && x.Message.Contains("asset 'm' could not be loaded"));
        Assert.Equal("still here", bundle.LoadAsset<TextAsset>("t")!.Text); // the rest of the bundle still loads
    }

    [Fact]
    public void ABrokenTextureLoadsAsNothingWithAClearError()
    {
        var data = Zip(("bundle.json", Utf8(Manifest("""{ "name": "pic", "kind": "texture", "files": { "image": "images/pic.png" } }"""))),
            ("images/pic.png", Utf8("\x89PNG but then nothing")));
        // Opening the bundle does not judge the picture, so a non-null bundle is expected here and
        // the fault shows only in TryLoadAsset.
        var bundle = ContentBundle.LoadFromMemory(new GameEngine(), data, out _)!;
        Assert.False(bundle.TryLoadAsset("pic", out _, out var why));
        Assert.Contains("asset 'pic' could not be loaded", why);
    }

    /// <summary>
    /// The fixed seed lets a failing round be repeated. A round may end in a refusal or in a bundle
    /// that opens; an exception from any step fails the test without an assertion of its own.
    /// </summary>
    [Fact]
    public void DamagedCopiesOfARealBundleNeverThrow()
    {
        var e = new GameEngine();
        var good = Bundle(e, out _);
        var rng = new Random(1234);
        int refused = 0;
        for (int round = 0; round < 300; round++)
        {
            var data = (byte[])good.Clone();
            int flips = 1 + rng.Next(8);
            for (int f = 0; f < flips; f++) data[rng.Next(data.Length)] = (byte)rng.Next(256);
            // About one round in four is also cut short, keeping at least one byte.
            if (rng.Next(4) == 0) data = data[..rng.Next(1, data.Length)];

            var bundle = ContentBundle.LoadFromMemory(e, data, out var error);
            if (bundle is null)
            {
                Assert.StartsWith("Not a content bundle: ", error);
                refused++;
                continue;
            }
            foreach (var name in bundle.GetAllAssetNames())
            {
                // A damaged asset may come back as null, which the pattern skips; a template that
                // loads is instantiated to put its data to use.
                if (bundle.LoadAsset(name) is SceneObject template) e.Instantiate(template);
            }
            bundle.Unload(true);
            // All rounds share one engine, so a frame after the unload brings out trouble in the
            // round that caused it.
            e.Step(0.016f);
        }
        // Without a single refusal the damage would have proved nothing about the error path.
        Assert.True(refused > 0);
    }
}
