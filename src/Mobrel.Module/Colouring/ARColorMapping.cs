using System.Collections;
using System.Globalization;
using System.Numerics;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Routines;
using Mobrel.Engine.UI;
using Mobrel.Engine.Web;
using Mobrel.Module.Content;
using Mobrel.Module.Placement.Surface;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Module.Colouring;

/// <summary>
/// The colouring session of "ARDrawing". The host names the page; when the camera finds that printed page its
/// colouring bundle is fetched, the model is put on the page with an invisible page-sized box, and the model
/// follows the page while it is tracked. <see cref="Play"/> takes the child's colours from the camera into the
/// model's texture and the time that took is shown in milliseconds.
/// </summary>
/// <remarks>
/// The tracked-image manager and the AR session may live on a session keeper that outlives the scene. A reference
/// set in the scene may point at a second keeper that removed itself in its first frame: such references are
/// replaced by the surviving one, and every handler this component adds to the manager is removed with it.
/// </remarks>
public sealed class ARColorMapping : Behaviour
{
    public const string ColoringTag = ModuleTags.Coloring;
    public const string DownloadFailedLog = "Failed to download asset bundle from URL: ";
    public const string NoBundleLog = "Failed to load asset bundle.";
    public const string NoTemplateLog = "Failed to load game object from asset bundle.";
    public const string ResetLog = "AR Session Reset";

    /// <summary>Seconds a colouring bundle may take to arrive before its download is stopped.</summary>
    public const float DefaultDownloadTimeoutSeconds = 60f;

    /// <summary>The page box's thickness in metres: paper-thin, so it is the page rectangle.</summary>
    public const float BoxThickness = 0.001f;

    public ArTrackedImageManager? imageManager;

    /// <summary>Base URL of the colouring bundles, ending in "/".</summary>
    public string serverURL = "";

    /// <summary>Handed to the rectifier in its height position.</summary>
    public int realWidth = 1024;

    /// <summary>Handed to the rectifier in its width position.</summary>
    public int realHeight = 1024;

    public Dictionary<string, SceneObject> imageToModelMap = new(StringComparer.Ordinal);
    public SceneObject? arContents;
    public SceneObject? drawObj;
    public SceneObject? cube;
    public bool isStart;
    public bool isEnd;
    public Text? timeText;
    public float time;
    public ArSession? arSession;
    public string? serverImgName;

    /// <summary>How far the page's bundle download has come, for a loading ring while the child waits.</summary>
    public LoadProgress Progress { get; } = new();

    /// <summary>Seconds a page's bundle may take to arrive; then the download is stopped and logged as failed.</summary>
    public float downloadTimeoutSeconds = DefaultDownloadTimeoutSeconds;

    /// <summary>A friendly card with "Try again", shown when a page's bundle could not be fetched; may be absent.</summary>
    public SceneObject? failureMessage;

    private readonly Action<TrackedImagesChangedEventArgs> onChanged;

