namespace Mobrel.Scenes.Sound;

/// <summary>The sounds of what the child does, one clip each in the content folder's sounds/ (made by the content kit).</summary>
public enum SoundCue
{
    Tap,
    FloorFound,
    Placed,
    Step,
    Right,
    Wrong,
    Hop,
    Splash,
    Found,
    Solved,
}
