/*
 * Checks the engine's Resources as a table from path to object. Register stores a ready object and
 * RegisterLazy a factory that first runs when its path is loaded; Load returns the stored instance
 * when path and type fit, and null otherwise.
 */
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Tests.Content;

public sealed class BuiltInResourceTests
{
    [Fact]
    public void AResourceIsFoundByItsPathAndAMissingPathYieldsNothing()
    {
        var e = new GameEngine();
        var material = new Material("ChairBody");
        var prefab = e.CreateTemplate("Tile");
        // Counts factory runs: 0 after the other loads, 1 after the first sprite load and still 1
        // after the second, since the made texture is kept.
        int made = 0;
        e.Resources.Register("ChairBody", material);
        e.Resources.Register("GamePrefabs/butterfly", prefab);
        e.Resources.RegisterLazy("Sprites/butterfly", () => { made++; return new Texture2D(2, 2); });
        e.Resources.Register("WordLists/fruit", new TextAsset("fruit", "APPLE"));

        Assert.Same(material, e.Resources.Load<Material>("ChairBody"));
        Assert.Same(prefab, e.Resources.Load<SceneObject>("GamePrefabs/butterfly"));
        // A registered object can also be asked for by component type, here its own Transform.
        Assert.Same(prefab.Transform, e.Resources.Load<Transform>("GamePrefabs/butterfly"));
        Assert.Equal(0, made);
        var sprite = e.Resources.Load<Texture2D>("Sprites/butterfly");
        Assert.Same(sprite, e.Resources.Load<Texture2D>("Sprites/butterfly"));
        Assert.Equal(1, made);
        Assert.Equal("APPLE", e.Resources.Load<TextAsset>("WordLists/fruit")!.Text);

        Assert.Null(e.Resources.Load<Material>("ChairBodyTransparent"));
        Assert.Null(e.Resources.Load<SceneObject>("GamePrefabs/unknownkey"));
        Assert.Null(e.Resources.Load<Texture2D>("sprites/butterfly")); // paths are case-sensitive
        Assert.Null(e.Resources.Load<Material>("Sprites/butterfly"));  // there, but of another type
        Assert.Null(e.Resources.Load<Material>(null!));
    }
}
