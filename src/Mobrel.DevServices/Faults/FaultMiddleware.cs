using Microsoft.AspNetCore.Http;

namespace Mobrel.DevServices.Faults;

/// <summary>Applies the <see cref="FaultSwitch"/> to each request before anything else runs.</summary>
internal sealed class FaultMiddleware(RequestDelegate next, FaultSwitch faults)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var fault = faults.FaultFor(context.Request.Path.Value ?? "/");
        if (fault is null)
        {
            await next(context);
            return;
        }

        if (fault.DelayMs > 0)
        {
            try
            {
                await Task.Delay(fault.DelayMs, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return; // The client gave up while waiting.
            }
        }

        if (fault.DropConnection)
        {
            context.Abort();
            return;
        }

        if (fault.BytesPerPause > 0 && !fault.TruncateBody)
        {
            var direct = context.Response.Body;
            context.Response.Body = new PacedStream(direct, fault.BytesPerPause, TimeSpan.FromMilliseconds(Math.Max(0, fault.PauseMs)));
            try
            {
                await Respond(context, fault);
            }
            catch (OperationCanceledException)
            {
                return; // The client gave up while the reply trickled out.
            }
            finally
            {
                context.Response.Body = direct;
            }
            return;
        }

        if (!fault.TruncateBody)
        {
            await Respond(context, fault);
            return;
        }

        // Buffer the whole reply, announce its full length and send half. The server then closes the connection
        // (after the bytes sent, so the client does receive them) because the reply fell short of its length: the
        // client sees a body that ends early, as on a network that fails mid-transfer. An abort here instead would
        // reset the connection and could throw away the headers and the half before the client read them.
        var realBody = context.Response.Body;
        using var buffer = new MemoryStream();
        context.Response.Body = buffer;
        try
        {
            await Respond(context, fault);
            // Writers that went through the pipe may still hold bytes: push them into the buffer.
            await context.Response.BodyWriter.FlushAsync(context.RequestAborted);
        }
        finally
        {
            context.Response.Body = realBody;
        }

        var bytes = buffer.ToArray();
        context.Response.ContentLength = bytes.Length;
        await realBody.WriteAsync(bytes.AsMemory(0, bytes.Length / 2), context.RequestAborted);
        await context.Response.Body.FlushAsync(context.RequestAborted);
    }

    private Task Respond(HttpContext context, RouteFault fault)
    {
        if (fault.Body is { } body)
        {
            context.Response.StatusCode = fault.StatusCode ?? StatusCodes.Status200OK;
            context.Response.ContentType = "application/json";
            return context.Response.WriteAsync(body);
        }
        if (fault.StatusCode is not { } status)
            return next(context);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync($$"""{"success":false,"message":"Injected fault {{status}}"}""");
    }
}
