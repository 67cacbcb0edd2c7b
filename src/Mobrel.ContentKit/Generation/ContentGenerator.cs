/*
 * Builds the sample content in memory as path and byte pairs, and can write it to a folder
 * together with a manifest and a stamp. Build fills one GeneratedContent: each step adds files
 * and, for most kinds, also records keys or paths in its lists. Manifest reads those lists and
 * hashes the files, so it has to run after them. Generate calls Build first, then empties the
 * target folder through PrepareFolder, writes the files and ends with the stamp. The JSON texts
 * made here go through one helper, which fixes their layout and escaping.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Mobrel.ContentKit.Bundles;
using Mobrel.ContentKit.Frog;
using Mobrel.ContentKit.Materials;
using Mobrel.ContentKit.Puzzle;
using Mobrel.ContentKit.Sounds;
using Mobrel.ContentKit.Words;
using Mobrel.Engine.Content;

namespace Mobrel.ContentKit.Generation;

/// <summary>
/// Generates every sample asset. Nothing depends on the clock, the machine's culture or a random seed that
/// changes, so two runs give the same bytes.
/// </summary>
public static class ContentGenerator
{
    /// <summary>
    /// Touches no disk: the result holds the bytes, and Generate does the writing. The order of the
    /// Add calls matters, because the sprite index and the manifest are made from what was added
    /// before them.
    /// </summary>
    public static GeneratedContent Build()
    {
        var content = new GeneratedContent();

        // The expensive parts (drawing, PNG and GLB encoding) run side by side; results are added in a fixed order.
        var items = ContentSet.ArItems.AsParallel().AsOrdered().Select(item => (item, model: item.Build())).ToList();
        // AsOrdered with ToList keeps the source order whichever page finishes first, and ToList
        // makes the work finish here. The pages are built at the same time, so PagePng and
        // BuildModel must not change state that pages share.
        var pages = ContentSet.ColouringPages.AsParallel().AsOrdered().Select(page =>
        {
            // Drawn once and used twice: the same bytes become the page's image file and go into
            // its model, so the two cannot differ.
            var png = page.PagePng();
            return (page, png, model: page.BuildModel(png));
        }).ToList();
        var sprites = PuzzlePictures.All.AsParallel().AsOrdered().Select(p => (p.Key, png: PuzzlePictures.Png(p.Key))).ToList();

        foreach (var (item, model) in items)
        {
            // A model without a controller passes null here; the manifest then gives it 0 clips
            // and an empty list of states.
            var bundle = new BundleWriter(ContentLayout.Platform).AddModel(item.Key, model.Glb, model.Controller?.ToJson());
            var path = ContentLayout.ContentBundle(item.Key);
            content.Add(path, bundle.ToArray());
            // Keeps the same path the bundle was added under, so the manifest names a file that is
            // really in the content.
            content.ArItems.Add((item.Key, path, model.Controller));
        }

        var (frogGlb, frogController) = FrogModel.Build();
        // The frog and its board share one bundle, stored under the frog's asset name. The
        // manifest therefore gives one bundle path and two asset names.
        var frogBundle = new BundleWriter(ContentLayout.Platform)
            .AddModel(FrogModel.AssetName, frogGlb, frogController.ToJson())
            .AddModel(FrogBoard.AssetName, FrogBoard.Build());
        content.Add(ContentLayout.ContentBundle(FrogModel.AssetName), frogBundle.ToArray());

        foreach (var (page, png, (glb, controller)) in pages)
        {
            content.Add(ContentLayout.PageImage(page.Name), png);
            var bundle = new BundleWriter(ContentLayout.Platform).AddModel(page.Name, glb, controller?.ToJson());
            content.Add(ContentLayout.ColoringBundle(page.Name), bundle.ToArray());
            content.Pages.Add((page.Name, ContentLayout.PageImage(page.Name), ContentLayout.ColoringBundle(page.Name)));
        }

        foreach (var (key, png) in sprites)
        {
            content.Add(ContentLayout.Sprite(key), png);
            content.PuzzleKeys.Add(key);
        }
        // Has to follow the loop above, which fills PuzzleKeys; the index lists the keys in that
        // order.
        content.Add(ContentLayout.SpriteIndex, Utf8(SpriteIndex(content.PuzzleKeys)));

        foreach (var (level, words) in WordLists.Levels)
        {
            content.Add(ContentLayout.WordList(level), Utf8(WordLists.Text(words)));
            content.Levels.Add(level);
        }
        content.Add(ContentLayout.LevelsFile, Utf8(WordLists.LevelsText()));
        // Translated lists are added as files only. They are not put in Levels, so the manifest
        // shows them under "files" and not under "levels".
        foreach (var (language, lists) in WordLists.Translated)
        {
            foreach (var (level, words) in lists) content.Add(ContentLayout.WordList(level, language), Utf8(WordLists.Text(words)));
        }

        content.Add(ContentLayout.ClickSound, WavWriter.Mono16(SoundSynth.Click(), SoundSynth.SampleRate));
        content.Add(ContentLayout.MusicSound, WavWriter.Mono16(SoundSynth.Music(), SoundSynth.SampleRate));
        foreach (var (file, make) in EffectSynth.All) content.Add(ContentLayout.Sound(file), WavWriter.Mono16(make(), EffectSynth.SampleRate));
        content.Add(ContentLayout.Materials, Utf8(ChairMaterials.Json()));

        // The manifest text is complete before Add runs, so it does not list itself. A file added
        // after this line would be missing from its list of sizes and hashes.
        content.Add(ContentLayout.Manifest, Utf8(Manifest(content)));
        return content;
    }

    /// <summary>
    /// Writes the content into <paramref name="folder"/>, replacing what an earlier run left there. The stamp is
    /// written last, so a run that stops half-way leaves a folder the build sees as stale.
    /// </summary>
    public static GeneratedContent Generate(string folder)
    {
        // Built before the folder is touched: if building throws, the earlier content is still
        // there.
        var content = Build();
        PrepareFolder(folder);
        foreach (var (path, bytes) in content.Files)
        {
            // Content paths use '/' on every system, and so does the manifest; only the path on
            // disk takes the local separator.
            var full = Path.Combine(folder, path.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        File.WriteAllText(Path.Combine(folder, ContentLayout.Stamp), GeneratorVersion.Value + "\n");
        return content;
    }

    /// <summary>Empties a folder this generator made before; refuses to touch any other non-empty folder.</summary>
    private static void PrepareFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (!Directory.EnumerateFileSystemEntries(folder).Any())
            return;
        // Either file is enough as proof. A run that stopped before its end has no stamp but may
        // have left a manifest, and its folder can then be filled again.
        if (!File.Exists(Path.Combine(folder, ContentLayout.Manifest)) && !File.Exists(Path.Combine(folder, ContentLayout.Stamp)))
            throw new IOException($"'{folder}' is not empty and was not made by the content generator; choose another folder.");
        // The stamp goes first because the order of the loop below is not fixed: if deleting
        // stopped half-way with the stamp still there, a partly emptied folder would look
        // complete.
        var stamp = Path.Combine(folder, ContentLayout.Stamp);
        if (File.Exists(stamp))
            File.Delete(stamp);
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder))
        {
            if (Directory.Exists(entry))
                Directory.Delete(entry, recursive: true);
            else
                File.Delete(entry);
        }
    }

    /// <summary>
    /// GetBytes writes no byte order mark, so the files start with their first character.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static string SpriteIndex(IReadOnlyList<string> keys)
    {
        return Json(json =>
        {
            json.WriteStartObject();
            json.WriteString("about", "Puzzle pictures by content key: the guide sprite \"Sprites/<key>\" and the picture of the tile template \"GamePrefabs/<key>\".");
            json.WriteStartArray("keys");
            foreach (var key in keys)
                json.WriteStringValue(key);
            json.WriteEndArray();
            json.WriteEndObject();
        });
    }

    /// <summary>
    /// Reads the lists and files of the content as they stand at the call, in the order they were
    /// added to the lists. The stamp is only named here: it is not among the content's files, so it
    /// has no size or hash.
    /// </summary>
    private static string Manifest(GeneratedContent content)
    {
        return Json(json =>
        {
            json.WriteStartObject();
            json.WriteString("generator", "Mobrel.ContentKit");
            json.WriteString("version", GeneratorVersion.Value);
            json.WriteString("stamp", ContentLayout.Stamp);

            json.WriteStartArray("arItems");
            foreach (var (key, bundle, controller) in content.ArItems)
            {
                json.WriteStartObject();
                json.WriteString("key", key);
                json.WriteString("bundle", bundle);
                json.WriteNumber("clips", controller?.Clips.Count ?? 0);
                json.WriteStartArray("states");
                foreach (var state in controller?.States ?? [])
                    json.WriteStringValue(state.Name);
                json.WriteEndArray();
                json.WriteStartArray("languages");
                // The same language codes are written for each item; they do not come from the
                // item itself.
                foreach (var code in Items.Languages.Codes)
                    json.WriteStringValue(code);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();

            json.WriteStartObject("frog");
            json.WriteString("bundle", ContentLayout.ContentBundle(FrogModel.AssetName));
            json.WriteString("frogAsset", FrogModel.AssetName);
            json.WriteString("boardAsset", FrogBoard.AssetName);
            json.WriteStartArray("triggers");
            foreach (var trigger in FrogModel.Triggers)
                json.WriteStringValue(trigger);
            json.WriteEndArray();
            json.WriteStartArray("rows");
            // Rows are named by index from 0 to RowCount - 1, so their place in the array is the
            // index RowName was given.
            for (var i = 0; i < FrogBoard.RowCount; i++)
                json.WriteStringValue(FrogBoard.RowName(i));
            json.WriteEndArray();
            // The hop clips move the frog's body forward by this same value, so a game that moves
            // the root by it lands where the clip ended.
            json.WriteNumber("rowSpacing", FrogBoard.RowSpacing);
            json.WriteEndObject();

            json.WriteStartArray("coloringPages");
            foreach (var (page, image, bundle) in content.Pages)
            {
                json.WriteStartObject();
                json.WriteString("name", page);
                json.WriteString("image", image);
                json.WriteString("bundle", bundle);
                // The page size is shared: each page gets the same width and height.
                json.WriteNumber("physicalWidth", Colouring.PageSpace.WidthM);
                json.WriteNumber("physicalHeight", Colouring.PageSpace.HeightM);
                json.WriteEndObject();
            }
            json.WriteEndArray();

            json.WriteStartArray("puzzleKeys");
            foreach (var key in content.PuzzleKeys)
                json.WriteStringValue(key);
            json.WriteEndArray();

            json.WriteStartArray("levels");
            foreach (var level in content.Levels)
                json.WriteStringValue(level);
            json.WriteEndArray();

            json.WriteStartObject("sounds");
            json.WriteString("click", ContentLayout.ClickSound);
            json.WriteString("music", ContentLayout.MusicSound);
            json.WriteEndObject();
            json.WriteString("materials", ContentLayout.Materials);
            json.WriteString("statusMessage", "The \"StatusMessage\" overlay (an opacity group and a text label) is built in code by the scenes; no file.");

            json.WriteStartArray("files");
            foreach (var (path, bytes) in content.Files)
            {
                json.WriteStartObject();
                json.WriteString("path", path);
                json.WriteNumber("bytes", bytes.Length);
                // Hashes the same array Generate writes, as 64 lower-case hex digits (32 bytes,
                // two digits each).
                json.WriteString("sha256", Convert.ToHexStringLower(SHA256.HashData(bytes)));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        });
    }

    /// <summary>
    /// Runs the callback against a fresh writer and returns its text with one newline at the end.
    /// The callback must close each object and array it opens.
    /// </summary>
    private static string Json(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            write(json);
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
