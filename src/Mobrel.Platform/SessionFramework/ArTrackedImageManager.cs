using Mobrel.Engine.Core;
using Mobrel.Platform.Device;
using Mobrel.Platform.World;

namespace Mobrel.Platform.SessionFramework;

/// <summary>
/// Tracks the printed pages named in its reference library. A page is added once it has been seen fully (close,
/// not too steep, wholly in view) for a few frames; from then on it is updated every frame with its pose and its
/// tracking state — full, limited (steep angle, far, partly out of view, an unsure device, or held limited by a
/// fault) or none (out of view) — and removed after it has been out of view for a while or when the session is
/// reset. <see cref="TrackedImagesChanged"/> carries the frame's three lists. Sits on the camera rig.
/// </summary>
public sealed class ArTrackedImageManager : Behaviour
{
    /// <summary>Frames a page must be seen fully before it is added.</summary>
    public const int FramesToDetect = 3;

    private readonly List<ArTrackedImage> images = new();
    private readonly Dictionary<string, int> fullFrames = new(StringComparer.Ordinal);
    private readonly Dictionary<ArTrackedImage, double> unseenSince = new();
    private DeviceWorld? world;
    private ArCameraRig? rig;
    private int generation;
    private ulong nextId = 1;

    /// <summary>The images to look for; by default every page lying in the room, by its name and A4 size.</summary>
    public ReferenceImageLibrary? ReferenceLibrary { get; set; }

    /// <summary>Optional template for each tracked image's object.</summary>
    public SceneObject? TrackedImagePrefab { get; set; }

    public IReadOnlyList<ArTrackedImage> Trackables => images;

    /// <summary>Raised every frame in which an image was added, updated or removed.</summary>
    public event Action<TrackedImagesChangedEventArgs>? TrackedImagesChanged;

    protected override void OnCreate()
    {
        world = DevicePlatform.Of(Engine);
        rig = GetComponent<ArCameraRig>();
        ReferenceLibrary ??= new ReferenceImageLibrary(world.Pages.Select(p => new ReferenceImage(p.Name, p.Size)));
        // An image a page: the frame's lists have room for all of them.
        images.Capacity = addedScratch.Capacity = updatedScratch.Capacity = removedScratch.Capacity = world.Pages.Count;
        generation = world.Tracking.Generation;
    }

    protected override void Update()
    {
        var w = world!;
        w.Tick();
        // Reused each frame; the event gets a read-only snapshot, and only in frames where something changed.
        var added = addedScratch;
        var updated = updatedScratch;
        var removed = removedScratch;
        added.Clear();
        updated.Clear();
        removed.Clear();
        if (w.Tracking.Generation != generation)
        {
            generation = w.Tracking.Generation;
            removed.AddRange(images);
            images.Clear();
            unseenSince.Clear();
            fullFrames.Clear();
            snapshots.Forget();
        }
        if (ArSession.CanTrack(Engine, w) && Alive(rig) && ReferenceLibrary is not null) Track(w, added, updated, removed);
        if (added.Count > 0 || updated.Count > 0 || removed.Count > 0)
            TrackedImagesChanged?.Invoke(snapshots.Of(added, updated, removed));
        foreach (var i in removed) Engine.Destroy(i.SceneObject);
        added.Clear();
        updated.Clear();
        removed.Clear();
    }

    private readonly List<ArTrackedImage> addedScratch = new();
    private readonly List<ArTrackedImage> updatedScratch = new();
    private readonly List<ArTrackedImage> removedScratch = new();
    private readonly ChangeSnapshots<ArTrackedImage, TrackedImagesChangedEventArgs> snapshots = new(static (a, u, r) => new TrackedImagesChangedEventArgs(a, u, r));

    private ArTrackedImage? ImageOf(string name)
    {
        foreach (var i in images) if (i.ReferenceImage.Name == name) return i;
        return null;
    }

    private void Track(DeviceWorld w, List<ArTrackedImage> added, List<ArTrackedImage> updated, List<ArTrackedImage> removed)
    {
        var view = w.View;
        bool hasPose = w.Tracking.HasPose;
        bool normal = w.Tracking.Quality == TrackingQuality.Normal;
        var pages = w.Pages;
        for (int p = 0; p < pages.Count; p++)
        {
            var page = pages[p];
            var reference = ReferenceLibrary!.Find(page.Name);
            if (reference is null) continue;
            var sighting = ImageSighting.Of(page, view, w.Room);
            var image = ImageOf(page.Name);
            if (image is null)
            {
                bool full = hasPose && normal && sighting.State == TrackingState.Tracking && !w.LimitedImages.Contains(page.Name);
                fullFrames[page.Name] = full ? fullFrames.GetValueOrDefault(page.Name) + 1 : 0;
                if (fullFrames[page.Name] < FramesToDetect) continue;
                image = CreateImage(reference);
                Place(image, page, new ImageSighting(TrackingState.Tracking, ""));
                added.Add(image);
                continue;
            }
            var state = sighting;
            if (!hasPose) state = new ImageSighting(TrackingState.None, "device relocalising");
            else if (state.State == TrackingState.Tracking && !normal) state = new ImageSighting(TrackingState.Limited, "device tracking limited");
            if (state.State == TrackingState.Tracking && w.LimitedImages.Contains(page.Name)) state = new ImageSighting(TrackingState.Limited, "held limited");
            if (state.State == TrackingState.None)
            {
                if (!unseenSince.TryGetValue(image, out var since)) unseenSince[image] = since = w.Now;
                if (w.Now - since >= w.Settings.ImageRemovalSeconds)
                {
                    images.Remove(image);
                    unseenSince.Remove(image);
                    fullFrames.Remove(page.Name);
                    removed.Add(image);
                    continue;
                }
            }
            else
            {
                unseenSince.Remove(image);
            }
            Place(image, page, state);
            updated.Add(image);
        }
    }

    private ArTrackedImage CreateImage(ReferenceImage reference)
    {
        var o = TrackedImagePrefab is not null
            ? Engine.Instantiate(TrackedImagePrefab, rig!.TrackablesParent)
            : Engine.CreateObject("Tracked Image", rig!.TrackablesParent);
        var image = o.GetComponent<ArTrackedImage>() ?? o.AddComponent<ArTrackedImage>();
        image.TrackableId = new TrackableId(nextId++);
        image.ReferenceImage = reference;
        o.Name = "Tracked Image " + reference.Name;
        images.Add(image);
        return image;
    }

    private void Place(ArTrackedImage image, PrintedPage page, ImageSighting state)
    {
        // The pose is the page's in every state: a limited or lost image still reports where it was last known,
        // and the page does not move.
        var pose = rig!.ToWorld(page.Pose);
        image.Transform.Position = pose.Position;
        image.Transform.Rotation = pose.Rotation;
        image.TrackingState = state.State;
        image.LimitReason = state.State == TrackingState.Tracking ? "" : state.Reason;
    }
}
