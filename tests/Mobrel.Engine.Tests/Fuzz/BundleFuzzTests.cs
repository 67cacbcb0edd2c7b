/*
 * Feeds ContentBundle.LoadFromMemory with damaged bundles until the time budget is used up. Mutate
 * picks the kind of damage from a seeded random source, and the inputs all go to one engine, so
 * that leftovers would add up. When a bundle is accepted, its assets are loaded, scene objects are
 * also instantiated, and the bundle is unloaded again. Exceptions are counted instead of ending
 * the run, and the assertions come after the report line, so the figures are written in either
 * case.
 */
using System.Diagnostics;
using System.Text;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Tests.Content;
using Xunit.Abstractions;

namespace Mobrel.Engine.Tests.Fuzz;

/// <summary>
/// Mutated bundles (truncations, bit flips, bombs, path escapes, huge counts, broken manifests) read as a hostile
/// store would serve them: nothing escapes the reader or the asset loader, and memory stays bounded.
/// </summary>
[Collection(MeasuredCollection.Name)]
public sealed class BundleFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void MutatedBundlesAreReadOrRefusedAndNeverThrow()
    {
        // The seed is printed in the report, so that the same sequence of inputs can be run again.
        // How far the run gets depends on the time.
        var seed = FuzzBudget.Seed(2118);
        var random = new Random(seed);
        var engine = new GameEngine();
        // The capacity keeps messages from thousands of inputs from piling up and distorting the
        // memory figure.
        var log = new MemoryLogSink(capacity: 1000);
        engine.Log.AddSink(log);
        // Built once and used for the whole run. Mutate must copy it before changing bytes, or the
        // damage would add up from one input to the next.
        var valid = SampleContent.Bundle(engine, out _);
        var bomb = Bomb();
        var budget = FuzzBudget.Time();
        var clock = Stopwatch.StartNew();
        long tried = 0, crashes = 0, accepted = 0, assetsLoaded = 0, peak = 0;
        var firstCrash = "";

        while (clock.Elapsed < budget)
        {
            var data = Mutate(random, valid, bomb);
            tried++;
            try
            {
                var bundle = ContentBundle.LoadFromMemory(engine, data, out var error);
                if (bundle is null)
                {
                    // A refusal must give a reason. If it does not, the exception of this
                    // assertion lands in the catch below and counts as a crash.
                    Assert.False(string.IsNullOrEmpty(error));
                }
                else
                {
                    accepted++;
                    foreach (var name in bundle.GetAllAssetNames())
                    {
                        // An accepted bundle may still hold a broken asset. A false result is fine
                        // here; only an exception is not.
                        if (bundle.TryLoadAsset(name, out var asset, out _) && asset is not null) assetsLoaded++;
                        // Instantiating walks through the whole loaded object. The copy is only
                        // queued for destruction and goes with the next Step.
                        if (asset is SceneObject template) engine.Destroy(engine.Instantiate(template));
                    }
                    bundle.Unload(true);
                }
            }
            catch (Exception ex)
            {
                // Only the first exception is kept, as the message of the final assertion.
                if (crashes++ == 0) firstCrash = ex.ToString();
            }
            if (tried % 64 == 0)
            {
                // Without frames the destroyed copies would stay queued and memory would grow
                // through the test itself.
                engine.Step(1f / 60f);
                // No collection is forced, so the figure includes garbage not yet collected and is
                // an upper estimate of the live memory at this moment.
                peak = Math.Max(peak, GC.GetTotalMemory(false));
            }
        }

        output.WriteLine($"bundle fuzz: seed {seed}, {tried} inputs in {clock.Elapsed.TotalSeconds:0.0} s, {crashes} crashes, " +
            $"{accepted} accepted ({assetsLoaded} assets loaded), {tried - accepted} refused, peak managed memory {peak >> 20} MiB");
        Assert.True(crashes == 0, firstCrash);
        // Guards against a run that passes only because it tried next to nothing.
        Assert.True(tried > 50, $"only {tried} inputs in the time");
        Assert.True(peak < 1024L * 1024 * 1024, $"peak {peak >> 20} MiB");
    }

    private static byte[] Mutate(Random r, byte[] valid, byte[] bomb)
    {
        // Draws 0 to 10. Each number has its own case except 10, which goes to the default.
        switch (r.Next(11))
        {
            case 0: // truncated anywhere
                // The upper bound is exclusive, so at least the last byte is missing; the result
                // may also be empty. A range on an array makes a copy.
                return valid[..r.Next(0, valid.Length)];
            case 1: // a few bits flipped
                {
                    var d = (byte[])valid.Clone();
                    // 1 to 8 flips. Two may hit the same bit and cancel out.
                    for (int i = r.Next(1, 9); i > 0; i--) d[r.Next(d.Length)] ^= (byte)(1 << r.Next(8));
                    return d;
                }
            case 2: // a run of bytes overwritten
                {
                    var d = (byte[])valid.Clone();
                    // The run is 1 to 63 bytes long and cut off at the end of the array.
                    int at = r.Next(d.Length), n = Math.Min(d.Length - at, r.Next(1, 64));
                    r.NextBytes(d.AsSpan(at, n));
                    return d;
                }
            // The guard lets one in eight of these draws through, about 1 in 88 inputs. The others
            // fall to the "3 or 9" case further down.
            case 3 when r.Next(8) == 0: // a bomb (inflating one takes a while, so now and then), sometimes lying about its size
                {
                    var d = (byte[])bomb.Clone();
                    // The recorded size then claims less than 1 MiB, so a check of that number
                    // alone would not notice the bomb.
                    if (r.Next(2) == 0) SampleContent.PatchRecordedSize(d, "big.txt", (uint)r.Next(0, 1 << 20));
                    return d;
                }
            case 4: // names that leave the bundle
                {
                    // Parent steps, absolute and drive paths, backslashes, empty and "." segments,
                    // control characters and a folder entry. The name goes into both the manifest
                    // and the archive, so the two agree.
                    string[] names = ["../evil", "/etc/passwd", "C:evil", "a\\b", "a/../../b", "./x", "a//b", "con:x", "a\u0000b", "a\nb", "models/"];
                    var name = names[r.Next(names.Length)];
                    return SampleContent.Zip(
                        ("bundle.json", SampleContent.Utf8(SampleContent.Manifest(SampleContent.TextAsset("t", name)))),
                        (name, [1, 2, 3]));
                }
            case 5: // huge counts: many entries, or a manifest naming many assets
                if (r.Next(2) == 0)
                {
                    var entries = Enumerable.Range(0, r.Next(200, 400)).Select(i => ($"e{i}", new byte[] { 1 })).ToList();
                    // The manifest goes first and names no assets, so the many entries are the
                    // only unusual thing.
                    entries.Insert(0, ("bundle.json", SampleContent.Utf8(SampleContent.Manifest(""))));
                    return SampleContent.Zip([.. entries]);
                }
                else
                {
                    // 300 to 2999 assets that all point to the same one-byte file: the manifest is
                    // large, the content is not.
                    var assets = string.Join(",", Enumerable.Range(0, r.Next(300, 3000)).Select(i => SampleContent.TextAsset($"a{i}", "t.txt")));
                    return SampleContent.Zip(("bundle.json", SampleContent.Utf8(SampleContent.Manifest(assets))), ("t.txt", [65]));
                }
            case 6: // a manifest that is junk, deep, or of the wrong types
                {
                    // Covers deep nesting, wrong types, a number too large for a double, a null
                    // name and empty text. The lone surrogate cannot be encoded, so UTF-8 turns it
                    // into a replacement character. Two manifests are well formed and lead on to
                    // the random bytes in m.glb.
                    string[] manifests =
                    [
                        new string('[', 5000),
                    """{"format":"mobrel-bundle","version":1,"platform":"Android","assets":{"a":1}}""",
                    """{"format":"mobrel-bundle","version":1e400,"platform":"Android","assets":[]}""",
                    """{"format":"mobrel-bundle","version":1,"platform":"Android","assets":[{"name":null,"kind":"model","files":{"model":"m.glb"}}]}""",
                    """{"format":"mobrel-bundle","version":1,"platform":"Android","assets":[{"name":"m","kind":"model","files":{"model":"m.glb"}}]}""",
                    """{"format":"mobrel-bundle","version":1,"platform":"Android","assets":[{"name":"t","kind":"texture","files":{"image":"m.glb"}}]}""",
                    "\ud800",
                    "",
                ];
                    var glb = new byte[r.Next(0, 200)];
                    r.NextBytes(glb);
                    // With the right first four bytes the junk gets past a check of the signature
                    // and reaches the parsing behind it.
                    if (glb.Length >= 4) "glTF"u8.CopyTo(glb);
                    return SampleContent.Zip(("bundle.json", Encoding.UTF8.GetBytes(manifests[r.Next(manifests.Length)])), ("m.glb", glb));
                }
            case 7: // the same name twice
                // The second entry is a single byte, so it matters which of the two a reader would
                // take as the manifest.
                return SampleContent.Zip(("bundle.json", SampleContent.Utf8(SampleContent.Manifest(""))), ("bundle.json", [1]));
            case 8: // random bytes, sometimes behind a zip signature
                {
                    var d = new byte[r.Next(0, 4096)];
                    r.NextBytes(d);
                    // The signature makes the input look like the start of a zip entry, so that
                    // reading goes further than the first bytes.
                    if (d.Length >= 4 && r.Next(2) == 0) "PK\u0003\u0004"u8.CopyTo(d);
                    return d;
                }
            // Also takes the draws of 3 that the bomb's guard turned away, which makes 15 in 88
            // inputs.
            case 3 or 9: // a zip of one stored entry whose recorded size is far too small
                {
                    var d = SampleContent.Zip(("bundle.json", SampleContent.Utf8(SampleContent.Manifest(SampleContent.TextAsset("t", "t.txt")))), ("t.txt", new byte[r.Next(1, 100_000)]));
                    // The recorded size is at most 15 while the entry holds up to 99,999 bytes, so
                    // a buffer sized by that number would be too short for most of them.
                    SampleContent.PatchRecordedSize(d, "t.txt", (uint)r.Next(0, 16));
                    return d;
                }
            default: // the valid bundle itself, to keep the accepting paths busy
                return valid;
        }
    }

    /// <summary>
    /// The entry is one byte longer than MaxUnpackedBytes, the smallest that breaks the limit by
    /// itself. It is built once, before the clock starts, because it is costly to make.
    /// </summary>
    private static byte[] Bomb() => SampleContent.Zip(
        ("bundle.json", SampleContent.Utf8(SampleContent.Manifest(SampleContent.TextAsset("big", "big.txt")))),
        ("big.txt", new byte[ContentBundle.MaxUnpackedBytes + 1]));
}
