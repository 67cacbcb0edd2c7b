using System.Globalization;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.UI;
using Mobrel.Module.Content;

namespace Mobrel.Module.Animation;

/// <summary>
/// Lets the child step through the numbered animation states of the loaded model ("1" to "N", "0" being the pose
/// before the first step) with a next button, shows "k/N", and winds everything back with a reset button. The
/// content controller says when a model has arrived; the animator is then looked for on the model.
/// </summary>
/// <remarks>
/// <para>Discovery and the counter follow each model: when the first child of <see cref="ankerPlacement"/> is a
/// different object than last time, the search starts again and the counter goes back to the first step. A model
/// without an animator therefore disables the buttons for that model only, and the next model starts at step 1.</para>
/// <para>A model that arrives hidden (the AR scenes show it only once it is placed or previewed) is searched when
/// it is shown: until then discovery waits, and the buttons stay disabled. The search itself looks at active
/// objects only, so what the child cannot see does not count.</para>
/// <para>The buttons are disabled from the start until an animator is found; a controller with one clip enables
/// them too (its single step, state "1", can be played), one with no clip disables them.</para>
/// </remarks>
public sealed class PlayAnimations : Behaviour, IContentArrivalListener
{
    public const string NEXT_BUTTON_TAG = ModuleTags.NextButton;
    public const string RESET_BUTTON_TAG = ModuleTags.ResetButton;

    /// <summary>How far each state is advanced by hand while winding back.</summary>
    public const float RESET_ADVANCE_SECONDS = 0.5f;

    public Animator? animator;
    public SceneObject? ankerPlacement;

    /// <summary>Set true by the content controller when a model arrives.</summary>
    public bool isContentLoaded { get; set; }

    public int clipIndex = 1;
    public Button? nextButton;
    public Button? resetButton;
    public int parameterCount;
    public Text? AnimationCountText;
    public bool isHasAnimator;

    // The model discovery last looked at; a different one starts discovery and the counter afresh.
    private SceneObject? model;

    /// <summary>True while an animator of the current model is held and it has at least one step.</summary>
    public bool HasSteps => Alive(animator) && parameterCount > 0;

    protected override void Start()
    {
        isHasAnimator = true;
        if (nextButton is null || resetButton is null)
        {
            nextButton = FindButton(NEXT_BUTTON_TAG);
            nextButton?.OnClick.AddListener(PlayNextClip);
            resetButton = FindButton(RESET_BUTTON_TAG);
            resetButton?.OnClick.AddListener(ResetAnimation);
        }
        // Nothing to step through until a model with an animator is here.
        SetButtons(false);
        ShowCounter("");
    }

    protected override void Update()
    {
        var current = FirstModel();
        if (current != model)
        {
            // The model that discovery knew is gone (or replaced): wait for, or look at, the new one.
            if (model is not null && current is null) isContentLoaded = false;
            model = current;
            Forget();
        }
        if (Alive(animator) || !isContentLoaded || !isHasAnimator) return;
        if (model is not null && !model.ActiveInHierarchy) return;
        Discover();
    }

    /// <summary>The next button's action: plays the next step and shows its number.</summary>
    public void PlayNextClip()
    {
        if (clipIndex > parameterCount) return;
        ShowCounter(Counter(clipIndex));
        Engine.Log.Info(parameterCount.ToString(CultureInfo.InvariantCulture) + "    " + clipIndex.ToString(CultureInfo.InvariantCulture));
        if (Alive(animator)) animator.Play(clipIndex.ToString(CultureInfo.InvariantCulture), 0, 0f);
        clipIndex++;
    }

    /// <summary>The reset button's action: passes through the end poses of the steps in reverse, to state "0".</summary>
    public void ResetAnimation()
    {
        clipIndex = 1;
        ShowCounter(Counter(0));
        if (!Alive(animator)) return;
        for (int i = parameterCount - 1; i >= 0; i--)
        {
            animator.Play(i.ToString(CultureInfo.InvariantCulture), 0, 1f);
            animator.Update(RESET_ADVANCE_SECONDS);
        }
    }

    private void Discover()
    {
        var found = model?.GetComponentInChildren<Animator>();
        var controller = found?.Controller;
        if (found is null || controller is null)
        {
            isHasAnimator = false;
            SetButtons(false);
            ShowCounter("");
            Engine.Log.Info(model is null
                ? "PlayAnimations: no model under the anchor; the steps stay off."
                : $"PlayAnimations: {LogText.Quoted(model.Name)} has no animator; the steps stay off.");
            return;
        }
        animator = found;
        int c = controller.AnimationClips.Count;
        parameterCount = c >= 2 ? c - 1 : c;
        SetButtons(c >= 1);
        ShowCounter(c >= 1 ? Counter(0) : "");
    }

    private void Forget()
    {
        animator = null;
        isHasAnimator = true;
        clipIndex = 1;
        parameterCount = 0;
        SetButtons(false);
        ShowCounter("");
    }

    private SceneObject? FirstModel()
    {
        if (ankerPlacement is null || !SceneObject.Alive(ankerPlacement)) return null;
        var t = ankerPlacement.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            // A model destroyed by the next load stays a child until the end of its frame.
            var child = t.GetChild(i).SceneObject;
            if (!child.IsMarkedForDestroy && !child.IsDestroyed) return child;
        }
        return null;
    }

    private Button? FindButton(string tag)
    {
        var button = Engine.FindWithTag(tag)?.GetComponent<Button>();
        if (button is null) Engine.Log.Error($"PlayAnimations: no active button tagged {tag}.");
        return button;
    }

    private void SetButtons(bool interactable)
    {
        if (nextButton is { IsDestroyed: false }) nextButton.Interactable = interactable;
        if (resetButton is { IsDestroyed: false }) resetButton.Interactable = interactable;
    }

    private void ShowCounter(string text)
    {
        if (AnimationCountText is { IsDestroyed: false }) AnimationCountText.Content = text;
    }

    private string Counter(int step) =>
        step.ToString(CultureInfo.InvariantCulture) + "/" + parameterCount.ToString(CultureInfo.InvariantCulture);
}
