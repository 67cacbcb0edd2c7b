/*
 * Exercises the life of a web request against local servers: sending, completion during engine
 * frames, error results, redirects, header rules, abort, release and time limits. A test sets
 * headers and limits before SendWebRequest, then steps the engine, because results are delivered
 * in frames and not when the reply arrives. Waiter is the component that the routine tests use to
 * see whether and when a waiting routine resumes. Failures in transfer are read from Result and
 * Error, while misuse, such as an illegal header or sending after release, throws.
 */
using System.Collections;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Routines;
using Mobrel.Engine.Web;
using Mobrel.TestSupport.Web;

namespace Mobrel.Engine.Tests.Web;

public sealed class WebRequestTests
{
    [Fact]
    public void ASuccessfulGetCompletesOnTheMainThreadInALaterFrameWithItsBodyAndHeaders()
    {
        using var server = new LoopbackServer(ctx =>
        {
            ctx.Response.AddHeader("X-Store", "sample");
            return LoopbackServer.Reply(ctx, 200, "{\"success\":true}", "application/json");
        });
        var e = new GameEngine();
        var token = new string('t', 1073); // a header value past 1 KB, like the quiz token
        var r = WebRequest.Get(server.Url("/api/v1/questions/quizzes/abc"));
        r.SetRequestHeader("Authorization", "Bearer " + token);
        r.SetRequestHeader("Cache-Control", "no-cache");

        r.SendWebRequest(e);
        // Leaves time for the reply to arrive while no frame runs. The request must still be in
        // progress afterwards, which shows that completion waits for an engine step.
        Thread.Sleep(50);
        Assert.False(r.IsDone); // nothing completes between frames
        Assert.Equal(WebRequestResult.InProgress, r.Result);
        int frames = Frames.UntilDone(e, r);

        Assert.True(frames >= 1);
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Null(r.Error);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal("{\"success\":true}", r.DownloadHandler.Text);
        // The name is given in another case than the server sent, so this also checks that the
        // lookup ignores case.
        Assert.Equal("sample", r.GetResponseHeader("x-store"));
        Assert.StartsWith("application/json", r.GetResponseHeader("Content-Type"));
        Assert.Equal(1f, r.DownloadProgress);
        var (path, _, headers) = Assert.Single(server.Requests);
        Assert.Equal("/api/v1/questions/quizzes/abc", path);
        Assert.Equal("Bearer " + token, headers["Authorization"]);
        Assert.Equal("no-cache", headers["Cache-Control"]);
    }

    [Fact]
    public void AnHttpErrorStatusIsAProtocolErrorWithTheStatusLineAndItsBody()
    {
        using var server = new LoopbackServer(ctx => LoopbackServer.Reply(ctx, 404, "no such object"));
        var e = new GameEngine();
        var r = WebRequest.Get(server.Url("missing-Android")).SendWebRequest(e);
        Frames.UntilDone(e, r);

        Assert.Equal(WebRequestResult.ProtocolError, r.Result);
        Assert.Equal("HTTP/1.1 404 Not Found", r.Error);
        Assert.Equal(404, r.ResponseCode);
        // An error status does not discard the body: the text stays readable beside the status
        // line in Error.
        Assert.Equal("no such object", r.DownloadHandler.Text);
    }

    [Theory]
    [InlineData(401, "HTTP/1.1 401 Unauthorized")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(503, "HTTP/1.1 503 Service Unavailable")]
    public void OtherErrorStatusesCarryTheirStatusLine(int status, string line)
    {
        using var server = new LoopbackServer(ctx => LoopbackServer.Reply(ctx, status, "x"));
        var e = new GameEngine();
        var r = WebRequest.Get(server.Url("x")).SendWebRequest(e);
        Frames.UntilDone(e, r);
        Assert.Equal(WebRequestResult.ProtocolError, r.Result);
        Assert.Equal(line, r.Error);
    }

