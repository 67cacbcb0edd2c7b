/*
 * Checks when HostSession sends its messages: the opener on a choice, and the receiver's message
 * only after the fitting scene has loaded. World builds a real engine with small scenes whose
 * Receiver records what arrives, and Frames moves engine and session on together. Tests compare
 * World.Order for the sequence, SentLog for what left the host and Receiver.Calls for what was
 * delivered.
 */
using Mobrel.Desktop.HostStandIn;
using Mobrel.Engine.Core;
using Mobrel.Engine.Host;
using Mobrel.Module.Bridge;
using Mobrel.Scenes.Entry;

namespace Mobrel.Desktop.Tests.HostStandIn;

public sealed class HostSessionTests
{
    /// <summary>Records what the host delivers to it, with the frame, standing in for a scene's receiver.</summary>
    private sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Static because the scenes create the receivers, out of the test's reach. It is shared by
        /// all worlds, so each new World empties it first.
        /// </summary>
        public static readonly List<(string Scene, string Operation, string Payload)> Calls = new();

        /// <summary>
        /// Messages name their operation, so this method and the next must keep exactly these names
        /// to be reached.
        /// </summary>
        public void startFunction(string payload) => Calls.Add((Engine.Scenes.ActiveScene.Name, "startFunction", payload));

        public void SpawnModel(string payload) => Calls.Add((Engine.Scenes.ActiveScene.Name, "SpawnModel", payload));
    }

    private sealed class World
    {
        public readonly GameEngine Engine = new();
        public readonly HostSession Session;
        public readonly List<string> Order = new();

        public World()
        {
            Receiver.Calls.Clear();
            EntryScenes.Register(Engine.Scenes.Catalog);
            Engine.Scenes.Catalog.Register(SceneNames.VrMode, ctx => ctx.Create(HostObjects.ContentController).AddComponent<Receiver>());
            Engine.Scenes.Catalog.Register(SceneNames.SwitchARBackend, ctx => ctx.Create("Checker"));
            Engine.Scenes.Catalog.Register(SceneNames.GroundPlane, ctx => ctx.Create(HostObjects.ProductPlacement).AddComponent<Receiver>());
            var routes = new HostRoutes("PuzzleScene", "GameManager", "WordSearchMenu");
            // The set holds the scenes from which a choice goes out directly. From any other, as
            // the SwitchARBackend case below shows, Home is loaded first.
            Session = new HostSession(Engine, routes, EntryScenes.Home, new HashSet<string> { EntryScenes.Entry, EntryScenes.Home });
            // Both handlers are attached before the first scene loads, so Order begins with
            // "loaded Entry".
            Session.Sent += m => Order.Add("sent " + m.ObjectName + "." + m.Operation);
            Session.SceneLoaded += s => Order.Add("loaded " + s);
            Engine.Scenes.LoadScene(EntryScenes.Entry);
            Frames(1);
        }

        /// <summary>
        /// The session ticks once after each engine step, so it reacts to what that frame has
        /// already changed.
        /// </summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Engine.Step(1f / 60f);
                Session.Tick();
            }
        }
    }

    private static CatalogueItem Butterfly => Catalogue.Build(null, out _).Single(i => i.Id == "butterflylifecycle8");

    [Fact]
    public void ChoosingAModelIn3DSendsTheSceneChangeThenTheReceiversMessageAfterTheNotice()
    {
        var w = new World();
        w.Session.Open(Butterfly, "fr", ItemView.ThreeD);
        w.Frames(6);

        // The whole sequence is compared: a receiver message sent before the "loaded VrMode"
        // notice would fail here.
        Assert.Equal(
            ["loaded Entry", "sent SceneChanger.Changescene", "loaded VrMode", "sent ContentController.startFunction"],
            w.Order);
        Assert.Equal(new HostMessage(HostObjects.SceneChanger, "Changescene", SceneNames.VrMode), w.Session.SentLog[0]);
        var call = Assert.Single(Receiver.Calls);
        Assert.Equal((SceneNames.VrMode, "startFunction", """{"ARKey":"butterflylifecycle8","language":"fr"}"""), call);
    }

    [Fact]
    public void ChoosingAModelInARGoesThroughTheSelectorAndWaitsForThePlacementScene()
    {
        var w = new World();
        w.Session.Open(Butterfly, "es", ItemView.AR);
        w.Frames(4);

        // The selector leads to the back-end check first. This scene has no receiver in the plan,
        // so after four frames the opener is still the only message sent.
        Assert.Equal(SceneNames.SwitchARBackend, w.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(
            """{"ARKey":"butterflylifecycle8","language":"es","hasGame":"0","hasArdrawing":"0"}""",
            Assert.Single(w.Session.SentLog).Payload);
        Assert.Empty(Receiver.Calls);

        // The AR check would continue here; the host answers the scene that opens.
        w.Engine.Scenes.LoadScene(SceneNames.GroundPlane);
        w.Frames(3);
        // The ground-plane receiver takes key and language joined by an underscore, unlike the
        // JSON record used in 3D.
        Assert.Equal((SceneNames.GroundPlane, "SpawnModel", "butterflylifecycle8_es"), Assert.Single(Receiver.Calls));
    }

    [Fact]
    public void ChoosingFromAnotherSceneReturnsHomeFirstAndBackForgetsTheItem()
    {
        var w = new World();
        w.Session.Open(Butterfly, "en", ItemView.ThreeD);
        w.Frames(6);
        w.Session.Back();
        w.Frames(2);
        Assert.Equal(EntryScenes.Home, w.Engine.Scenes.ActiveScene.Name);
        Assert.Null(w.Session.OpenItem);

        // Puts the session in a scene outside the set given to it, with no item open, so that the
        // next choice has to go by way of Home.
        w.Engine.Scenes.LoadScene(SceneNames.SwitchARBackend);
        w.Frames(2);
        // Only Order is emptied, leaving the sequence of the second choice. Receiver.Calls still
        // holds the first delivery, which is why the last entry is read below.
        w.Order.Clear();
        w.Session.Open(Butterfly, "ar", ItemView.ThreeD);
        w.Frames(8);

        Assert.Equal(["loaded Home", "sent SceneChanger.Changescene", "loaded VrMode", "sent ContentController.startFunction"], w.Order);
        Assert.Equal("""{"ARKey":"butterflylifecycle8","language":"ar"}""", Receiver.Calls[^1].Payload);
    }

    [Fact]
    public void AfterBackASceneThatLoadsLaterGetsNoReceiverMessage()
    {
        var w = new World();
        w.Session.Open(Butterfly, "en", ItemView.AR);
        w.Frames(3);
        // Back comes while the item still waits for its placement scene. GroundPlane would have
        // received SpawnModel, as in the AR test above, so an empty list shows that the waiting
        // message was dropped.
        w.Session.Back();
        w.Frames(2);
        w.Engine.Scenes.LoadScene(SceneNames.GroundPlane);
        w.Frames(3);

        Assert.Empty(Receiver.Calls);
    }
}
