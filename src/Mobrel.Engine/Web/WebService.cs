using System.Collections.Concurrent;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.Web;

/// <summary>
/// The web side of one engine: runs transfers off the main thread and completes them on it, at the start of the
/// frame after they finish (before starts, updates and routines, which therefore see them done). Requests whose
/// owner was destroyed are aborted there too.
/// </summary>
public sealed class WebService
{
    private readonly GameEngine engine;
    private readonly ConcurrentQueue<(WebRequest Request, TransferOutcome Outcome)> finished = new();
    private readonly List<WebRequest> pending = new();

    private WebService(GameEngine engine)
    {
        this.engine = engine;
        engine.ServicesPump += _ => Pump();
    }

    /// <summary>The engine's web service, attached on first use.</summary>
    public static WebService For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var s = engine.TryGetService<WebService>();
        if (s is null)
        {
            s = new WebService(engine);
            engine.SetService(s);
        }
        return s;
    }

    /// <summary>Requests sent and not yet completed.</summary>
    public int PendingCount => pending.Count;

    internal void Start(WebRequest request, TransferPlan plan, CancellationToken abort)
    {
        pending.Add(request);
        var handler = request.DownloadHandler;
        _ = Task.Run(async () =>
        {
            TransferOutcome outcome;
            try
            {
                outcome = await CachingTransfer.RunAsync(plan, abort).ConfigureAwait(false);
                if (outcome.Body is { } body && !abort.IsCancellationRequested)
                {
                    outcome.Prepared = handler.Prepare(engine, outcome.Result, body, out var prepareError);
                    outcome.PrepareError = prepareError;
                    // A body the handler refused (an error page sent as 200, a truncated bundle) is not kept.
                    if (prepareError is null) outcome.Keep?.Invoke();
                }
            }
            catch (Exception ex)
            {
                outcome = Describe(ex, abort.IsCancellationRequested);
            }
            finished.Enqueue((request, outcome));
        });
    }

    internal void Forget(WebRequest request) => pending.Remove(request);

    private void Pump()
    {
        while (finished.TryDequeue(out var item))
        {
            pending.Remove(item.Request);
            item.Request.Finish(item.Outcome);
        }
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var r = pending[i];
            // Whoever waited for it is gone: stop the transfer rather than finish it for nobody.
            if (r.Owner is { IsDestroyed: true }) r.Abort();
        }
    }

    internal static TransferOutcome Describe(Exception ex, bool aborted)
    {
        if (aborted) return TransferOutcome.Failed(WebRequestResult.ConnectionError, "Request aborted");
        if (ex is OperationCanceledException or TimeoutException) return TransferOutcome.Failed(WebRequestResult.ConnectionError, WebRequest.TimeoutError);
        if (ex is HttpRequestException h)
        {
            return TransferOutcome.Failed(WebRequestResult.ConnectionError, h.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError => "Cannot resolve destination host",
                HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
                HttpRequestError.ResponseEnded or HttpRequestError.InvalidResponse => "Failed to receive data",
                _ => "Cannot connect to destination host",
            });
        }
        if (ex is IOException) return TransferOutcome.Failed(WebRequestResult.ConnectionError, "Failed to receive data");
        // Anything else stays a connection error with its kind only: exception texts may quote header values.
        return TransferOutcome.Failed(WebRequestResult.ConnectionError, $"Request failed ({ex.GetType().Name})");
    }
}
