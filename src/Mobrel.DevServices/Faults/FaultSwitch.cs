using Microsoft.AspNetCore.Http;

namespace Mobrel.DevServices.Faults;

/// <summary>
/// Faults to inject, per route prefix (for example "/content" or "/api/v1/answers"). When several prefixes match a
/// request, the longest wins. Safe to change from any thread while requests are served.
/// </summary>
public sealed class FaultSwitch
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, RouteFault> faults = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Injects <paramref name="fault"/> on every request whose path starts with the segments of <paramref name="routePrefix"/>.</summary>
    public void Set(string routePrefix, RouteFault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        var prefix = Normalise(routePrefix);
        lock (gate)
            faults[prefix] = fault;
    }

    /// <summary>Removes the fault of <paramref name="routePrefix"/>; returns whether there was one.</summary>
    public bool Clear(string routePrefix)
    {
        var prefix = Normalise(routePrefix);
        lock (gate)
            return faults.Remove(prefix);
    }

    /// <summary>Removes every fault.</summary>
    public void ClearAll()
    {
        lock (gate)
            faults.Clear();
    }

    /// <summary>The fault that applies to a request for <paramref name="path"/>, or null.</summary>
    public RouteFault? FaultFor(string path)
    {
        var requestPath = new PathString(path);
        lock (gate)
        {
            RouteFault? best = null;
            var bestLength = -1;
            foreach (var (prefix, fault) in faults)
            {
                if (prefix.Length > bestLength && (prefix == "/" || requestPath.StartsWithSegments(prefix, StringComparison.OrdinalIgnoreCase)))
                {
                    best = fault;
                    bestLength = prefix.Length;
                }
            }
            return best;
        }
    }

    private static string Normalise(string routePrefix)
    {
        ArgumentNullException.ThrowIfNull(routePrefix);
        if (!routePrefix.StartsWith('/'))
            throw new ArgumentException("A route prefix starts with '/'.", nameof(routePrefix));
        return routePrefix.Length > 1 ? routePrefix.TrimEnd('/') : routePrefix;
    }
}
