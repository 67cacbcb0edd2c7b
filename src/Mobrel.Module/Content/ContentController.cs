using System.Collections;
using Mobrel.Engine.Core;
using Mobrel.Engine.Json;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Routines;
using Mobrel.Module.Bridge;

namespace Mobrel.Module.Content;

/// <summary>
/// Turns a request for a content key and a language into a model in the scene: one load at a time, the previous
/// model cleared, the bundle fetched by <see cref="api"/>, the model handed to the scene's placement and switched
/// to the language. In "VrMode" the model is shown at once and the scanning hint is skipped.
/// </summary>
/// <remarks>
/// A failed download reopens the gate: the spinner gives way to <see cref="failureMessage"/> and a later request is
/// accepted, so a child whose network came back can simply try again.
/// </remarks>
public sealed class ContentController : Behaviour
{
    /// <summary>How long the scanning hint stays up after a model arrives.</summary>
    public const float ScanHintSeconds = 4f;

    /// <summary>The host's message to <see cref="startFunction"/>.</summary>
    public sealed class MyDataModel
    {
        public string? ARKey;
        public string? language;
    }

    /// <summary>Set true every time a model arrives, in any scene; nothing here sets it back.</summary>
    public static bool onContentLoaded;

    public API? api;
    public IContentPlacementTarget? productPlacement;
    public IContentArrivalListener? playAnimationScript;

    /// <summary>The ready gate: true while no download is running.</summary>
    public bool isContentLoaded = true;

    public SceneObject? spinnerLoading;
    public SceneObject? scanAnimationObj;
    public SceneObject? pannelBG;
    public SceneObject? anchorPlacement;
    public List<SceneObject> planeChildren = new();
    public string? lng;

    /// <summary>A short friendly message shown in place of the spinner when a download fails; may be absent.</summary>
    public SceneObject? failureMessage;

    /// <summary>How far the running download has come, for the loading ring in place of the spinner.</summary>
    public LoadProgress Progress { get; } = new();

    /// <summary>
    /// Set by a scene that shows the model itself instead of placing it (the viewer, "VrMode"): the model is shown as
    /// soon as it arrives and the scan hint never appears.
    /// </summary>
    public bool showsModelOnArrival;

    /// <summary>The content key of the last accepted request, for <see cref="RetryLastLoad"/>.</summary>
    public string? requestedKey;

    /// <summary>Forgets the process-wide value; for tests that run many scenes in one process.</summary>
    public static void ResetStatics() => onContentLoaded = false;

    /// <summary>Host receiver: reads the key and the language and loads that content.</summary>
    public void startFunction(string message)
    {
        MyDataModel data;
        try
        {
            data = JsonRecords.Read<MyDataModel>(message);
        }
        catch (JsonRecordException ex)
        {
            Engine.Log.Error($"ContentController: the host message could not be read ({LogText.Outside(ex.Message)}); nothing is loaded.");
            return;
        }
        LoadContent(data.ARKey ?? "", data.language);
    }

    /// <summary>Requests the model of content key <paramref name="name"/> in <paramref name="language"/>.</summary>
    public void LoadContent(string name, string? language)
    {
        Engine.Log.Info("load putside");
        if (!isContentLoaded)
        {
            Engine.Log.Info("load content else called");
            return;
        }
        Engine.Log.Info("load content called");
        DestroyAllChildren();
        if (api is null || api.IsDestroyed)
        {
            Engine.Log.Error("ContentController has no downloader; nothing is loaded.");
            return;
        }
        failureMessage?.SetActive(false);
        HideScanHint();
        spinnerLoading?.SetActive(true);
        // The gate closes before the download starts, so a download that fails at once still reopens it. What is no
        // language tag (a path, a sentence) switches nothing: the host's language follower has said so.
        lng = LanguageTag.IsValid(language) ? language : null;
        requestedKey = name ?? "";
        isContentLoaded = false;
        api.GetBundleObject(name ?? "", OnContentLoaded, Transform, OnContentFailed, Progress);
    }

