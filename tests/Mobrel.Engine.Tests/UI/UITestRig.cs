using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Logging;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Tests.UI;

/// <summary>An engine with a reference-sized screen (one pixel per canvas unit), a canvas and scripted input.</summary>
public sealed class UITestRig
{
    public UITestRig(int width = 1080, int height = 1920)
    {
        Engine = new GameEngine();
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        Engine.Log.AddSink(Log);
        Engine.Input.Source = Input;
        Canvas = UIFactory.Canvas(Engine);
        Events = Engine.FindObjectOfType<EventSystem>()!;
    }

    public GameEngine Engine { get; }
    public ScriptedInput Input { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public Canvas Canvas { get; }
    public EventSystem Events { get; }
    public Transform Root => Canvas.Transform;

    /// <summary>Runs until the scripted frames are used up.</summary>
    public void RunScript()
    {
        while (Input.PendingFrames > 0) Engine.Step(1f / 60f);
    }

    /// <summary>A coloured box at a fixed place (canvas units, bottom-left anchored) under a parent.</summary>
    public Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = UIFactory.Element(parent, name, new Vector2(w, h));
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        return rt.SceneObject.AddComponent<Image>();
    }
}
