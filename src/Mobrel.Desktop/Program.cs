using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;

// Placeholder entry until the window and the host shell land: runs the headless engine for a moment.
var engine = new GameEngine();
engine.Log.AddSink(new ConsoleLogSink());
engine.Scenes.Catalog.Register("Demo", ctx => ctx.Create("Hello"));
engine.Scenes.LoadScene("Demo");
engine.Run(3);
Console.WriteLine($"Mobrel engine ran {engine.Time.FrameCount} frames of scene '{engine.Scenes.ActiveScene.Name}'.");