    /// <summary>The failure card's "Try again": asks for the last key and language once more.</summary>
    public void RetryLastLoad()
    {
        if (requestedKey is null) return;
        LoadContent(requestedKey, lng);
    }

    /// <summary>Collects, depth-first and parent first, every object under <paramref name="parent"/> whose name holds "Plane".</summary>
    public void SearchForPlaneChildren(Transform parent)
    {
        if (parent.SceneObject.Name.Contains("Plane", StringComparison.Ordinal)) planeChildren.Add(parent.SceneObject);
        for (int i = 0; i < parent.ChildCount; i++) SearchForPlaneChildren(parent.GetChild(i));
    }

    /// <summary>Leaves each language plane with the one material whose name holds the code (case folded).</summary>
    public void ChangeMaterialLanguage(string? selectedLanguage)
    {
        if (selectedLanguage is null) return;
        var code = selectedLanguage.ToLowerInvariant();
        foreach (var plane in planeChildren)
        {
            if (!SceneObject.Alive(plane)) continue;
            var renderer = plane.GetComponent<MeshRenderer>();
            if (renderer is null) continue;
            var chosen = LanguageMaterial.Choose(renderer.Materials, code);
            if (chosen is not null) renderer.Materials = [chosen];
        }
    }

    // A language plane with a slot per language (looked at before the switch leaves one) is the model's name
    // plate: it faces the child and floats over the model. A plane with a single material is the model's own.
    private void KeepNamePlatesReadable(SceneObject content)
    {
        foreach (var plane in planeChildren)
        {
            if (!SceneObject.Alive(plane) || plane.GetComponent<NamePlate>() is not null) continue;
            if (!plane.Transform.IsChildOf(content.Transform)) continue;
            if (plane.GetComponent<MeshRenderer>() is not { Materials.Count: > 1 }) continue;
            plane.AddComponent<NamePlate>().model = content;
        }
    }

    private void DestroyAllChildren()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Engine.Destroy(Transform.GetChild(i).SceneObject);
    }

    private void OnContentLoaded(SceneObject content)
    {
        spinnerLoading?.SetActive(false);
        isContentLoaded = true;
        onContentLoaded = true;
        content.SetActive(showsModelOnArrival);
        scanRoutine = StartRoutine(SetActiveCoroutine());
        productPlacement?.Loadcontent(content);
        if (playAnimationScript is not null) playAnimationScript.isContentLoaded = true;
        planeChildren.Clear();
        if (anchorPlacement is not null) SearchForPlaneChildren(anchorPlacement.Transform);
        KeepNamePlatesReadable(content);
        ChangeMaterialLanguage(lng);
        Engine.Log.Info($"Content loaded: {LogText.Outside(content.Name)} ({planeChildren.Count} language planes, language {(lng is null ? "unchanged" : LogText.Outside(lng))})");
    }

    private void OnContentFailed()
    {
        // Reopening the gate lets the child try again; the failure's own reason is already in the log.
        isContentLoaded = true;
        spinnerLoading?.SetActive(false);
        // The failure card and its Try again are all the child needs to see: no scanning card over them.
        HideScanHint();
        failureMessage?.SetActive(true);
    }

    // The scanning card of an earlier model, if it is still up, goes with its routine.
    private Routine? scanRoutine;

    private void HideScanHint()
    {
        StopRoutine(scanRoutine);
        scanRoutine = null;
        scanAnimationObj?.SetActive(false);
        pannelBG?.SetActive(false);
    }

    private IEnumerator<Wait?> SetActiveCoroutine()
    {
        if (showsModelOnArrival) yield break;
        scanAnimationObj?.SetActive(true);
        pannelBG?.SetActive(true);
        yield return Wait.Seconds(ScanHintSeconds);
        scanAnimationObj?.SetActive(false);
        pannelBG?.SetActive(false);
    }
}
