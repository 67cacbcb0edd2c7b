using System.Globalization;

namespace Mobrel.Engine.Web.Caching;

/// <summary>
/// What a reply's headers allow a private cache to do with it: whether it may be kept at all, and for how long it
/// may be used without asking the server again. A reply with no explicit lifetime is kept but revalidated before
/// every use: no lifetime is guessed from its Last-Modified, so new content shows the next time it is opened.
/// </summary>
public readonly record struct CacheDirectives(bool NoStore, long? FreshFor, long Age)
{
    /// <summary>Reads Cache-Control, Expires, Date and Age from <paramref name="headers"/> (case-insensitive names).</summary>
    public static CacheDirectives From(IReadOnlyDictionary<string, string> headers)
    {
        bool noStore = false, noCache = false;
        long? maxAge = null;
        if (headers.TryGetValue("Cache-Control", out var cc))
        {
            foreach (var raw in cc.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var eq = raw.IndexOf('=');
                var name = (eq < 0 ? raw : raw[..eq]).Trim().ToLowerInvariant();
                var value = eq < 0 ? null : raw[(eq + 1)..].Trim().Trim('"');
                switch (name)
                {
                    case "no-store":
                        noStore = true;
                        break;
                    case "no-cache":
                        noCache = true;
                        break;
                    case "max-age":
                        // A malformed max-age makes the reply stale at once, as a cache must treat it.
                        maxAge = long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 0;
                        break;
                }
            }
        }
        long age = headers.TryGetValue("Age", out var a) && long.TryParse(a.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var ageSeconds) ? ageSeconds : 0;
        long? lifetime = noCache ? 0 : maxAge;
        if (lifetime is null && headers.TryGetValue("Expires", out var expires))
        {
            // Expires counts from the server's own Date, so a device clock that is off does not matter; an
            // unreadable Expires means already expired.
            var date = headers.TryGetValue("Date", out var d) && TryParseDate(d, out var dv) ? dv : (DateTimeOffset?)null;
            lifetime = TryParseDate(expires, out var ev) && date is { } dd ? Math.Max(0, (long)(ev - dd).TotalSeconds) : 0;
        }
        return new CacheDirectives(noStore, lifetime, age);
    }

    private static bool TryParseDate(string text, out DateTimeOffset value) =>
        DateTimeOffset.TryParseExact(text.Trim(), "r", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out value);
}
