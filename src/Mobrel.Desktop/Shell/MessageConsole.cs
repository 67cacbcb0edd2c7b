using System.Text;
using Mobrel.Desktop.HostStandIn;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.UI;

namespace Mobrel.Desktop.Shell;

/// <summary>
/// The message console (F2): type <c>Object.Operation payload</c> and press Enter to send it to the module as the
/// host would; the lines above show what was sent, the scenes that loaded and the module's messages. Escape or F2
/// closes it.
/// </summary>
public sealed class MessageConsole : Behaviour
{
    private const int KeepLines = 9;

    public ShellController? shell;
    public Text? history;
    public Text? input;

    private readonly StringBuilder typed = new();
    private readonly List<string> lines = new();
    private bool openedThisFrame;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>What has been typed and not sent yet.</summary>
    public string Typed => typed.ToString();

    public IReadOnlyList<string> Lines => lines;

    public void Toggle()
    {
        bool open = !SceneObject.ActiveSelf;
        SceneObject.SetActive(open);
        openedThisFrame = open;
        Show();
    }

    public void AddLine(string line)
    {
        lines.Add(line);
        if (lines.Count > KeepLines) lines.RemoveAt(0);
        Show();
    }

    /// <summary>Sends the typed line (also what Enter does).</summary>
    public void Submit()
    {
        var line = typed.ToString();
        typed.Clear();
        if (line.Trim().Length == 0)
        {
            Show();
            return;
        }
        if (HostCommand.TryParse(line, out var message, out var error)) shell?.Send(message);
        else AddLine("! " + error);
        Show();
    }

    protected override void Update()
    {
        var keys = Engine.Input;
        if (openedThisFrame)
        {
            // The key that opened the console is not typed into it.
            openedThisFrame = false;
            return;
        }
        if (keys.GetKeyDown(Key.Escape))
        {
            SceneObject.SetActive(false);
            return;
        }
        foreach (var c in keys.TypedCharacters)
        {
            if (!char.IsControl(c)) typed.Append(c);
        }
        if (keys.GetKeyDown(Key.Backspace) && typed.Length > 0) typed.Length--;
        if (keys.GetKeyDown(Key.Enter)) Submit();
        Show();
    }

    private void Show()
    {
        if (history is not null) history.Content = string.Join("\n", lines);
        if (input is not null) input.Content = "> " + typed + (IsOpen ? "_" : "");
    }
}