    [Fact]
    public void ARefusedConnectionIsAConnectionError()
    {
        // Holds a bound port that nothing listens on, so the connection is refused for certain.
        // With no reply at all, the response code stays 0 and the data null, unlike the 404 case.
        using var refusing = new RefusingPort();
        var e = new GameEngine();
        var r = WebRequest.Get(refusing.Url("thing")).SendWebRequest(e);
        Frames.UntilDone(e, r);

        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Cannot connect to destination host", r.Error);
        Assert.Equal(0, r.ResponseCode);
        Assert.Null(r.DownloadHandler.Data);
    }

    /// <summary>
    /// An unusable address does not throw from Get or SendWebRequest; it is reported through Result
    /// and Error like a network failure, so callers have one place to look.
    /// </summary>
    [Theory]
    [InlineData("not a url", "Malformed URL")]
    [InlineData("ftp://127.0.0.1/file", "Unsupported protocol")]
    public void AnUnusableAddressIsAConnectionError(string url, string error)
    {
        var e = new GameEngine();
        var r = WebRequest.Get(url).SendWebRequest(e);
        Frames.UntilDone(e, r);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal(error, r.Error);
    }

    /// <summary>
    /// Hosts the routine that waits on a request. Resumed tells whether the routine got past its
    /// wait, and ResumedAtFrame in which frame; -1 means it has not.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public WebRequest? Request;
        public long ResumedAtFrame = -1;
        public bool Resumed;

