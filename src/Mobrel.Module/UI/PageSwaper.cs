using System.Collections;
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Routines;
using Mobrel.Engine.UI;

namespace Mobrel.Module.UI;

/// <summary>
/// A horizontal strip of full-screen pages, one screen width apart, that follows the finger while dragged and, when
/// released, glides to the next page, the previous one, or back where it was. Positions are world positions, which
/// under a root canvas are screen pixels: the unit of the pointer positions and of the screen width.
/// </summary>
public sealed class PageSwaper : Behaviour, IDragHandler, IEndDragHandler
{
    /// <summary>Resting position of the strip for the current page (screen pixels).</summary>
    public Vector3 panelLocation;

    /// <summary>Fraction of the screen width a drag must cover to change the page.</summary>
    public float percentThreshold = 0.2f;

    /// <summary>Seconds a glide lasts.</summary>
    public float easing = 0.5f;

    /// <summary>Pages on the strip.</summary>
    public int totalPages = 1;

    /// <summary>The page shown, counted from 1.</summary>
    public int currentPage = 1;

    /// <summary>
    /// Pages follow the reading direction: in a right-to-left language the next page lies to the left, so a swipe
    /// to the right turns to it (the scene lays the pages out mirrored to match).
    /// </summary>
    public bool followReadingDirection;

    private float Direction => followReadingDirection && Engine.Strings.IsRightToLeft ? -1f : 1f;

    protected override void Start() => panelLocation = Transform.Position;

    /// <summary>Each pointer movement of a drag: only the horizontal motion since the press counts.</summary>
    public void OnDrag(PointerEventData data)
    {
        float difference = data.PressPosition.X - data.Position.X;
        Transform.Position = new Vector3(panelLocation.X - difference, panelLocation.Y, panelLocation.Z);
    }

    /// <summary>End of a drag: change the page if the drag covered the threshold, then glide.</summary>
    public void OnEndDrag(PointerEventData data)
    {
        float width = Engine.Screen.Width;
        EndSwipe(Direction * (data.PressPosition.X - data.Position.X) / width, width);
    }

    /// <summary>The strip's "next" arrow: turns to the next page as a swipe to the left would (nothing on the last page).</summary>
    public void NextPage() => EndSwipe(1f, Engine.Screen.Width);

    /// <summary>The strip's "previous" arrow: turns back a page as a swipe to the right would (nothing on the first page).</summary>
    public void PreviousPage() => EndSwipe(-1f, Engine.Screen.Width);

    private void EndSwipe(float percentage, float width)
    {
        if (MathF.Abs(percentage) < percentThreshold)
        {
            StartRoutine(SmoothMove(Transform.Position, panelLocation, easing));
            return;
        }
        var newLocation = panelLocation;
        if (percentage > 0 && currentPage < totalPages)
        {
            currentPage++;
            newLocation += new Vector3(-width * Direction, 0, 0);
        }
        else if (percentage < 0 && currentPage > 1)
        {
            currentPage--;
            newLocation += new Vector3(width * Direction, 0, 0);
        }
        StartRoutine(SmoothMove(Transform.Position, newLocation, easing));
        panelLocation = newLocation;
    }

    /// <summary>The glide: a smoothstep from <paramref name="startpos"/> to <paramref name="endpos"/> over <paramref name="seconds"/>.</summary>
    public IEnumerator<Wait?> SmoothMove(Vector3 startpos, Vector3 endpos, float seconds)
    {
        float t = 0f;
        while (t <= 1f)
        {
            t += Engine.Time.DeltaTime / seconds;
            float s = Math.Clamp(t, 0f, 1f);
            float e = 3f * s * s - 2f * s * s * s;
            // At the end the strip lands exactly on the target, free of rounding in start + (end − start).
            Transform.Position = s >= 1f ? endpos : startpos + (endpos - startpos) * e;
            yield return null;
        }
    }
}
