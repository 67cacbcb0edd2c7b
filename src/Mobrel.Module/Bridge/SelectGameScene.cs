using Mobrel.Engine.Core;
using Mobrel.Engine.Json;
using Mobrel.Engine.Logging;

namespace Mobrel.Module.Bridge;

/// <summary>
/// The scene selector: the host's first message names the item the child opened, and the selector opens the
/// experience scene for it. The key and language travel along but are not used here; the experience scene gets
/// them in the host's next message.
/// </summary>
public sealed class SelectGameScene : Behaviour
{
    /// <summary>What the host sends to <see cref="SelectGameSceneFunction"/>.</summary>
    public sealed class MyDataModel
    {
        public string? ARKey;
        public string? language;
        public string? hasGame;
        public string? hasArdrawing;
    }

    /// <summary>Host receiver: reads the item and loads "Frog Game", "ARDrawing" or "SwitchARBackend".</summary>
    public void SelectGameSceneFunction(string message)
    {
        MyDataModel data;
        try
        {
            data = JsonRecords.Read<MyDataModel>(message);
        }
        catch (JsonRecordException ex)
        {
            Engine.Log.Error($"SelectGameScene: the host message could not be read ({LogText.Outside(ex.Message)}); no scene is opened.");
            return;
        }

        Engine.Log.Info(LogText.Outside(message) + "---------------------");
        Engine.Scenes.LoadScene(ChooseScene(data));
    }

    /// <summary>The scene an item opens: the frog game wins over colouring, and everything else goes to AR.</summary>
    public static string ChooseScene(MyDataModel data)
    {
        if (HostFlag.IsSet(data.hasGame)) return SceneNames.FrogGame;
        if (HostFlag.IsSet(data.hasArdrawing)) return SceneNames.ARDrawing;
        return SceneNames.SwitchARBackend;
    }
}
