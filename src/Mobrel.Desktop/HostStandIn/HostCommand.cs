using Mobrel.Engine.Host;

namespace Mobrel.Desktop.HostStandIn;

/// <summary>
/// Reads a typed host message, <c>Object.Operation payload</c>: the object name ends at the last "." before the
/// first space (object names may hold dots; a name with spaces is written in double quotes), the payload is the
/// rest of the line after one space, taken as it is.
/// </summary>
public static class HostCommand
{
    public static bool TryParse(string? line, out HostMessage message, out string error)
    {
        message = default;
        error = "";
        var text = (line ?? "").TrimStart();
        if (text.Length == 0)
        {
            error = "Type a message as Object.Operation payload.";
            return false;
        }

        string objectName;
        string rest;
        if (text[0] == '"')
        {
            int close = text.IndexOf('"', 1);
            if (close < 0 || close + 1 >= text.Length || text[close + 1] != '.')
            {
                error = "A quoted object name is followed by .Operation, as in \"Main Camera\".Operation payload.";
                return false;
            }
            objectName = text[1..close];
            rest = text[(close + 2)..];
        }
        else
        {
            int space = text.IndexOf(' ');
            var target = space < 0 ? text : text[..space];
            int dot = target.LastIndexOf('.');
            if (dot <= 0)
            {
                error = "The message needs an object and an operation: Object.Operation payload.";
                return false;
            }
            objectName = target[..dot];
            rest = text[(dot + 1)..];
        }

        int gap = rest.IndexOf(' ');
        var operation = gap < 0 ? rest : rest[..gap];
        var payload = gap < 0 ? "" : rest[(gap + 1)..];
        if (operation.Length == 0 || objectName.Length == 0)
        {
            error = "The message needs an object and an operation: Object.Operation payload.";
            return false;
        }
        message = new HostMessage(objectName, operation, payload);
        return true;
    }

    /// <summary>The typed form of a message, the inverse of <see cref="TryParse"/>.</summary>
    public static string Format(HostMessage m)
    {
        var name = m.ObjectName.Contains(' ') || m.ObjectName.Contains('"') ? $"\"{m.ObjectName}\"" : m.ObjectName;
        return m.Payload.Length == 0 ? $"{name}.{m.Operation}" : $"{name}.{m.Operation} {m.Payload}";
    }
}
