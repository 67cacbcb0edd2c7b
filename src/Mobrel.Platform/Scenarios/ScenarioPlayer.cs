using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Platform.Device;
using Mobrel.Platform.MarkerSdk;
using Mobrel.Platform.Paint;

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
    /// For the app's <c>--scenario FILE</c>: loads and starts a script. A file that cannot be read or does not
    /// follow the format is reported in the log and returns null; the app goes on without it.
    /// </summary>
    public static ScenarioPlayer? StartFromFile(GameEngine engine, string path)
    {
        try
        {
            return Start(engine, Scenario.Load(path));
        }
        catch (ScenarioFormatException ex)
        {
            engine.Log.Error($"Scenario not started: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Starts the script named by <c>--scenario FILE</c> among the program's arguments, if any. A missing file name
    /// or a bad file is reported in the log and returns null.
    /// </summary>
    public static ScenarioPlayer? StartFromArguments(GameEngine engine, IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] != "--scenario") continue;
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                engine.Log.Error("Scenario not started: --scenario needs the path of a scenario file.");
                return null;
            }
            return StartFromFile(engine, args[i + 1]);
        }
        return null;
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
        var touches = new Dictionary<int, Touch>();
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
                if (Apply(step, touches)) end = true;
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

    private bool Apply(ScenarioStep step, Dictionary<int, Touch> touches)
    {
        var n = step.Numbers;
        var w = step.Words;
        switch (step.Verb)
        {
            case ScenarioVerb.Pose:
                motion = null;
                world.Rig.Set(new Vector3(n[0], n[1], n[2]), n[3], n[4]);
                break;
            case ScenarioVerb.LookAt:
                motion = null;
                world.Rig.LookAt(new Vector3(n[0], n[1], n[2]), new Vector3(n[3], n[4], n[5]));
                break;
            case ScenarioVerb.Glide:
                motion = new Motion(world.Rig.Position, world.Rig.Yaw, world.Rig.Pitch, new Vector3(n[1], n[2], n[3]), n[4], n[5], (int)n[0], shortWay: true);
                break;
            case ScenarioVerb.Turn:
                motion = new Motion(world.Rig.Position, world.Rig.Yaw, world.Rig.Pitch, world.Rig.Position, world.Rig.Yaw - n[1], world.Rig.Pitch + n[2], (int)n[0], shortWay: false);
                break;
            case ScenarioVerb.Tap:
            {
                var p = w.Length > 0 ? new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.5f) : new Vector2(n[0], n[1]);
                fingers[0] = (p, p);
                touches[0] = new Touch(0, p, Vector2.Zero, TouchPhase.Began);
                pendingUps.Add(0);
                break;
            }
            case ScenarioVerb.Press:
            {
                // Found when its frame starts, where the last frame drew it: a finger taps what it sees.
                if (!PressTarget.TryFind(engine, step.Text, out var p, out var problem)) throw new InvalidOperationException(problem);
                fingers[0] = (p, p);
                touches[0] = new Touch(0, p, Vector2.Zero, TouchPhase.Began);
                pendingUps.Add(0);
                break;
            }
            case ScenarioVerb.TouchDown:
            {
                int f = (int)n[2];
                var p = new Vector2(n[0], n[1]);
                fingers[f] = (p, p);
                touches[f] = new Touch(f, p, Vector2.Zero, TouchPhase.Began);
                break;
            }
            case ScenarioVerb.TouchMove:
            {
                int f = (int)n[2];
                if (!fingers.TryGetValue(f, out var held)) throw new InvalidOperationException($"finger {f} is not down");
                var p = new Vector2(n[0], n[1]);
                fingers[f] = (p, held.Start);
                touches[f] = new Touch(f, p, p - held.Position, TouchPhase.Moved) { StartPosition = held.Start };
                break;
            }
            case ScenarioVerb.TouchUp:
            {
                int f = (int)n[2];
                var p = new Vector2(n[0], n[1]);
                var start = fingers.Remove(f, out var held) ? held.Start : p;
                touches[f] = new Touch(f, p, Vector2.Zero, TouchPhase.Ended) { StartPosition = start };
                break;
            }
            case ScenarioVerb.Key:
                heldKeys.Add((Enum.Parse<Key>(w[0]), Frame - 1));
                break;
            case ScenarioVerb.Hold:
                heldKeys.Add((Enum.Parse<Key>(w[0]), Frame - 1 + (int)n[0] - 1));
                break;
            case ScenarioVerb.Fault:
                world.SetFault(Scenario.FaultName(w[0])!.Value, w[1] == "on");
                break;
            case ScenarioVerb.Image:
                world.SetImageLimited(w[0], w[1] == "limited");
                break;
            case ScenarioVerb.Status:
                world.ForcedPoseStatus = w[0] == "auto" ? null : new TargetStatus(Enum.Parse<Status>(w[0]), Enum.Parse<StatusInfo>(w[1]));
                break;
            case ScenarioVerb.Reset:
                world.ResetTracking();
                break;
            case ScenarioVerb.Paint:
                PaintStroke(w, n);
                break;
            case ScenarioVerb.PaintMode:
                var paint = world.Paint;
                if (w[0] == "close") paint.Close();
                else paint.Open(w.Length > 1 ? world.FindPage(w[1]) ?? throw new InvalidOperationException($"no page '{w[1]}' in the room") : null);
                break;
            case ScenarioVerb.Hud:
                world.Hud.Shown = w[0] == "on";
                break;
            case ScenarioVerb.Host:
                engine.Host.Post(w[0], w[1], step.Text);
                break;
            case ScenarioVerb.Scene:
                engine.Scenes.LoadScene(step.Text);
                break;
            case ScenarioVerb.Screenshot:
                world.RequestScreenshot(step.Text);
                break;
            case ScenarioVerb.Log:
                engine.Log.Info("Scenario: " + step.Text);
                break;
            case ScenarioVerb.End:
                return true;
            case ScenarioVerb.Quit:
                world.RequestQuit();
                return true;
        }
        return false;
    }

    private void PaintStroke(string[] w, float[] n)
    {
        var page = world.FindPage(w[0]) ?? throw new InvalidOperationException($"no page '{w[0]}' in the room");
        CrayonPalette.TryGetCrayon(w[1], out var crayon);
        CrayonPalette.TryGetSize(w[2], out var radius);
        for (int i = 0; i + 3 < n.Length; i += 2)
            PagePainter.Stroke(page, new Vector2(n[i], n[i + 1]), new Vector2(n[i + 2], n[i + 3]), crayon, radius);
        page.Texture.Apply();
    }

    private void Finish()
    {
        if (IsFinished) return;
        IsFinished = true;
        engine.Log.Info($"Scenario '{Scenario.Name}' finished.");
        Finished?.Invoke();
    }

    /// <summary>A glide or turn spread over frames; the device moves one step each frame, the first in the frame it starts.</summary>
    private sealed class Motion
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
