namespace Mobrel.Engine.Logging;

/// <summary>
/// Takes secrets (the quiz token) out of log lines before any sink sees them. A secret is found however a line came
/// to carry it: whole or cut short (an outside value cut to its first characters still holds the token's start),
/// and written with JSON or URL escapes (<c>\u0065</c>, <c>\\u0065</c>, <c>%65</c>) for some or all of its
/// characters. Every run of at least <see cref="MinFragment"/> characters of a secret becomes "(token)".
/// </summary>
public sealed class SecretRedactor
{
    /// <summary>The shortest piece of a secret that is taken out on its own.</summary>
    public const int MinFragment = 12;

    /// <summary>What a secret is replaced with.</summary>
    public const string Mask = "(token)";

    private readonly Lock gate = new();
    private Secret[] secrets = [];

    /// <summary>True once a secret is known.</summary>
    public bool HasSecrets => Volatile.Read(ref secrets).Length > 0;

    /// <summary>Adds a secret; empty values are ignored.</summary>
    public void Add(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return;
        lock (gate)
        {
            if (secrets.Any(s => s.Text == secret)) return;
            secrets = [.. secrets, new Secret(secret)];
        }
    }

    /// <summary>The text with every secret (and every long enough piece of one) replaced.</summary>
    public string Redact(string text)
    {
        var known = Volatile.Read(ref secrets);
        if (known.Length == 0 || string.IsNullOrEmpty(text)) return text;

        var view = DecodedView.Of(text);
        bool[]? covered = null;
        foreach (var s in known) s.Mark(view.Chars, ref covered);
        if (covered is null) return text;

        var sb = new System.Text.StringBuilder(text.Length);
        int pos = 0;
        for (int i = 0; i < view.Length;)
        {
            if (!covered[i])
            {
                i++;
                continue;
            }
            int j = i;
            while (j < view.Length && covered[j]) j++;
            int from = view.Start[i], to = view.End[j - 1];
            sb.Append(text, pos, from - pos).Append(Mask);
            pos = to;
            i = j;
        }
        sb.Append(text, pos, text.Length - pos);
        return sb.ToString();
    }

    private sealed class Secret
    {
        private const ulong Base = 1_000_003UL;
        private readonly HashSet<ulong> grams = new();
        private readonly int k;
        private readonly ulong topPower = 1;

        public Secret(string text)
        {
            Text = text;
            k = Math.Min(MinFragment, text.Length);
            for (int i = 1; i < k; i++) topPower *= Base;
            ulong h = 0;
            for (int i = 0; i < text.Length; i++)
            {
                h = Roll(h, i >= k ? text[i - k] : '\0', text[i], i >= k);
                if (i >= k - 1) grams.Add(h);
            }
        }

        public string Text { get; }

        public void Mark(char[] chars, ref bool[]? covered)
        {
            if (chars.Length < k) return;
            ulong h = 0;
            for (int i = 0; i < chars.Length; i++)
            {
                h = Roll(h, i >= k ? chars[i - k] : '\0', chars[i], i >= k);
                if (i < k - 1 || !grams.Contains(h)) continue;
                int start = i - k + 1;
                // The hash only says "maybe": the piece must really be in the secret.
                if (Text.AsSpan().IndexOf(chars.AsSpan(start, k), StringComparison.Ordinal) < 0) continue;
                covered ??= new bool[chars.Length];
                for (int c = start; c <= i; c++) covered[c] = true;
            }
        }

        private ulong Roll(ulong h, char leaving, char entering, bool drop)
        {
            if (drop) h -= leaving * topPower;
            return h * Base + entering;
        }
    }

    /// <summary>The text with escapes undone, each character knowing the span of the original it came from.</summary>
    private readonly struct DecodedView
    {
        public readonly char[] Chars;
        public readonly int[] Start;
        public readonly int[] End;
        public readonly int Length;

        private DecodedView(char[] chars, int[] start, int[] end, int length)
        {
            Chars = chars;
            Start = start;
            End = end;
            Length = length;
        }

        public static DecodedView Of(string text)
        {
            var chars = new char[text.Length];
            var start = new int[text.Length];
            var end = new int[text.Length];
            int n = 0;
            for (int i = 0; i < text.Length;)
            {
                int from = i;
                char c = text[i];
                if (c == '\\')
                {
                    // Any number of backslashes before the escape: a JSON text inside a JSON text escapes twice.
                    int j = i;
                    while (j < text.Length && text[j] == '\\') j++;
                    if (j + 5 <= text.Length && text[j] == 'u' && TryHex(text.AsSpan(j + 1, 4), out var code))
                    {
                        c = (char)code;
                        i = j + 5;
                    }
                    else if (j < text.Length && text[j] == '/')
                    {
                        c = '/';
                        i = j + 1;
                    }
                    else
                    {
                        i++;
                    }
                }
                else if (c == '%' && i + 3 <= text.Length && TryHex(text.AsSpan(i + 1, 2), out var b))
                {
                    c = (char)b;
                    i += 3;
                }
                else
                {
                    i++;
                }
                chars[n] = c;
                start[n] = from;
                end[n] = i;
                n++;
            }
            if (n < chars.Length) Array.Resize(ref chars, n);
            return new DecodedView(chars, start, end, n);
        }

        private static bool TryHex(ReadOnlySpan<char> s, out int value) =>
            int.TryParse(s, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
