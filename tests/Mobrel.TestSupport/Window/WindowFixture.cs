using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Mobrel.Engine.Raylib.Windowing;

namespace Mobrel.TestSupport.Window;

/// <summary>
/// The one window of the test process, opened on a thread of its own (the graphics context belongs to the thread
/// that opened it, and tests run on any thread): tests hand their work to <see cref="Run"/>. Without a display no
/// window opens and <see cref="Window"/> throws; tests check <see cref="DisplayCheck"/> first and skip.
/// </summary>
/// <remarks>
/// Share it through a collection in the test project (xunit looks for collection definitions only there):
/// <c>[CollectionDefinition(Name)] public sealed class WindowCollection : ICollectionFixture&lt;WindowFixture&gt;</c>.
/// </remarks>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private RaylibWindow? window;

    public WindowFixture()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "Window tests" };
        thread.Start();
        if (DisplayCheck.MissingDisplayReason() is null)
        {
            // Tests measure steady frames (no garbage, smooth uploads) from their first frame: the start-up warm-up
            // of the driver's programs is done before any of them runs.
            Run(() =>
            {
                window = RaylibWindow.Open(new WindowOptions { TargetFps = 0, Resizable = false, Audio = false });
                window.FinishWarmup();
            });
        }
    }

    public RaylibWindow Window => window ?? throw new InvalidOperationException("No window (no display).");

    /// <summary>Runs <paramref name="action"/> on the window's thread and waits; its exception is thrown here.</summary>
    public void Run(Action action) => Run<object?>(() =>
    {
        action();
        return null;
    });

    /// <summary>Runs <paramref name="func"/> on the window's thread, waits and returns its result; its exception is thrown here.</summary>
    public T Run<T>(Func<T> func)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { result = func(); }
            catch (Exception ex) { failure = ExceptionDispatchInfo.Capture(ex); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    public void Dispose()
    {
        if (window is not null) Run(() => window.Dispose());
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(10));
    }

    private void Loop()
    {
        foreach (var item in work.GetConsumingEnumerable()) item();
    }
}
