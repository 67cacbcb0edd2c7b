using System.Text;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Gltf;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Content;

/// <summary>
/// A content bundle read into memory (format: docs/bundle-format.md): a zip with a manifest listing named assets —
/// models loaded as object templates, textures and texts. Anything else is refused as not a bundle, with the
/// reason. A bundle is never cached: whoever loads one unloads it, usually right after instantiating its model.
/// </summary>
public sealed class ContentBundle
{
    /// <summary>The manifest's "format" value; anything else is refused as not a bundle.</summary>
    public const string FormatName = "mobrel-bundle";
    /// <summary>The manifest version this reader understands; other versions are refused.</summary>
    public const int FormatVersion = 1;
    /// <summary>The manifest's entry name; the writer puts it first in the archive.</summary>
    public const string ManifestName = "bundle.json";

    /// <summary>Most entries an archive may hold.</summary>
    public const int MaxEntries = 256;

    /// <summary>Most bytes all entries may unpack to together.</summary>
    public const long MaxUnpackedBytes = 64L * 1024 * 1024;

    /// <summary>Largest manifest accepted.</summary>
    public const int MaxManifestBytes = 1024 * 1024;

    private readonly GameEngine engine;
    private readonly IReadOnlyList<BundleAsset> assets;
    private Dictionary<string, byte[]>? files;
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    private readonly List<SceneObject> templates = new();
    private readonly List<Texture2D> textures = new();
    private readonly Dictionary<string, PreparedModel> preparedModels = new(StringComparer.Ordinal);

    private ContentBundle(GameEngine engine, BundleManifest manifest, Dictionary<string, byte[]> files, long unpacked)
    {
        this.engine = engine;
        assets = manifest.Assets;
        this.files = files;
        Platform = manifest.Platform;
        UnpackedBytes = unpacked;
    }

    /// <summary>The platform the bundle was built for.</summary>
    public string Platform { get; }

    /// <summary>Bytes the manifest and the files it names unpacked to when the bundle was read.</summary>
    public long UnpackedBytes { get; }

    /// <summary>Whether <see cref="Unload"/> has run; an unloaded bundle loads nothing more.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>
    /// Reads a bundle from bytes. Returns null with the reason in <paramref name="error"/> when the data is not a
    /// content bundle; never throws for bad data. It does not touch the engine, so it may run off the main thread.
    /// </summary>
    public static ContentBundle? LoadFromMemory(GameEngine engine, byte[] data, out string error)
    {
        ArgumentNullException.ThrowIfNull(engine);
        error = "";
        try
        {
            var (manifest, files, unpacked) = BundleArchive.Read(data, engine.PlatformName);
            var bundle = new ContentBundle(engine, manifest, files, unpacked);
            bundle.PrepareModels();
            return bundle;
        }
        catch (BundleRefusal r)
        {
            error = "Not a content bundle: " + r.Message + ".";
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever a crafted archive makes the zip reader throw, it is bad data, not a reason to stop the app.
            error = $"Not a content bundle: the archive could not be read ({ex.GetType().Name}: {ex.Message}).";
        }
        return null;
    }

