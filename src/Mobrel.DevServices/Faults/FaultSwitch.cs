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
    private readonly Dictionary<string, int> usesLeft = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> seen = new();

    /// <summary>Injects <paramref name="fault"/> on every request whose path starts with the segments of <paramref name="routePrefix"/>.</summary>
    public void Set(string routePrefix, RouteFault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        var prefix = Normalise(routePrefix);
        lock (gate)
        {
            faults[prefix] = fault;
            if (fault.Times is { } times) usesLeft[prefix] = times;
            else usesLeft.Remove(prefix);
        }
    }

    /// <summary>Removes the fault of <paramref name="routePrefix"/>; returns whether there was one.</summary>
    public bool Clear(string routePrefix)
    {
        var prefix = Normalise(routePrefix);
        lock (gate)
        {
            usesLeft.Remove(prefix);
            return faults.Remove(prefix);
        }
    }

    /// <summary>How many request paths <see cref="RequestsTo"/> remembers.</summary>
    public const int MaxSeen = 100_000;

    /// <summary>How many requests so far (of the first <see cref="MaxSeen"/>) had a path under <paramref name="routePrefix"/>.</summary>
    public int RequestsTo(string routePrefix)
    {
        var prefix = Normalise(routePrefix);
        lock (gate)
            return seen.Count(p => prefix == "/" || new PathString(p).StartsWithSegments(prefix, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Removes every fault.</summary>
    public void ClearAll()
    {
        lock (gate)
        {
            faults.Clear();
            usesLeft.Clear();
        }
    }

    /// <summary>
    /// The fault that applies to a request for <paramref name="path"/>, or null. A fault set for a number of
    /// requests counts this one and clears itself after the last.
    /// </summary>
    public RouteFault? FaultFor(string path)
    {
        var requestPath = new PathString(path);
        lock (gate)
        {
            if (seen.Count < MaxSeen) seen.Add(path);
            RouteFault? best = null;
            string? bestPrefix = null;
            foreach (var (prefix, fault) in faults)
            {
                if ((bestPrefix is null || prefix.Length > bestPrefix.Length) && (prefix == "/" || requestPath.StartsWithSegments(prefix, StringComparison.OrdinalIgnoreCase)))
                {
                    best = fault;
                    bestPrefix = prefix;
                }
            }
            if (bestPrefix is not null && usesLeft.TryGetValue(bestPrefix, out var left))
            {
                if (left <= 1)
                {
                    usesLeft.Remove(bestPrefix);
                    faults.Remove(bestPrefix);
                }
                else
                {
                    usesLeft[bestPrefix] = left - 1;
                }
                if (left <= 0) return null;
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
