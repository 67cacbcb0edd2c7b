using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Platform.Device;
using Mobrel.Platform.Steps;

namespace Mobrel.Platform.Scenarios;

/// <summary>
/// Plays a scenario into an engine: an input source laid over the engine's own input, which at the start of each
/// frame applies that frame's steps (device poses and glides, faults, scripted statuses, paint strokes, host
/// messages) and adds its touches and keys to the frame's input. Frames count from the first frame it is polled.
/// </summary>
public sealed class ScenarioPlayer : IInputSource
{
    private readonly GameEngine engine;
    private readonly DeviceWorld world;
    private readonly Dictionary<int, (Vector2 Position, Vector2 Start)> fingers = new();
    private readonly List<(Key Key, int Until)> heldKeys = new();
    private readonly List<int> pendingUps = new();
    private int next;
    private Motion? motion;
    private Dictionary<int, Touch> frameTouches = new();

    private ScenarioPlayer(GameEngine engine, Scenario scenario)
    {
        this.engine = engine;
        Scenario = scenario;
        world = DevicePlatform.Of(engine);
    }

    public Scenario Scenario { get; }

    /// <summary>The scenario frame the next poll plays.</summary>
    public int Frame { get; private set; }

    public bool IsFinished { get; private set; }

    /// <summary>Raised once, after the frame in which the last step ran (or "end").</summary>
    public event Action? Finished;

    /// <summary>A "screenshot" line asks whoever runs the scenario for a screenshot into this file (a window takes it).</summary>
    public event Action<string>? ScreenshotRequested;

    /// <summary>A "quit" line asks whoever runs the scenario to quit.</summary>
    public event Action? QuitRequested;

    /// <summary>Starts playing a scenario from the next frame.</summary>
    public static ScenarioPlayer Start(GameEngine engine, Scenario scenario)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(scenario);
        var player = new ScenarioPlayer(engine, scenario);
        engine.Input.AddOverlaySource(player);
        engine.Log.Info($"Scenario '{scenario.Name}' started ({scenario.Steps.Count} steps, {scenario.Length} frames).");
        return player;
    }

    /// <summary>
    /// Loads and starts a script file. A file that cannot be read or does not
    /// follow the format is reported in the log and returns null; the app goes on without it.
    /// </summary>
    public static ScenarioPlayer? StartFromFile(GameEngine engine, string path)
    {
        try
        {
            return Start(engine, Scenario.Load(path));
        }
        catch (StepFormatException ex)
        {
            engine.Log.Error($"Scenario not started: {ex.Message}");
            return null;
        }
    }

    /// <summary>Stops playing (touches still held are released on the next frame's input).</summary>
    public void Stop()
    {
        engine.Input.RemoveOverlaySource(this);
        Finish();
    }

    public void Poll(InputSnapshot snapshot)
    {
        if (IsFinished) return;
        int frame = Frame++;
        var touches = frameTouches = new Dictionary<int, Touch>();
        foreach (int f in pendingUps)
        {
            if (fingers.Remove(f, out var held)) touches[f] = new Touch(f, held.Position, Vector2.Zero, TouchPhase.Ended) { StartPosition = held.Start };
        }
        pendingUps.Clear();
        bool end = false;
        while (next < Scenario.Steps.Count && Scenario.Steps[next].Frame <= frame)
        {
            var step = Scenario.Steps[next++];
            try
            {
                if (step.Apply(this)) end = true;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                engine.Log.Error($"Scenario '{Scenario.Name}', line {step.Line}: {ex.Message}");
            }
            if (end) break;
        }
        motion = motion?.Advance(world.Rig);
        foreach (var (f, held) in fingers)
        {
            if (!touches.ContainsKey(f)) touches[f] = new Touch(f, held.Position, Vector2.Zero, TouchPhase.Stationary) { StartPosition = held.Start };
        }
        foreach (var t in touches.Values.OrderBy(t => t.FingerId))
        {
            snapshot.Touches.Add(t);
            if (t.FingerId != 0) continue;
            snapshot.MousePosition = t.Position;
            snapshot.MouseButtons[0] = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
        heldKeys.RemoveAll(k => k.Until < frame);
        foreach (var (key, _) in heldKeys) snapshot.KeysHeld.Add(key);
        if (end || (next >= Scenario.Steps.Count && motion is null && pendingUps.Count == 0 && frame + 1 >= Scenario.Length)) Finish();
    }

    internal GameEngine Engine => engine;

    internal DeviceWorld World => world;

    // What the steps of the frame being played do, through which each step applies itself.

    /// <summary>Starts a glide or turn, or (null) stops the one under way.</summary>
    internal void Move(Motion? next) => motion = next;

    /// <summary>Holds a key for this frame and the frames after it, <paramref name="frames"/> in all.</summary>
    internal void HoldKey(Key key, int frames) => heldKeys.Add((key, Frame - 1 + frames - 1));

    /// <summary>Finger 0 down this frame and up the next.</summary>
    internal void Tap(Vector2 p)
    {
        fingers[0] = (p, p);
        frameTouches[0] = new Touch(0, p, Vector2.Zero, TouchPhase.Began);
        pendingUps.Add(0);
    }

    internal void Touch(TouchStep step)
    {
        int f = step.Finger;
        var p = step.Point;
        switch (step.Phase)
        {
            case TouchPhase.Began:
                fingers[f] = (p, p);
                frameTouches[f] = new Touch(f, p, Vector2.Zero, TouchPhase.Began);
                break;
            case TouchPhase.Moved:
                if (!fingers.TryGetValue(f, out var held)) throw new InvalidOperationException($"finger {f} is not down");
                fingers[f] = (p, held.Start);
                frameTouches[f] = new Touch(f, p, p - held.Position, TouchPhase.Moved) { StartPosition = held.Start };
                break;
            default:
                var start = fingers.Remove(f, out var lifted) ? lifted.Start : p;
                frameTouches[f] = new Touch(f, p, Vector2.Zero, TouchPhase.Ended) { StartPosition = start };
                break;
        }
    }

    internal void RequestScreenshot(string path) => ScreenshotRequested?.Invoke(path);

    internal void RequestQuit() => QuitRequested?.Invoke();

    private void Finish()
    {
        if (IsFinished) return;
        IsFinished = true;
        engine.Log.Info($"Scenario '{Scenario.Name}' finished.");
        Finished?.Invoke();
    }

    /// <summary>A glide or turn spread over frames; the device moves one step each frame, the first in the frame it starts.</summary>
    internal sealed class Motion
    {
        private readonly Vector3 fromPos, toPos;
        private readonly float fromYaw, toYaw, fromPitch, toPitch;
        private readonly int frames;
        private int done;

        public Motion(Vector3 fromPos, float fromYaw, float fromPitch, Vector3 toPos, float toYaw, float toPitch, int frames, bool shortWay)
        {
            this.fromPos = fromPos;
            this.toPos = toPos;
            this.fromYaw = fromYaw;
            // A glide to a heading turns the short way round; a turn by an angle turns by all of it.
            this.toYaw = shortWay ? fromYaw + ((toYaw - fromYaw) % 360 + 540) % 360 - 180 : toYaw;
            this.fromPitch = fromPitch;
            this.toPitch = toPitch;
            this.frames = frames;
        }

        public Motion? Advance(DeviceRig rig)
        {
            done++;
            float t = done / (float)frames;
            rig.MoveTo(Vector3.Lerp(fromPos, toPos, t), fromYaw + (toYaw - fromYaw) * t, fromPitch + (toPitch - fromPitch) * t);
            return done >= frames ? null : this;
        }
    }
}
