using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Mobrel.Engine.Raylib.Hosting;

namespace Mobrel.Platform.Tests.Window;

/// <summary>
/// The one window of the test process, opened on a thread of its own (the graphics context belongs to the thread
/// that opened it): tests hand their work to <see cref="Run"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private RaylibWindow? window;

    public WindowFixture()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "Platform window tests" };
        thread.Start();
        if (DisplayCheck.MissingDisplayReason() is null)
            Run(() => window = RaylibWindow.Open(new WindowOptions { TargetFps = 0, Resizable = false, Audio = false }));
    }

    public RaylibWindow Window => window ?? throw new InvalidOperationException("No window (no display).");

    public void Run(Action action)
    {
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { action(); }
            catch (Exception ex) { failure = ExceptionDispatchInfo.Capture(ex); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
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

/// <summary>Window tests share the one window and run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Platform window";
}
