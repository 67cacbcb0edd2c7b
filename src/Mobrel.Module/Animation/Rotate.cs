using System.Globalization;
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Rendering;

namespace Mobrel.Module.Animation;

/// <summary>
/// Spins a display object about its own axes at a speed the host sets, and tells the host each time a finger
/// coming down on the screen lands on something with a collider.
/// </summary>
public sealed class Rotate : Behaviour
{
    /// <summary>The one text the module sends to the host.</summary>
    public const string TOUCHED_MESSAGE = "The cube feels touched.";

    /// <summary>Degrees per second for a speed of 1.</summary>
    public const float DEGREES_PER_UNIT = 120f;

    /// <summary>Speed about each axis, in units of <see cref="DEGREES_PER_UNIT"/> per second.</summary>
    public Vector3 RotateAmount;

    protected override void Start() => RotateAmount = Vector3.Zero;

    /// <summary>
    /// Host receiver: the speed as a decimal number with a dot ("2.5"), whatever the device's language; anything
    /// else is refused and the speed stays.
    /// </summary>
    public void SetRotationSpeed(string message)
    {
        var text = message?.Trim() ?? "";
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            Engine.Log.Error($"Rotate: {LogText.Quoted(message)} is not a number; the speed stays {RotateAmount.X.ToString(CultureInfo.InvariantCulture)}.");
            return;
        }
        RotateAmount = new Vector3(v, v, v);
    }

    protected override void Update()
    {
        if (RotateAmount != Vector3.Zero) Transform.Rotate(RotateAmount * (Engine.Time.DeltaTime * DEGREES_PER_UNIT));

        var touches = Engine.Input.Touches;
        Camera? camera = null;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase != TouchPhase.Began) continue;
            camera ??= Engine.FindMainCamera<Camera>();
            if (camera is null) return;
            if (Engine.Physics.Raycast(camera.ScreenPointToRay(touches[i].Position), out _)) Engine.Host.SendToHost(TOUCHED_MESSAGE);
        }
    }
}
