namespace Mobrel.Desktop.App;

/// <summary>
/// The command line's --screenshot: with --frames N the PNG of frame N, else the first catalogue once its pictures
/// are up. Tracks whether it has been asked for and written, so the run can tell a missing shot.
/// </summary>
internal sealed class ScreenshotDue(string? path, int? frame)
{
    public string? Path { get; } = path;

    /// <summary>The frame to take, counted from 1; null for the catalogue's shot.</summary>
    public int? Frame { get; } = frame;

    private bool requested;

    /// <summary>True once the PNG is written.</summary>
    public bool Done { get; private set; }

    /// <summary>True while the catalogue's shot is still to be asked for.</summary>
    public bool WaitsForCatalogue => Path is not null && Frame is null && !requested;

    /// <summary>True when frame <paramref name="next"/>, about to be drawn, is the one to take.</summary>
    public bool DueBefore(int next)
    {
        if (Path is null || Frame != next || requested) return false;
        requested = true;
        return true;
    }

    public void Requested() => requested = true;

    /// <summary>After a frame: whether it wrote this shot's file.</summary>
    public void Drawn(bool wroteIt)
    {
        if (wroteIt) Done = true;
    }
}