        public IEnumerator Fetch()
        {
            yield return Wait.For(Request!);
            Resumed = true;
            ResumedAtFrame = Engine.Time.FrameCount;
        }
    }

    [Fact]
    public void ASlowReplyCompletesFramesLaterAndResumesTheWaitingRoutine()
    {
        // Holds the reply back until the test opens it. Declared before the server, it is disposed
        // after it, as using declarations are undone in reverse order. The handler's wait is
        // capped at 30 seconds so that a failed test cannot leave it blocked for good.
        using var gate = new ManualResetEventSlim(false);
        using var server = new LoopbackServer(async ctx =>
        {
            await Task.Run(() => gate.Wait(TimeSpan.FromSeconds(30)));
            await LoopbackServer.Reply(ctx, 200, "late");
        });
        var e = new GameEngine();
        var waiter = e.CreateObject("api").AddComponent<Waiter>();
        waiter.Request = WebRequest.Get(server.Url("slow")).SendWebRequest(e);
        waiter.StartRoutine(waiter.Fetch());

        // Thirty frames pass with the gate shut, so neither the request nor the routine may have
        // moved on, and the service still counts one pending request.
        e.Run(30);
        Assert.False(waiter.Request.IsDone);
        Assert.False(waiter.Resumed);
        Assert.Equal(1, WebService.For(e).PendingCount);

        gate.Set();
        Frames.UntilDone(e, waiter.Request);
        // The frame count has already moved past the last frame run, hence the minus one. After 30
        // frames the count is 30; if the request completes in the next step, the count is 31 and
        // the completing frame was 30.
        long completedAt = e.Time.FrameCount - 1;

        Assert.True(waiter.Resumed);
        Assert.True(waiter.ResumedAtFrame >= 30);
        Assert.Equal(completedAt, waiter.ResumedAtFrame); // the routine resumes in the frame the request completes
        Assert.Equal("late", waiter.Request.DownloadHandler.Text);
        Assert.Equal(0, WebService.For(e).PendingCount);
    }

    [Fact]
    public void DestroyingTheOwnerAbortsTheRequestWithoutACrash()
    {
        using var gate = new ManualResetEventSlim(false);
        using var server = new LoopbackServer(async ctx =>
        {
            await Task.Run(() => gate.Wait(TimeSpan.FromSeconds(30)));
            await LoopbackServer.Reply(ctx, 200, "too late");
        });
        var e = new GameEngine();
        var log = new MemoryLogSink();
        e.Log.AddSink(log);
        var owner = e.CreateObject("api");
        var waiter = owner.AddComponent<Waiter>();
        var r = WebRequest.Get(server.Url("slow"));
        // Ties the request to the component, so that destroying the component's object aborts it.
        // It is set before sending.
        r.Owner = waiter;
        waiter.Request = r.SendWebRequest(e);
        waiter.StartRoutine(waiter.Fetch());
        e.Run(3);

        e.Destroy(owner);
        // Two frames run with the gate still shut, so the abort comes before any reply. The ten
        // frames after the gate opens give the late reply a chance to do harm: it must not change
        // the result, resume the routine or log an error.
        e.Run(2);
        gate.Set();
        e.Run(10);

        Assert.True(r.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Request aborted", r.Error);
        Assert.False(waiter.Resumed);
        Assert.DoesNotContain(log.Entries, x => x.Level == LogLevel.Error);
    }

    [Fact]
    public void ReleaseFreesTheBodyAndAbortsARequestInFlight()
    {
        using var server = new LoopbackServer(ctx => LoopbackServer.Reply(ctx, 200, new byte[4096]));
        var e = new GameEngine();
        var r = WebRequest.Get(server.Url("blob")).SendWebRequest(e);
        Frames.UntilDone(e, r);
        Assert.Equal(4096, r.DownloadHandler.Data!.Length);

        r.Release();

        Assert.True(r.IsReleased);
        Assert.Null(r.DownloadHandler.Data);
        Assert.Null(r.DownloadHandler.Text);
        // Release is final: the body is gone and the same request cannot be sent again.
        Assert.Throws<InvalidOperationException>(() => r.SendWebRequest(e));

        using var refusing = new RefusingPort();
        var inFlight = WebRequest.Get(refusing.Url("")).SendWebRequest(e);
        // Released before any frame has run. The request is done at once, and its error is the
        // abort, not the refused connection. The frames stepped at the end let a late outcome of
        // the connection attempt surface, where it would fail the test by throwing.
        inFlight.Release();
        Assert.True(inFlight.IsDone);
        Assert.Equal("Request aborted", inFlight.Error);
        e.Run(5);
    }

    [Fact]
    public void ABodyOverTheLimitIsADataProcessingError()
    {
        using var server = new LoopbackServer(ctx => LoopbackServer.Reply(ctx, 200, new byte[5000]));
        var e = new GameEngine();
        var r = WebRequest.Get(server.Url("big"));
        // The reply is 5000 bytes, so this limit is passed even though the status is 200. The
        // failure counts as data processing, not as a connection or protocol error.
        r.MaxBodyBytes = 1000;
        Frames.UntilDone(e, r.SendWebRequest(e));
        Assert.Equal(WebRequestResult.DataProcessingError, r.Result);
        Assert.Contains("larger than the allowed 1000", r.Error);
    }

    [Fact]
    public void RedirectsAreFollowedWithinTheSchemeAndRefusedAcrossIt()
    {
        // Declared apart from its assignment because the handler needs the server's own address
        // for its redirects. The handler runs when a request comes in, by which time the variable
        // is set.
        LoopbackServer? server = null;
        server = new LoopbackServer(ctx =>
        {
            switch (ctx.Request.Url!.AbsolutePath)
            {
                case "/old":
                    ctx.Response.Redirect(server!.Url("new"));
                    ctx.Response.Close();
                    return Task.CompletedTask;
                case "/secure":
                    // Same host and port with another scheme, so the scheme is the one thing that
                    // can cause the refusal. Nothing has to speak TLS there, since the client
                    // gives up on the redirect itself.
                    ctx.Response.Redirect($"https://127.0.0.1:{server!.Port}/new");
                    ctx.Response.Close();
                    return Task.CompletedTask;
                default:
                    return LoopbackServer.Reply(ctx, 200, "moved here");
            }
        });
        using (server)
        {
            var e = new GameEngine();
            var followed = WebRequest.Get(server.Url("old")).SendWebRequest(e);
            var refused = WebRequest.Get(server.Url("secure")).SendWebRequest(e);
            Frames.UntilDone(e, followed);
            Frames.UntilDone(e, refused);

            Assert.Equal(WebRequestResult.Success, followed.Result);
            Assert.Equal("moved here", followed.DownloadHandler.Text);
            Assert.Equal(WebRequestResult.ProtocolError, refused.Result);
            Assert.StartsWith("Redirect from http to https refused", refused.Error);
        }
    }

    [Fact]
    public void TheAuthorizationHeaderDoesNotFollowARedirectToAnotherHost()
    {
        using var target = new LoopbackServer(ctx => LoopbackServer.Reply(ctx, 200, "other host"), alsoLocalhost: true);
        using var origin = new LoopbackServer(ctx =>
        {
            ctx.Response.Redirect($"http://localhost:{target.Port}/landing");
            ctx.Response.Close();
            return Task.CompletedTask;
        });
        var e = new GameEngine();
        var r = WebRequest.Get(origin.Url("start"));
        r.SetRequestHeader("Authorization", "Bearer secret");
        r.SetRequestHeader("Cache-Control", "no-cache");
        Frames.UntilDone(e, r.SendWebRequest(e));

        Assert.Equal("other host", r.DownloadHandler.Text);
        Assert.Equal("Bearer secret", Assert.Single(origin.Requests).Headers["Authorization"]);
        var landed = Assert.Single(target.Requests).Headers;
        // The credential is dropped on the way while the ordinary Cache-Control header travels on,
        // so the header set is filtered, not cleared.
        Assert.Null(landed["Authorization"]);
        Assert.Equal("no-cache", landed["Cache-Control"]);
    }

    [Fact]
    public void HeaderValuesThatBreakTheLineAreRefusedWithoutQuotingThem()
    {
        var r = WebRequest.Get("http://127.0.0.1/");
        // The line break would let the value start a header of its own. It is refused as soon as
        // it is set, and the message must not contain the value, which may be a credential.
        var ex = Assert.Throws<ArgumentException>(() => r.SetRequestHeader("Authorization", "Bearer abc\r\nX-Evil: 1"));
        Assert.DoesNotContain("abc", ex.Message);
        Assert.Throws<ArgumentException>(() => r.SetRequestHeader("Bad Name", "v"));
        r.SetRequestHeader("X-A", "1");
        // Header names ignore case and a later value replaces the earlier one, so reading X-A
        // gives "2".
        r.SetRequestHeader("x-a", "2");
        Assert.Equal("2", r.GetRequestHeader("X-A"));
    }

    [Fact]
    public void AHeaderValueBeyondAsciiIsRefusedBeforeAnythingIsSentAndSaysSoWithoutQuotingIt()
    {
        using var server = new LoopbackServer(ctx => LoopbackServer.Reply(ctx, 200, "ok"));
        var e = new GameEngine();
        var r = WebRequest.Get(server.Url("/quiz"));
        // The ø passes SetRequestHeader, unlike a line break, and is refused on sending. The
        // failure therefore arrives as a result instead of an exception, and the empty request
        // list shows that nothing reached the server.
        r.SetRequestHeader("Authorization", "Bearer eyJhbGciOi.tøken.sig");
        Frames.UntilDone(e, r.SendWebRequest(e));

        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Request not sent: the value of header 'Authorization' holds a character a request header cannot carry (only printable ASCII)", r.Error);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void ATimeLimitStopsAReplyThatTricklesInAndSaysItTimedOut()
    {
        using var server = new LoopbackServer(async ctx =>
        {
            ctx.Response.ContentLength64 = 100;
            // Sends one byte every half second, 20 of the promised 100 over about 10 seconds. No
            // gap reaches the 1 second limit, so a limit on silence between bytes would not fire;
            // the test passes because the limit covers the whole reply.
            for (int i = 0; i < 20; i++)
            {
                await ctx.Response.OutputStream.WriteAsync(new byte[1]);
                await ctx.Response.OutputStream.FlushAsync();
                await Task.Delay(500);
            }
        });
        var e = new GameEngine();
        var r = WebRequest.Get(server.Url("/slow"));
        r.TimeoutSeconds = 1f;
        Frames.UntilDone(e, r.SendWebRequest(e));

        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        // A timeout shares the ConnectionError result with refusals and aborts; this flag and the
        // error text tell it apart.
        Assert.True(r.TimedOut);
        Assert.Equal(WebRequest.TimeoutError, r.Error);
    }
}
