using System.Text;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Platform.Device;
using Mobrel.Platform.MarkerSdk;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Platform.Hud;

/// <summary>
/// The heads-up line of the simulated device: the tracking status, what the trackers have found, the faults that
/// are on and the keys. Hidden by default (a child sees only the scene's own texts); H or the setting shows it over
/// everything while an AR camera shows the room. Its words come from the app's string tables where they are loaded.
/// </summary>
public sealed class DeviceHud
{
    private const string Keys = "WASD QE move · arrows/right-drag turn · P paint · H hide · F5 reloc · F6 shake · F7 dark · F8 blank · F9 image · F10 AR services · F11 anchors";

    private readonly DeviceWorld world;
    private readonly SceneObject root;
    private readonly Text text;

    internal DeviceHud(DeviceWorld world)
    {
        this.world = world;
        var o = UIFactory.OverlayCanvas(world.Engine, "Device Heads-Up", 1000).SceneObject;
        root = o;
        var panel = UIFactory.OverlayImage(root.Transform, "Panel", new Color(0.05f, 0.06f, 0.08f, 0.6f));
        UIFactory.Place(panel, 0, 0.915f, 1, 1);
        text = UIFactory.OverlayText(panel.Transform, "Status", 25, TextAnchor.MiddleLeft, new Color(0.95f, 0.97f, 1f));
        UIFactory.Place(text, 0.02f, 0, 0.98f, 1);
        Shown = world.Settings.ShowHud;
        world.Engine.Scenes.KeepAcrossLoads(root);
        root.SetActive(false);
    }

    /// <summary>
    /// Canvas units (of the 1080-wide reference) kept free at the line's left for a control of the app that shares
    /// the top of the screen, such as a back button; 0 by default.
    /// </summary>
    public float LeftInset
    {
        get => leftInset;
        set
        {
            leftInset = Math.Max(0, value);
            PlaceText();
        }
    }

    /// <summary>
    /// Keeps <see cref="LeftInset"/> free at the line's right instead: the app's control moves to the right when the
    /// screen is laid out right to left.
    /// </summary>
    public bool InsetAtRight
    {
        get => insetAtRight;
        set
        {
            insetAtRight = value;
            PlaceText();
        }
    }

    private float leftInset;
    private bool insetAtRight;

    private void PlaceText()
    {
        var rt = (RectTransform)text.Transform;
        rt.SizeDelta = new(-leftInset, 0);
        rt.AnchoredPosition = new(insetAtRight ? -leftInset / 2 : leftInset / 2, 0);
    }

    /// <summary>Whether the line is wanted (it shows only while an AR camera is live and paint mode is closed).</summary>
    public bool Shown { get; set; }

    /// <summary>The text shown (also when hidden), for tests and logs.</summary>
    public string Line => root.ActiveSelf ? text.Content : Compose().ToString();

    private readonly StringBuilder line = new();

    internal void Refresh(bool paintOpen)
    {
        bool visible = Shown && world.IsArActive && !paintOpen;
        if (root.ActiveSelf != visible) root.SetActive(visible);
        // Composed only while shown, and the label's text replaced only when the line changed: the line is rebuilt
        // every frame, and a new string each frame would be garbage for nothing.
        if (!visible) return;
        var sb = Compose();
        if (!sb.Equals(text.Content.AsSpan())) text.Content = sb.ToString();
    }

    private static readonly DeviceFault[] AllFaults = Enum.GetValues<DeviceFault>();

    private StringBuilder Compose()
    {
        var engine = world.Engine;
        var sb = line.Clear();
        var pose = engine.FindObjectOfType<DevicePoseTracker>();
        var session = engine.FindObjectOfType<ArSession>();
        if (pose is not null) sb.Append("Device pose ").Append(pose.Status.Status).Append(", ").Append(pose.Status.StatusInfo);
        else if (session is not null)
        {
            sb.Append("AR session ").Append(session.State switch
            {
                ArSessionState.SessionTracking => "tracking",
                ArSessionState.SessionInitializing => "initialising",
                ArSessionState.Unsupported => "unsupported",
                ArSessionState.Ready => "ready",
                _ => "off",
            });
            if (session.NotTrackingReason is not (NotTrackingReason.None or NotTrackingReason.Unsupported)) sb.Append(" (").Append(session.NotTrackingReason).Append(')');
        }
        else sb.Append("Tracking ").Append(world.Tracking.Quality);
        var planes = engine.FindObjectOfType<ArPlaneManager>();
        if (planes is not null) sb.Append(" · planes ").Append(planes.PlaneCount);
        var images = engine.FindObjectOfType<ArTrackedImageManager>();
        if (images is not null)
        {
            foreach (var i in images.Trackables)
            {
                sb.Append(" · ").Append(i.ReferenceImage.Name).Append(' ').Append(i.TrackingState switch
                {
                    SessionFramework.TrackingState.Tracking => "full",
                    SessionFramework.TrackingState.Limited => "limited (" + i.LimitReason + ")",
                    _ => "none",
                });
            }
        }
        bool first = true;
        // The table hands back the same strings every frame: nothing new is built for them.
        var faults = DeviceTexts.Get(engine, "hud.faults", "Faults:");
        foreach (var fault in AllFaults)
        {
            if (!world.IsFaultOn(fault)) continue;
            if (first) sb.Append('\n').Append(faults).Append(' ');
            else sb.Append(", ");
            sb.Append(DeviceWorld.Describe(fault));
            first = false;
        }
        foreach (var n in world.LimitedImages)
        {
            if (first) sb.Append('\n').Append(faults).Append(' ');
            else sb.Append(", ");
            sb.Append(n).Append(" held limited");
            first = false;
        }
        sb.Append('\n').Append(DeviceTexts.Get(engine, "hud.keys", Keys));
        return sb;
    }
}
