using Mobrel.Engine.Core;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Rendering;

namespace Mobrel.Module.Colouring;

/// <summary>
/// Writes the colouring files ("colorMappingTempImg.jpg", "mobrel.jpg") off the main thread, one after another in
/// the order asked, so that two captures in a row leave the second's files. Each file is encoded, written to a
/// temporary name beside it and renamed over it: a reader never sees half a picture. A failure is logged; the
/// colours already on the model are not touched by it.
/// </summary>
public sealed class CaptureFiles
{
    private readonly GameEngine engine;
    private readonly object gate = new();
    private Task last = Task.CompletedTask;

    private CaptureFiles(GameEngine engine) => this.engine = engine;

    /// <summary>The engine's writer, made on first use.</summary>
    public static CaptureFiles Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.TryGetService<CaptureFiles>() is { } known) return known;
        var files = new CaptureFiles(engine);
        engine.SetService(files);
        return files;
    }

    /// <summary>Completes when every write asked for so far has been made (or has failed and been logged).</summary>
    public Task Written
    {
        get
        {
            lock (gate) return last;
        }
    }

    /// <summary>Encodes <paramref name="picture"/> as JPEG and puts it at <paramref name="path"/>, after the writes before it.</summary>
    public void WriteJpeg(string path, Texture2D picture, int quality) =>
        Then(() => WriteAtomically(path, ImageCodec.EncodeJpeg(picture, quality)));

    /// <summary>Longest a held write waits for <see cref="Release"/>.</summary>
    public static readonly TimeSpan LongestHold = TimeSpan.FromSeconds(1);

    private TaskCompletionSource? held;

    /// <summary>
    /// The writes asked for from now on wait until <see cref="Release"/> (or <see cref="LongestHold"/>), so that a
    /// capture's file is not encoded while the colours it was taken for are still being made from it.
    /// </summary>
    public void Hold()
    {
        lock (gate)
        {
            if (held is not null) return;
            var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            held = release;
            _ = Task.Delay(LongestHold).ContinueWith(_ => release.TrySetResult(), TaskScheduler.Default);
            last = Task.WhenAll(last, release.Task);
        }
    }

    /// <summary>Lets the held writes go.</summary>
    public void Release()
    {
        TaskCompletionSource? release;
        lock (gate)
        {
            release = held;
            held = null;
        }
        release?.TrySetResult();
    }

    /// <summary>Puts <paramref name="bytes"/> at <paramref name="path"/>, after the writes before it.</summary>
    public void Write(string path, byte[] bytes) => Then(() => WriteAtomically(path, bytes));

    /// <summary>Removes the regular file at <paramref name="path"/>, after the writes before it (a folder or link there stays).</summary>
    public void Delete(string path) => Then(() =>
    {
        var info = new FileInfo(path);
        if (info.Exists && info.LinkTarget is null) info.Delete();
    });

    /// <summary>Waits (at most <paramref name="timeout"/>) for the writes asked for so far; for tests and the end of a run.</summary>
    public bool WaitWritten(TimeSpan timeout) => Written.Wait(timeout);

    private void Then(Action write)
    {
        lock (gate)
        {
            last = last.ContinueWith(_ =>
            {
                try
                {
                    write();
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
                {
                    engine.Log.Error($"Colouring: a picture file could not be written ({ex.GetType().Name}: {LogText.Outside(ex.Message)}).");
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Writes to a fresh temporary file beside <paramref name="path"/> and renames it over the target.</summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var temporary = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var f = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: false);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Left behind under a name nobody reads.
            }
            throw;
        }
    }
}
