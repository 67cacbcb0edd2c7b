using Mobrel.Desktop.Demo;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Raylib.Hosting;

// Until the host shell takes over, the app opens the window's demo scene.
var engine = new GameEngine();
engine.Log.AddSink(new ConsoleLogSink());
DemoScene.Register(engine);
engine.Scenes.LoadScene(DemoScene.Name);
return RaylibApp.Run(engine, args);
