/*
 * Checks two kinds of resource that are registered in code and then loaded by name: the placement
 * materials read from a JSON file, and the status message template. The material tests write JSON
 * to a temporary file, register it on a fresh engine and look at what the engine's resources
 * return. The overlay test instantiates the registered template and inspects the copy.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Scenes.Resources;

namespace Mobrel.Scenes.Tests.Resources;

public sealed class BuiltinResourceTests
{
    /// <summary>
    /// ChairFrame leaves out the fourth colour component on purpose, so that the default alpha is
    /// covered too.
    /// </summary>
    private const string SixMaterials = """
        {"materials":[
          {"name":"ChairBody","color":[1,0.5,0.25,1],"transparent":false},
          {"name":"ChairFrame","color":[0.2,0.1,0.1],"transparent":false},
          {"name":"ChairShadow","color":[0,0,0,0.4],"transparent":true},
          {"name":"ChairBodyTransparent","color":[1,0.5,0.25,0.45],"transparent":true},
          {"name":"ChairFrameTransparent","color":[0.2,0.1,0.1,0.45],"transparent":true},
          {"name":"ChairShadowTransparent","color":[0,0,0,0.15],"transparent":true}]}
        """;

    [Fact]
    public void TheSixPlacementMaterialsAreRegisteredByName()
    {
        var e = new GameEngine();
        var path = Path.GetTempFileName();
        File.WriteAllText(path, SixMaterials);
        Assert.Equal(6, PlacementMaterials.Register(e, path));
        foreach (var name in PlacementMaterials.Names)
        {
            var m = e.Resources.Load<Material>(name);
            Assert.NotNull(m);
            Assert.Equal(name, m!.Name);
            // ChairShadow is see-through although its name lacks the suffix, so it needs its own
            // case in the expected value.
            Assert.Equal(name.EndsWith("Transparent", StringComparison.Ordinal) || name == "ChairShadow", m.Transparent);
        }
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), e.Resources.Load<Material>("ChairBody")!.Color);
        // The file gives ChairFrame three components, [0.2,0.1,0.1], and a missing alpha must load
        // as 1.
        Assert.Equal(1f, e.Resources.Load<Material>("ChairFrame")!.Color.A);
        File.Delete(path);
    }

    /// <summary>
    /// The cases are text that does not parse, a colour with one component, a missing materials
    /// list and an empty name.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"materials\":[{\"name\":\"X\",\"color\":[1]}]}")]
    [InlineData("{\"other\":[]}")]
    [InlineData("{\"materials\":[{\"name\":\"\",\"color\":[1,1,1]}]}")]
    public void ABadMaterialsFileIsLoggedAndRegistersNothing(string content)
    {
        var e = new GameEngine();
        var log = new MemoryLogSink();
        e.Log.AddSink(log);
        var path = Path.GetTempFileName();
        File.WriteAllText(path, content);
        // Bad content must give a count of 0 and an error entry, and must not throw.
        Assert.Equal(0, PlacementMaterials.Register(e, path));
        Assert.Null(e.Resources.Load<Material>("X"));
        Assert.Contains(log.Entries, x => x.Level == LogLevel.Error && x.Message.Contains("Placement materials"));
        File.Delete(path);
    }

    [Fact]
    public void StatusOverlayIsAHiddenCanvasWithAnOpacityGroupAndOneLabel()
    {
        var e = new GameEngine();
        StatusOverlay.Register(e);
        var template = e.Resources.Load<SceneObject>("StatusMessage");
        Assert.NotNull(template);
        var copy = e.Instantiate(template!);
        Assert.NotNull(copy.GetComponent<Canvas>());
        Assert.Equal(0f, copy.GetComponentInChildren<CanvasGroup>()!.Alpha);
        var text = Assert.Single(copy.GetComponentsInChildren<Text>());
        Assert.Equal("", text.Content);
        Assert.IsType<RectTransform>(copy.Transform.GetChild(0));
    }
}
