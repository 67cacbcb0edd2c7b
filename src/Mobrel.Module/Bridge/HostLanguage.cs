using System.Text.Json;
using Mobrel.Engine.Core;
using Mobrel.Engine.Host;
using Mobrel.Engine.Logging;

namespace Mobrel.Module.Bridge;

/// <summary>
/// Keeps the texts a child sees in the language of the host's last message that names one: a JSON record with a
/// <c>language</c> member, or the ground-plane scene's <c>key_language</c> payload. Only a language the string
/// tables hold is followed; anything else (the frog game's "any text", a typing slip) leaves the language as it is,
/// and what is no language tag at all is refused with a warning.
/// </summary>
public sealed class HostLanguage
{
    private readonly GameEngine engine;

    private HostLanguage(GameEngine engine) => this.engine = engine;

    /// <summary>Starts following the host's messages on <paramref name="engine"/>; a second call does nothing.</summary>
    public static void Follow(GameEngine engine)
    {
        if (engine.TryGetService<HostLanguage>() is not null) return;
        var follower = new HostLanguage(engine);
        engine.SetService(follower);
        engine.Host.Delivering += follower.OnMessage;
    }

    /// <summary>The language a message names, or null when it names none.</summary>
    public static string? LanguageOf(HostMessage m)
    {
        var payload = m.Payload.Trim();
        if (payload.StartsWith('{'))
        {
            try
            {
                using var doc = JsonDocument.Parse(payload);
                if (doc.RootElement.ValueKind == JsonValueKind.Object &&
                    doc.RootElement.TryGetProperty("language", out var lang) && lang.ValueKind == JsonValueKind.String)
                    return lang.GetString();
            }
            catch (JsonException)
            {
                // The receiver reports a broken record itself.
            }
            return null;
        }
        // "ProductPlacement.SpawnModel key_language": the language follows the last underscore.
        if (m.Operation == HostOperations.SpawnModel)
        {
            int cut = payload.LastIndexOf('_');
            if (cut >= 0 && cut < payload.Length - 1) return payload[(cut + 1)..];
        }
        return null;
    }

    private void OnMessage(HostMessage m)
    {
        var code = LanguageOf(m);
        if (code is null) return;
        if (!LanguageTag.IsValid(code.Trim()))
        {
            // The one line for it: the receivers that read the language leave such a code alone quietly.
            engine.Log.Warning($"Host language {LogText.Quoted(code, 40)} is no language code (a short tag such as \"fr\" or \"pt-BR\"); it is ignored.");
            return;
        }
        // "fr-CA" and "FR" are French: the tables are by primary language.
        var folded = code.Trim().ToLowerInvariant();
        int cut = folded.IndexOfAny(['-', '_']);
        if (cut > 0) folded = folded[..cut];
        if (!engine.Strings.Languages.Contains(folded))
        {
            if (folded.Length > 0) engine.Log.Info($"Host language {LogText.Quoted(code)} has no texts; the texts stay in {engine.Strings.Language}.");
            return;
        }
        engine.Strings.SetLanguage(folded);
    }
}
