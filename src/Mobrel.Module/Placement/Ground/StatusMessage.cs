using Mobrel.Engine.Core;
using Mobrel.Engine.Routines;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;

namespace Mobrel.Module.Placement.Ground;

/// <summary>
/// The status line of the AR scenes: one text overlay, made from the built-in resource "StatusMessage" on first
/// use, that shows a message steadily or lets it fade out.
/// </summary>
/// <remarks>
/// Once the overlay has been destroyed, nothing brings it back for the rest of its scene: components that say
/// something while the scene is torn down must not make a new overlay. A scene opened afterwards makes its own, so
/// a second visit to the scene has its status lines again.
/// </remarks>
public sealed class StatusMessage : Behaviour
{
    public const string ResourcePath = "StatusMessage";

    /// <summary>Seconds a fading message stays fully shown before it fades.</summary>
    public const float FadeDelaySeconds = 1f;

    private static StatusMessage? sStatusMessage;
    private static bool sIsDestroyed;
    // The scene whose overlay was destroyed: the flag holds only while that scene is open.
    private static Scene? sDestroyedIn;

    private CanvasGroup? mCanvasGroup;
    private Text? mMessage;
    private bool mInitialized;
    private Routine? mCoroutine;
    private Scene? homeScene;

    /// <summary>The text on screen (empty when none).</summary>
    public string Text => mMessage?.Content ?? "";

    /// <summary>The overlay's opacity.</summary>
    public float Opacity => mCanvasGroup?.Alpha ?? 0f;

    public static void ResetStatics()
    {
        sStatusMessage = null;
        sIsDestroyed = false;
        sDestroyedIn = null;
    }

    /// <summary>The engine's overlay, made on first use; none once it was destroyed in the open scene, or without the resource.</summary>
    /// <summary>
    /// The status line of <paramref name="engine"/> shows a message now; asking does not create the overlay. Another
    /// engine's overlay (engines side by side, in tests) says nothing about this one's.
    /// </summary>
    public static bool IsShowingIn(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // One read: another engine's thread may replace the cache meanwhile.
        var cached = sStatusMessage;
        var m = cached is not null && cached.Engine == engine ? cached : engine.FindObjectOfType<StatusMessage>();
        return m is { IsDestroyed: false } && m.Text.Length > 0 && m.Opacity > 0f;
    }

    public static StatusMessage? Instance(GameEngine engine)
    {
        if (sIsDestroyed)
        {
            if (sDestroyedIn is not null && ReferenceEquals(sDestroyedIn, engine.Scenes.ActiveScene)) return null;
            sIsDestroyed = false;
            sDestroyedIn = null;
        }
        var current = sStatusMessage;
        if (current is not null && !current.IsDestroyed && !current.IsMarkedForDestroy && current.Engine == engine && current.SceneObject.IsLive)
            return current;
        // Engines side by side (tests) each keep their own overlay: look for this engine's before making one.
        var existing = engine.FindObjectOfType<StatusMessage>();
        if (existing is not null && existing.mInitialized && !existing.IsMarkedForDestroy)
        {
            sStatusMessage = existing;
            return existing;
        }
        var template = engine.Resources.Load<SceneObject>(ResourcePath);
        if (template is null) return null;
        var overlay = engine.Instantiate(template);
        var message = overlay.GetComponent<StatusMessage>() ?? overlay.AddComponent<StatusMessage>();
        message.Initialize();
        sStatusMessage = message;
        return message;
    }

    /// <summary>
    /// Shows <paramref name="message"/>: steadily (an empty one hides the overlay), or fully for a second and then
    /// fading out. A fading message never replaces one already on screen.
    /// </summary>
    public static void Display(GameEngine engine, string message, bool fadeOut)
    {
        var overlay = Instance(engine);
        if (overlay is null) return;
        overlay.Show(message ?? "", fadeOut);
    }

    /// <summary>
    /// The opacities of a fade, one a frame after the first second: 1.0, 0.9 … 0.0, eleven steps. Counted in whole
    /// tenths; summing 0.1 in single precision falls below zero before it reaches 0.0 and gives ten.
    /// </summary>
    public static IEnumerable<float> FadeSteps()
    {
        for (int tenths = 10; tenths >= 0; tenths--) yield return tenths / 10f;
    }

    protected override void OnCreate() => Initialize();

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(sStatusMessage, this)) return;
        sIsDestroyed = true;
        sDestroyedIn = homeScene;
        sStatusMessage = null;
    }

    private void Initialize()
    {
        if (mInitialized) return;
        homeScene = SceneObject.Scene;
        mCanvasGroup = GetComponentInChildren<CanvasGroup>(includeInactive: true);
        if (mCanvasGroup is not null) mCanvasGroup.Alpha = 0f;
        mMessage = GetComponentInChildren<Text>(includeInactive: true);
        if (mMessage is not null) mMessage.Content = "";
        mInitialized = true;
        // The desktop has no notch or rounded corners, so there is no safe area to keep the panel inside.
    }

    private void Show(string message, bool fadeOut)
    {
        if (fadeOut && Text.Length > 0) return;
        if (mCoroutine is not null) StopRoutine(mCoroutine);
        mCoroutine = null;
        if (mMessage is not null) mMessage.Content = message;
        if (!fadeOut)
        {
            SetOpacity(message.Length > 0 ? 1f : 0f);
            return;
        }
        SetOpacity(1f);
        mCoroutine = StartRoutine(Fade());
    }

    private IEnumerator<Wait?> Fade()
    {
        yield return Wait.Seconds(FadeDelaySeconds);
        foreach (var a in FadeSteps())
        {
            SetOpacity(a);
            yield return Wait.NextFrame;
        }
        if (mMessage is not null) mMessage.Content = "";
        mCoroutine = null;
    }

    private void SetOpacity(float a)
    {
        if (mCanvasGroup is not null) mCanvasGroup.Alpha = a;
    }
}
