/*
 * Checks that a host message naming a scene makes ChangeScene open it, and that an unknown name
 * leaves the start scene active and logs an error.
 */
using Mobrel.Engine.Logging;
using Mobrel.Module.Bridge;

namespace Mobrel.Module.Tests.Bridge;

public sealed class ChangeSceneTests
{
    [Theory]
    [InlineData(SceneNames.VrMode)]
    [InlineData(SceneNames.SwitchARBackend)]
    [InlineData(SceneNames.FrogGame)]
    public void ChangesceneOpensTheNamedSceneInPlaceOfTheOpenOne(string scene)
    {
        var r = new RoutingEngine(ctx => ctx.Create("SceneChanger").AddComponent<ChangeScene>());

        r.Send("SceneChanger", "Changescene", scene);

        Assert.Equal(scene, r.Active);
        // The changer was created by the start scene, so its absence shows that scene was
        // unloaded.
        Assert.Null(r.Engine.Find("SceneChanger"));
        Assert.NotNull(r.Engine.Find("Marker of " + scene));
    }

    /// <summary>
    /// The lower-case "vrmode" is refused too, so names are matched with their case.
    /// </summary>
    [Theory]
    [InlineData("vrmode")]
    [InlineData("NoSuchScene")]
    [InlineData("")]
    public void AnUnknownSceneNameKeepsTheSceneAndIsLogged(string scene)
    {
        var r = new RoutingEngine(ctx => ctx.Create("SceneChanger").AddComponent<ChangeScene>());

        r.Send("SceneChanger", "Changescene", scene);

        Assert.Equal(RoutingEngine.Start, r.Active);
        Assert.Contains(r.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"'{scene}'", StringComparison.Ordinal));
    }
}
