using System.Numerics;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// The frog game's own scene content: the pond board and the frog, read from the sample content's frog bundle
/// (the "frog" bundle of the content layout, assets "frogboard" and "frog") on first use. Without the content a plain board of lily
/// pads with the same rows stands in, so the scene still works in tests and on a bare checkout.
/// </summary>
public static class FrogBoardResources
{
    public const string BoardPath = "FrogGame/Board";
    public const string FrogPath = "FrogGame/Frog";
    public const string BundleKey = "frog";
    public const string BoardAsset = "frogboard";
    public const string FrogAsset = "frog";

    /// <summary>Rows of the board, the frog's spacing between them, as the content makes them.</summary>
    public const int RowCount = 6;
    public const float RowSpacing = 0.15f;

    public static string RowName(int row) => "Row" + row.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Registers the two templates, read from <paramref name="contentFolder"/> when first asked for.</summary>
    public static void Register(GameEngine engine, string? contentFolder)
    {
        var path = contentFolder is null ? null : ContentLayout.Local(contentFolder, ContentLayout.ContentBundle(BundleKey));
        var bundle = new Lazy<ContentBundle?>(() => Read(engine, path));
        engine.Resources.RegisterLazy(BoardPath, () => bundle.Value?.LoadAsset<SceneObject>(BoardAsset));
        engine.Resources.RegisterLazy(FrogPath, () => bundle.Value?.LoadAsset<SceneObject>(FrogAsset));
    }

    /// <summary>The board template: the content's, else a plain one made here.</summary>
    public static SceneObject Board(GameEngine engine) => engine.Resources.Load<SceneObject>(BoardPath) ?? PlainBoard(engine);

    /// <summary>The frog template, or null without the content.</summary>
    public static SceneObject? Frog(GameEngine engine) => engine.Resources.Load<SceneObject>(FrogPath);

    private static ContentBundle? Read(GameEngine engine, string? path)
    {
        if (path is null || !File.Exists(path))
        {
            engine.Log.Warning("The frog bundle is not in the content folder; the frog game uses a plain board.");
            return null;
        }
        var bundle = ContentBundle.LoadFromFile(engine, path, out var error);
        if (bundle is null) engine.Log.Warning("The frog bundle could not be read (" + error + "); the frog game uses a plain board.");
        return bundle;
    }

    private static SceneObject PlainBoard(GameEngine engine)
    {
        var root = engine.CreateTemplate(BoardAsset);
        var water = engine.CreateTemplate("Water", root.Transform);
        water.AddComponent<MeshRenderer>().Material = new Material("pond_water") { Color = Color.FromHex("#4FC3F7") };
        water.GetComponent<MeshRenderer>()!.Mesh = Primitives.Box();
        float length = (RowCount - 1) * RowSpacing;
        water.Transform.LocalPosition = new Vector3(0, -0.011f, length / 2);
        water.Transform.LocalScale = new Vector3(0.42f, 0.01f, length + 0.3f);
        var pad = new Material("lily_pad") { Color = Color.FromHex("#66BB6A") };
        for (int i = 0; i < RowCount; i++)
        {
            var row = engine.CreateTemplate(RowName(i), root.Transform);
            row.Transform.LocalPosition = new Vector3(0, 0, i * RowSpacing);
            var leaf = engine.CreateTemplate("LilyPad", row.Transform);
            var r = leaf.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box();
            r.Material = pad;
            leaf.Transform.LocalPosition = new Vector3(0, -0.003f, 0);
            leaf.Transform.LocalScale = new Vector3(0.11f, 0.006f, 0.11f);
        }
        return root;
    }
}