    /// <summary>Reads a bundle from a file; a missing or unreadable file yields null and the reason.</summary>
    public static ContentBundle? LoadFromFile(GameEngine engine, string path, out string error)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"No bundle file at '{path}'.";
                return null;
            }
            if (info.Length > MaxUnpackedBytes)
            {
                error = $"Not a content bundle: '{path}' is larger than {MaxUnpackedBytes / (1024 * 1024)} MiB.";
                return null;
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"The bundle file '{path}' could not be read ({ex.Message}).";
            return null;
        }
        return LoadFromMemory(engine, data, out error);
    }

    /// <summary>The asset names, in the order the manifest lists them (an AR content bundle lists its model first).</summary>
    public string[] GetAllAssetNames() => assets.Select(a => a.Name).ToArray();

    /// <summary>Whether the bundle has an asset of that name (case-sensitive), of any kind.</summary>
    public bool Contains(string name) => Find(name) is not null;

    /// <summary>The kind of the named asset, or null when the bundle has none of that name.</summary>
    public ContentAssetKind? GetAssetKind(string name) => Find(name)?.Kind;

    /// <summary>
    /// Loads an asset by name: a model as an object template (a <see cref="SceneObject"/> outside every scene), a
    /// texture as <see cref="Texture2D"/>, a text as <see cref="TextAsset"/>. Loading the same name again returns
    /// the same object. Null, with the reason in the log, when there is no such asset, the asset is broken, or the
    /// bundle was unloaded. Main thread only.
    /// </summary>
    public object? LoadAsset(string name)
    {
        if (TryLoadAsset(name, out var asset, out var error)) return asset;
        engine.Log.Error(error);
        return null;
    }

    /// <summary>
    /// Loads an asset as <typeparamref name="T"/>; a model template also answers for its components (Transform,
    /// Animator, …). Null when the asset is missing, broken or of another type.
    /// </summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        var asset = LoadAsset(name);
        if (asset is SceneObject template && asset is not T) return template.GetComponent<T>();
        return asset as T;
    }

    /// <summary>Like <see cref="LoadAsset(string)"/> but hands the reason back instead of logging it.</summary>
    public bool TryLoadAsset(string name, out object? asset, out string error)
    {
        asset = null;
        error = "";
        if (name is not null && loaded.TryGetValue(name, out var cached))
        {
            asset = cached;
            return true;
        }
        var entry = name is null ? null : Find(name);
        if (entry is null)
        {
            error = $"ContentBundle: no asset named '{name}'.";
            return false;
        }
        if (IsUnloaded || files is null)
        {
            error = $"ContentBundle: asset '{name}' was asked for after the bundle was unloaded.";
            return false;
        }
        try
        {
            asset = entry.Kind switch
            {
                ContentAssetKind.Model => LoadModel(entry, out error),
                ContentAssetKind.Texture => LoadTexture(entry, out error),
                _ => new TextAsset(entry.Name, DecodeText(files[entry.Files["text"]])),
            };
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Importers report their own faults; this catches what slipped past them so content never takes the app down.
            asset = null;
            error = $"{ex.GetType().Name}: {ex.Message}";
        }
        if (asset is null)
        {
            error = $"ContentBundle: asset '{name}' could not be loaded: {error}";
            return false;
        }
        loaded[entry.Name] = asset;
        return true;
    }

    /// <summary>
    /// Frees the bundle. With <paramref name="unloadAllLoadedObjects"/> false, what was loaded from it (templates,
    /// their meshes, materials, textures and clips) and every copy made of it stay alive; only the bundle's own
    /// memory goes. With true, the templates are destroyed, every live copy of them is destroyed at the end of the
    /// frame and the textures are released. Later loads from the bundle yield nothing.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        files = null;
        preparedModels.Clear();
        if (unloadAllLoadedObjects)
        {
            var copies = new List<SceneObject>();
            engine.VisitLive(o =>
            {
                if (o.GetComponent<ContentBundleOrigin>() is { } origin && origin.Bundle == this) copies.Add(o);
                return false;
            });
            foreach (var c in copies) engine.Destroy(c);
            foreach (var t in templates)
            {
                if (!t.IsDestroyed) engine.DestroyImmediateInternal(t);
            }
            foreach (var t in textures) t.Release();
        }
        else
        {
            // Copies keep their marker, but it must not keep this bundle's memory reachable.
            foreach (var t in templates)
            {
                if (t.GetComponent<ContentBundleOrigin>() is { } origin) origin.Bundle = null;
            }
        }
        loaded.Clear();
        templates.Clear();
        textures.Clear();
    }

    private BundleAsset? Find(string name)
    {
        foreach (var a in assets) if (a.Name == name) return a;
        return null;
    }

    // Reading a model (parse, meshes, texture decoding) is the slow part of a load; it happens here, where the
    // bundle is read — off the main thread for a download — so making the template later only builds objects.
    private void PrepareModels()
    {
        foreach (var asset in assets)
        {
            if (asset.Kind == ContentAssetKind.Model && files!.TryGetValue(asset.Files["model"], out var glb))
                preparedModels[asset.Name] = GltfImporter.Prepare(glb, asset.Name);
        }
    }

    /// <summary>
    /// Starts loading an asset as <see cref="LoadAsset(string)"/> does, with the same log lines, but makes a model's
    /// objects a slice at a time: call <see cref="AssetLoad.Step"/> once a frame until it reports the load done, so
    /// that a large model does not hold up one frame. Other assets load in the first step. Main thread only.
    /// </summary>
    public AssetLoad BeginLoadAsset(string name) => new(this, name);

    /// <summary>One step of <paramref name="load"/>, until <paramref name="deadline"/> (a stopwatch timestamp).</summary>
    internal bool Advance(AssetLoad load, long deadline)
    {
        var name = load.Name;
        if (load.Building is null)
        {
            var entry = name is null ? null : Find(name);
            bool stepwise = entry is { Kind: ContentAssetKind.Model } && !IsUnloaded && files is not null
                && !loaded.ContainsKey(entry.Name) && preparedModels.ContainsKey(entry.Name);
            if (!stepwise)
            {
                load.Finish(LoadAsset(name!));
                return true;
            }
            preparedModels.Remove(entry!.Name, out var prepared);
            load.Entry = entry;
            load.Building = GltfImporter.BeginImport(prepared!, out var refusal);
            if (load.Building is null)
            {
                engine.Log.Error($"ContentBundle: asset '{name}' could not be loaded: {refusal}");
                load.Finish(null);
                return true;
            }
        }
        if (IsUnloaded || files is null)
        {
            load.Building.Discard();
            engine.Log.Error($"ContentBundle: asset '{name}' was asked for after the bundle was unloaded.");
            load.Finish(null);
            return true;
        }
        if (!GltfImporter.Advance(engine, load.Building, deadline, out var model, out var error)) return false;
        SceneObject? root = null;
        if (model is not null)
        {
            try
            {
                root = FinishModel(load.Entry!, model);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                error = $"{ex.GetType().Name}: {ex.Message}";
            }
        }
        if (root is null)
        {
            engine.Log.Error($"ContentBundle: asset '{name}' could not be loaded: {error}");
        }
        else
        {
            loaded[load.Entry!.Name] = root;
        }
        load.Finish(root);
        return true;
    }

    private SceneObject? LoadModel(BundleAsset asset, out string error)
    {
        var model = preparedModels.Remove(asset.Name, out var prepared)
            ? GltfImporter.Import(engine, prepared, out error)
            : GltfImporter.Import(engine, files![asset.Files["model"]], asset.Name, out error);
        if (model is null) return null;
        return FinishModel(asset, model);
    }

    // What a model's template gets beyond its objects: its animator and the marker that ties copies to this bundle.
    private SceneObject FinishModel(BundleAsset asset, GltfModel model)
    {
        var root = model.Root;
        if (asset.Files.TryGetValue("animator", out var animatorPath))
        {
            var json = DecodeText(files![animatorPath]);
            var controller = AnimatorControllerJson.Parse(json, model.FindClip,
                w => engine.Log.Warning($"ContentBundle: animator of '{asset.Name}': {w}"), out var controllerError);
            if (controller is null)
            {
                engine.Log.Error($"ContentBundle: animator of '{asset.Name}' ignored: {controllerError}");
            }
            else
            {
                if (controller.FrameRate is { } rate)
                {
                    foreach (var clip in model.Clips) clip.FrameRate = rate;
                }
                root.AddComponent<Animator>().Controller = controller;
            }
        }
        else if (ClipSteps.For(model.Clips, root.Transform) is { } steps)
        {
            // Clips without a controller still play, as numbered steps in file order (state "0" is the rest pose).
            engine.Log.Info($"ContentBundle: '{asset.Name}' has {model.Clips.Count} clips and no animator; they play as steps 1 to {model.Clips.Count}");
            root.AddComponent<Animator>().Controller = steps;
        }
        var marker = root.AddComponent<ContentBundleOrigin>();
        marker.Bundle = this;
        marker.AssetName = asset.Name;
        templates.Add(root);
        textures.AddRange(model.Textures);
        return root;
    }

    private Texture2D? LoadTexture(BundleAsset asset, out string error)
    {
        var texture = ImageCodec.DecodeToTexture(files![asset.Files["image"]], out error);
        if (texture is null) return null;
        texture.Name = asset.Name;
        textures.Add(texture);
        return texture;
    }

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>The asset count and whether the bundle is unloaded, for logs.</summary>
    public override string ToString() => $"ContentBundle ({assets.Count} assets{(IsUnloaded ? ", unloaded" : "")})";
}
