using System.Numerics;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Games.Puzzle;

namespace Mobrel.Scenes.Puzzle;

/// <summary>
/// The puzzle's built-in resources: for every picture, a tile template at "GamePrefabs/&lt;key&gt;" (a quad of side 1
/// showing the picture, with a 2-D collider of size 1) and a guide sprite at "Sprites/&lt;key&gt;".
/// </summary>
public static class PuzzleResources
{
    /// <summary>Folder of the pictures under the content directory; each file's name without ".png" is its key.</summary>
    public const string PICTURE_FOLDER = ContentLayout.SpritesFolder;

    /// <summary>
    /// Registers the resources of every "&lt;contentDir&gt;/sprites/&lt;key&gt;.png". Pictures are decoded on first use;
    /// one that cannot be read is logged and its key behaves as a key without a picture. Returns the keys found.
    /// </summary>
    public static IReadOnlyList<string> Register(GameEngine engine, string contentDir)
    {
        var folder = Path.Combine(contentDir, PICTURE_FOLDER);
        if (!Directory.Exists(folder))
        {
            engine.Log.Warning($"No puzzle pictures: the folder '{folder}' does not exist.");
            return Array.Empty<string>();
        }
        var keys = new List<string>();
        foreach (var file in Directory.GetFiles(folder, "*.png").OrderBy(f => f, StringComparer.Ordinal))
        {
            var key = Path.GetFileNameWithoutExtension(file);
            // One decode serves both resources, whichever is asked for first.
            var picture = new Lazy<Texture2D?>(() => ReadPicture(engine, file, key));
            engine.Resources.RegisterLazy(GameManager.GUIDE_SPRITE_FOLDER + key, () => picture.Value is { } t ? GuideSprite(key, t) : null);
            engine.Resources.RegisterLazy(GameManager.TILE_TEMPLATE_FOLDER + key, () => picture.Value is { } t ? TileTemplate(engine, key, t) : null);
            keys.Add(key);
        }
        return keys;
    }

    /// <summary>Registers the resources of one picture already in memory (pictures made in code).</summary>
    public static void RegisterPicture(GameEngine engine, string key, Texture2D picture)
    {
        engine.Resources.Register(GameManager.GUIDE_SPRITE_FOLDER + key, GuideSprite(key, picture));
        engine.Resources.Register(GameManager.TILE_TEMPLATE_FOLDER + key, TileTemplate(engine, key, picture));
    }

    /// <summary>The tile template of a picture: quad vertices bottom-left, bottom-right, top-left, top-right.</summary>
    public static SceneObject TileTemplate(GameEngine engine, string key, Texture2D picture)
    {
        var template = engine.CreateTemplate("Tile " + key);
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Quad();
        renderer.Material = new Material(key) { MainTexture = picture, Unlit = true };
        template.AddComponent<BoxCollider2D>().Size = Vector2.One;
        return template;
    }

    private static Sprite GuideSprite(string key, Texture2D picture) => new(picture, key);

    private static Texture2D? ReadPicture(GameEngine engine, string file, string key)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Puzzle picture '{key}' couldn't be read from '{file}': {ex.Message}");
            return null;
        }
        var texture = ImageCodec.DecodeToTexture(bytes, out var error);
        if (texture is null)
        {
            engine.Log.Error($"Puzzle picture '{key}' couldn't be decoded from '{file}': {error}");
            return null;
        }
        texture.Name = key;
        return texture;
    }
}
