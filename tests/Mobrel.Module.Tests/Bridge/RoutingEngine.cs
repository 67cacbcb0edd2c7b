using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Module.Bridge;

namespace Mobrel.Module.Tests.Bridge;

/// <summary>An engine whose catalogue holds a start scene with the selector and every routed scene, empty.</summary>
internal sealed class RoutingEngine
{
    public const string Start = "Start";
    public const string SelectorObject = "SceneSelector";

    public static readonly string[] Routed =
    [
        SceneNames.FrogGame, SceneNames.ARDrawing, SceneNames.SwitchARBackend, SceneNames.ARSurface,
        SceneNames.GroundPlane, SceneNames.VrMode,
    ];

    public RoutingEngine(Action<Engine.Scenes.SceneContext>? start = null)
    {
        Engine.Log.AddSink(Log);
        Engine.Scenes.Catalog.Register(Start, ctx =>
        {
            ctx.Create(SelectorObject).AddComponent<SelectGameScene>();
            start?.Invoke(ctx);
        });
        foreach (var name in Routed) Engine.Scenes.Catalog.Register(name, ctx => ctx.Create("Marker of " + name));
        Engine.Scenes.LoadScene(Start);
        Engine.Step(1f / 60f);
    }

    public GameEngine Engine { get; } = new(new EngineOptions { RandomSeed = 1 });

    public MemoryLogSink Log { get; } = new();

    public string Active => Engine.Scenes.ActiveScene.Name;

    /// <summary>Posts a host message and runs the frames it takes to be delivered and for a scene load to apply.</summary>
    public void Send(string objectName, string operation, string payload)
    {
        Engine.Host.Post(objectName, operation, payload);
        Engine.Run(2);
    }
}