    // Pages whose bundle is being fetched, with how many fetches are in flight for each.
    private readonly Dictionary<string, int> loadingCounts = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);

    // The colours each page's model last wore (its own material): a further copy of the model, loaded when the page
    // is found again, puts them on at once instead of the printed white.
    private readonly Dictionary<string, Material> colouredMaterials = new(StringComparer.Ordinal);
    private ArTrackedImageManager? registeredWith;
    private int registrations;
    private Texture2D? appliedTexture;
    private FailedPage? lastFailed;

    // What a failed download needs to run again from "Try again": the page as it was found.
    private sealed record FailedPage(string Url, string Name, float Width, float Height, ArTrackedImage Image);

    public ARColorMapping() => onChanged = OnTrackedImagesChanged;

    /// <summary>The page name of <see cref="arContents"/>, the model loaded last.</summary>
    public string? CurrentPage { get; internal set; }

    /// <summary>
    /// The renderer the colours of <paramref name="model"/> go on (the first under its object tagged "coloring" whose
    /// material takes a picture), or null.
    /// </summary>
    public static MeshRenderer? ColouredRendererOf(SceneObject model) => ColourableRenderer(model);

    /// <summary>
    /// Puts a live page on <paramref name="renderer"/> (of the model of <paramref name="page"/>): its own material
    /// wearing <paramref name="live"/>, which the page's further copies then wear too. Nothing is made when it wears it already.
    /// </summary>
    public void WearLivePage(MeshRenderer renderer, string page, Texture2D live)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(page);
        if (renderer.Material is not { } shared || ReferenceEquals(shared.MainTexture, live)) return;
        var own = shared.Clone();
        own.SetTexture(Material.MainTexProperty, live);
        renderer.Material = own;
        colouredMaterials[page] = own;
    }

    /// <summary>How many times the change handler is registered with the tracked-image manager.</summary>
    public int HandlerRegistrations => registrations;

    protected override void Start() => arSession = FindSession();

    /// <summary>Host message: the page image's name (plain text). Starts reacting to tracked images.</summary>
    public void StartDrawing(string objName)
    {
        serverImgName = objName;
        var manager = ImageManager();
        if (manager is null)
        {
            Engine.Log.Error("ARColorMapping: there is no tracked-image manager in the scene, so no page can be found.");
            return;
        }
        if (!ReferenceEquals(manager, registeredWith)) Unregister();
        manager.TrackedImagesChanged += onChanged;
        registeredWith = manager;
        registrations++;
        Engine.Log.Info($"ARColorMapping: looking for the page {LogText.Quoted(objName)}.");
        // The page may be in view already (a page is found within a few frames, and the host names it after the
        // scene has loaded): its "added" has gone by, so it counts as found now, once, unless its model is there
        // or on its way.
        var tracked = manager.Trackables;
        for (int i = 0; i < tracked.Count; i++)
        {
            var image = tracked[i];
            if (!Alive(image) || image.IsMarkedForDestroy || image.TrackingState == TrackingState.None) continue;
            var name = image.ReferenceImage.Name;
            if (!string.Equals(name, objName, StringComparison.Ordinal) || loading.Contains(name)) continue;
            if (imageToModelMap.TryGetValue(name, out var known) && SceneObject.Alive(known)) continue;
            Engine.Log.Info($"ARColorMapping: the page {LogText.Quoted(name)} is in view already.");
            HandleAddedImage(image);
        }
    }

    /// <summary>Host message: resets the AR session (the text is ignored).</summary>
    public void ResetARSession(string objName)
    {
        if (!Alive(arSession) || arSession.IsMarkedForDestroy || arSession.SceneObject.IsMarkedForDestroy) arSession = FindSession();
        if (arSession is null) return;
        arSession.Reset();
        Engine.Log.Info(ResetLog);
    }

    /// <summary>Takes the colours of the page into the model (a screen control or the host calls it).</summary>
    public void Play()
    {
        isStart = true;
        if (!SceneObject.Alive(cube) || !SceneObject.Alive(arContents)) return;
        var manager = MobrelManager.Instance(Engine);
        if (manager is null)
        {
            Engine.Log.Error("ARColorMapping: the scene has no MobrelManager, so the page cannot be captured.");
            return;
        }
        var model = arContents!;
        if (ColourableRenderer(model) is null)
        {
            // Capturing and rectifying would end in nothing on the model: say so instead, once a press.
            Engine.Log.Error($"ARColorMapping: {NothingToColour(model)}; the colours are not taken.");
            return;
        }
        // The capture's file waits until the colours are made from it: both files are written after them.
        var files = CaptureFiles.Of(Engine);
        files.Hold();
        try
        {
            var corners = manager.CalculateMarkerImageVertex(cube!);
            var capture = ScreenShot.GetScreenShot(model);
            if (capture is null)
            {
                files.Release();
                return;
            }
            // Crossed on purpose: the width setting goes where the rectifier takes its height, and the other way.
            manager.ProcessColoredMapTexture(capture, corners, realWidth, realHeight, texture => OnColoredTexture(model, texture));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            files.Release();
            Engine.Log.Error($"ARColorMapping: the colours could not be taken ({ex.GetType().Name}: {LogText.Outside(ex.Message)}).");
        }
    }

    /// <summary>"Try again" of the failure card: fetches the page whose download failed last once more.</summary>
    public void RetryDownload()
    {
        failureMessage?.SetActive(false);
        if (lastFailed is not { } page) return;
        lastFailed = null;
        StartRoutine(LoadAndInstantiateBundle(page.Url, page.Name, page.Width, page.Height, page.Image));
    }

    /// <summary>The page box: a box primitive under <paramref name="parentObj"/>, the page's size in world terms.</summary>
    public SceneObject CreateCubeForARTarget(SceneObject parentObj, float targetWidth, float targetHeight)
    {
        ArgumentNullException.ThrowIfNull(parentObj);
        var box = Engine.CreateObject("Page Box", parentObj.Transform);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Box();
        renderer.Material = MobrelManager.Instance(Engine)?.transparentMat;
        box.Transform.LocalPosition = Vector3.Zero;
        box.Transform.LocalRotation = Quaternion.Identity;
        // A template modelled at another scale than 1 would scale the page box with it; divide it out so the box
        // is the printed page in metres and its corners fall on the page's corners.
        var s = parentObj.Transform.LossyScale;
        box.Transform.LocalScale = new Vector3(Divide(targetWidth, s.X), Divide(BoxThickness, s.Y), Divide(targetHeight, s.Z));
        return box;
    }

    /// <summary><see cref="serverURL"/> + the page name + "-" + the platform.</summary>
    public string ConstructBundleURL(string imgName) => BundleAddress.For(serverURL, imgName, Engine.PlatformName);

    protected override void Update()
    {
        if (isStart) time += Engine.Time.DeltaTime;
        if (isEnd)
        {
            if (timeText is not null) timeText.Content = DurationText(time);
            time = 0;
            isEnd = false;
        }
    }

    protected override void OnDestroy() => Unregister();

    /// <summary>
    /// The duration label's text: milliseconds to a tenth (more digits would be noise of the frame clock), invariant
    /// digits, no trailing zeros, then "ms" with no space: 1.5 s is "1500ms", a frame at 60 Hz "16.7ms".
    /// </summary>
    public static string DurationText(float seconds) =>
        Math.Round(seconds * 1000.0, 1, MidpointRounding.AwayFromZero).ToString("0.#", CultureInfo.InvariantCulture) + "ms";

    private void OnTrackedImagesChanged(TrackedImagesChangedEventArgs eventArgs)
    {
        // By index: a foreach over the lists' interface would box an enumerator in every tracked frame.
        var added = eventArgs.Added;
        for (int i = 0; i < added.Count; i++) HandleAddedImage(added[i]);
        var updated = eventArgs.Updated;
        for (int i = 0; i < updated.Count; i++) HandleUpdatedImage(updated[i]);
        var removed = eventArgs.Removed;
        for (int i = 0; i < removed.Count; i++) HandleRemovedImage(removed[i]);
    }

    private void HandleAddedImage(ArTrackedImage addedImage)
    {
        var name = addedImage.ReferenceImage.Name;
        if (serverImgName is null || !string.Equals(name, serverImgName, StringComparison.Ordinal)) return;
        var size = addedImage.Size;
        loadingCounts[name] = loadingCounts.GetValueOrDefault(name) + 1;
        loading.Add(name);
        StartRoutine(LoadAndInstantiateBundle(ConstructBundleURL(name), name, size.X, size.Y, addedImage));
    }

    private void HandleUpdatedImage(ArTrackedImage updatedImage)
    {
        if (!imageToModelMap.TryGetValue(updatedImage.ReferenceImage.Name, out var model) || !SceneObject.Alive(model)) return;
        model.SetActive(updatedImage.TrackingState == TrackingState.Tracking);
        model.Transform.SetPositionAndRotation(updatedImage.Transform.Position, updatedImage.Transform.Rotation);
    }

    private void HandleRemovedImage(ArTrackedImage removedImage)
    {
        if (imageToModelMap.TryGetValue(removedImage.ReferenceImage.Name, out var model) && SceneObject.Alive(model)) model.SetActive(false);
    }

    private IEnumerator LoadAndInstantiateBundle(string bundleURL, string imgName, float width, float height, ArTrackedImage image)
    {
        var request = WebRequest.GetContentBundle(bundleURL);
        BundleDownload.UseCacheAndRetries(Engine, request);
        request.Owner = this;
        request.TimeoutSeconds = downloadTimeoutSeconds;
        request.SendWebRequest(Engine);
        int followed = Progress.Follow(request);
        yield return Wait.For(request);
        Progress.End(followed);
        var shown = LogText.Outside(bundleURL, BundleDownload.AddressShown);
        BundleDownload.LogDelivery(Engine, request, shown);
        if (request.Result == WebRequestResult.Success) BundleDownload.LogRetries(Engine, request, shown);
        var failed = new FailedPage(bundleURL, imgName, width, height, image);
        try
        {
            // Each line keeps its fixed words first and then says why, in the transfer's or the reader's words.
            if (request.Result != WebRequestResult.Success)
            {
                var why = request.TimedOut
                    ? $"it did not arrive within {downloadTimeoutSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s, so the download was stopped"
                    : request.Error ?? request.Result.ToString();
                Failed(DownloadFailedLog + LogText.Outside(bundleURL) + " (" + LogText.Outside(why, 300) + ")", failed);
                BundleDownload.LogRetries(Engine, request, shown);
                yield break;
            }
            ContentBundle? bundle;
            try
            {
                bundle = BundleDownloadHandler.GetContent(request);
            }
            catch (WebRequestException)
            {
                bundle = null;
            }
            if (bundle is null)
            {
                Failed(NoBundleLog + " (" + LogText.Outside(BundleRefusal(request.DownloadHandler.Error), 300) + ")", failed);
                yield break;
            }
            var template = bundle.LoadAsset<SceneObject>(imgName);
            if (template is null)
            {
                var names = bundle.GetAllAssetNames();
                Failed(NoTemplateLog + $" (no model named {LogText.Quoted(imgName)}; the bundle holds {(names.Length == 0 ? "no asset" : string.Join(", ", names.Take(8).Select(n => LogText.Quoted(n))))})", failed);
            }
            else
            {
                var model = Engine.Instantiate(template);
                model.SetActive(true);
                // On the page at once when it is still there (else the room's origin until its next update), so
                // the model is never seen a frame away from its page.
                bool onPage = Alive(image) && !image.IsMarkedForDestroy;
                model.Transform.SetPositionAndRotation(onPage ? image.Transform.Position : Vector3.Zero, onPage ? image.Transform.Rotation : Quaternion.Identity);
                // An earlier copy for the same page (a second registration, the page found anew) stays in the scene
                // but no longer follows the page: hidden, so two models never stand in one place.
                if (imageToModelMap.TryGetValue(imgName, out var earlier) && SceneObject.Alive(earlier) && !ReferenceEquals(earlier, model)) earlier.SetActive(false);
                arContents = model;
                CurrentPage = imgName;
                imageToModelMap[imgName] = model;
                cube = CreateCubeForARTarget(model, width, height);
                if (WearKnownColours(model, imgName)) Engine.Log.Info($"ARColorMapping: the model of {LogText.Quoted(imgName)} wears the colours it had.");
                failureMessage?.SetActive(false);
                Engine.Log.Info($"ARColorMapping: the model of {LogText.Quoted(imgName)} stands on its page.");
                // A bundle built without the tagged, textured object can never show the colours: the author hears
                // of it when the model arrives, not after a silent Play.
                if (ColourableRenderer(model) is null) Engine.Log.Error($"ARColorMapping: {NothingToColour(model)}.");
            }
            bundle.Unload(false);
        }
        finally
        {
            request.Release();
            int left = loadingCounts.GetValueOrDefault(imgName) - 1;
            if (left > 0) loadingCounts[imgName] = left;
            else
            {
                loadingCounts.Remove(imgName);
                loading.Remove(imgName);
            }
        }
    }

    /// <summary>Puts the colours <paramref name="imgName"/>'s model last wore on a new copy of it; false when it has none yet.</summary>
    private bool WearKnownColours(SceneObject model, string imgName)
    {
        if (!colouredMaterials.TryGetValue(imgName, out var material)) return false;
        var target = FindTagged(model, ColoringTag);
        if (target?.GetComponentInChildren<Renderer>(includeInactive: true) is not MeshRenderer meshRenderer) return false;
        meshRenderer.Material = material;
        drawObj = target;
        return true;
    }

    private void Failed(string line, FailedPage page)
    {
        Engine.Log.Error(line);
        lastFailed = page;
        failureMessage?.SetActive(true);
    }

    // The reader says "Not a content bundle: ..." of its own refusals; the line has said so already.
    private static string BundleRefusal(string? reason) =>
        BundleDownload.RefusalReason(reason) is { Length: > 0 } why ? why : "the reply is not a content bundle";

    /// <summary>The renderer the colours go on: the first under the model's object tagged "coloring", when its material has a main texture.</summary>
    private static MeshRenderer? ColourableRenderer(SceneObject model)
    {
        var target = FindTagged(model, ColoringTag);
        return target?.GetComponentInChildren<Renderer>(includeInactive: true) is MeshRenderer { Material: { } m } r && m.HasProperty(Material.MainTexProperty) ? r : null;
    }

    private static string NothingToColour(SceneObject model) =>
        FindTagged(model, ColoringTag) is null
            ? $"the model {LogText.Quoted(model.Name)} has no object tagged {LogText.Quoted(ColoringTag)} to put the colours on"
            : $"the object tagged {LogText.Quoted(ColoringTag)} on {LogText.Quoted(model.Name)} has no renderer whose material takes a picture";

    private void OnColoredTexture(SceneObject capturedModel, Texture2D? texture)
    {
        if (texture is null) return;
        // The model whose page was captured, not the scene's first tagged object (a leftover copy, perhaps
        // hidden); the newest model when that one is gone.
        var model = SceneObject.Alive(capturedModel) ? capturedModel : arContents;
        var target = SceneObject.Alive(model) ? FindTagged(model!, ColoringTag) : null;
        drawObj = target;
        var renderer = target?.GetComponentInChildren<Renderer>(includeInactive: true);
        if (renderer is not MeshRenderer { Material: { } shared } meshRenderer || !shared.HasProperty(Material.MainTexProperty))
        {
            Engine.Log.Error($"ARColorMapping: the rectified page has nowhere to go ({(SceneObject.Alive(model) ? NothingToColour(model!) : "the model is gone")}).");
            texture.Release();
            return;
        }
        // Its own copy of the material: other copies of the model keep the page they wear.
        var own = shared.Clone();
        own.SetTexture(Material.MainTexProperty, texture);
        meshRenderer.Material = own;
        if (PageNameOf(model!) is { } page) colouredMaterials[page] = own;
        if (appliedTexture is not null && !ReferenceEquals(appliedTexture, texture)) appliedTexture.Release();
        appliedTexture = texture;
        isStart = false;
        isEnd = true;
    }

    private string? PageNameOf(SceneObject model)
    {
        foreach (var (name, known) in imageToModelMap)
        {
            if (ReferenceEquals(known, model)) return name;
        }
        return serverImgName;
    }

    /// <summary>The first object tagged <paramref name="tag"/> in <paramref name="root"/>'s hierarchy, inactive ones too.</summary>
    private static SceneObject? FindTagged(SceneObject root, string tag)
    {
        if (root.CompareTag(tag)) return root;
        foreach (var child in root.Transform.Children)
        {
            if (child.IsDestroyed) continue;
            if (FindTagged(child.SceneObject, tag) is { } found) return found;
        }
        return null;
    }

    // The session the keeper holds when there is one; a copy the keeper sent away is never taken.
    private ArSession? FindSession()
    {
        var kept = ARSessionManager.Of(Engine)?.GetComponent<ArSession>();
        return Alive(kept) ? kept : Surviving(Engine.FindObjectsOfType<ArSession>());
    }

    private ArTrackedImageManager? ImageManager()
    {
        if (Alive(imageManager) && !imageManager.IsMarkedForDestroy && !imageManager.SceneObject.IsMarkedForDestroy) return imageManager;
        imageManager = Surviving(Engine.FindObjectsOfType<ArTrackedImageManager>());
        return imageManager;
    }

    private void Unregister()
    {
        if (registeredWith is not null)
        {
            for (int i = 0; i < registrations; i++) registeredWith.TrackedImagesChanged -= onChanged;
        }
        registeredWith = null;
        registrations = 0;
    }

    // A keeper's extra copy is marked for destruction in the frame it is made: never take it.
    private static T? Surviving<T>(List<T> found) where T : Component
    {
        foreach (var c in found)
        {
            if (!c.IsMarkedForDestroy && !c.SceneObject.IsMarkedForDestroy && !IsUnderDestroyed(c.SceneObject)) return c;
        }
        return null;
    }

    private static bool IsUnderDestroyed(SceneObject o)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.IsMarkedForDestroy) return true;
        }
        return false;
    }

    private static float Divide(float value, float scale) => MathF.Abs(scale) < 1e-9f ? value : value / scale;
}
