using System.Collections;
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Routines;
using Mobrel.Engine.UI;

namespace Mobrel.Module.Bridge;

/// <summary>
/// The splash: the picture grows gently over the app's first ten seconds while a timer waits to open the next
/// scene.
/// </summary>
public sealed class SplashTimer : Behaviour
{
    /// <summary>How long the app's first moments take to grow the picture to its full size.</summary>
    public const float GrowSeconds = 10f;

    /// <summary>The splash picture.</summary>
    public Image? PanelImage;

    /// <summary>Seconds before <see cref="NewLevel"/> opens.</summary>
    public float delay;

    /// <summary>The scene to open next.</summary>
    public string NewLevel = "";

    protected override void Start() => StartRoutine(LoadAfterDelay());

    protected override void Update()
    {
        if (PanelImage is null || PanelImage.IsDestroyed) return;
        float s = ScaleAt(Engine.Time.Time);
        PanelImage.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>The picture's scale t seconds after the app started: 1 growing to 1.5 at ten seconds, then 1.5 (1 before the start).</summary>
    public static float ScaleAt(float t) => float.IsNaN(t) ? 1f : 1f + 0.5f * Math.Clamp(t / GrowSeconds, 0f, 1f);

    private IEnumerator<Wait?> LoadAfterDelay()
    {
        yield return Wait.Seconds(delay);
        Engine.Scenes.LoadScene(NewLevel);
    }
}
