using Microsoft.Extensions.Hosting;

namespace Mobrel.DevServices;

/// <summary>
/// A host lifetime that leaves the process's signals alone: when embedded in the app, Ctrl+C and termination
/// belong to the app, and the standalone program handles them itself.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
