using Mobrel.Engine.Core;

namespace Mobrel.Platform.Scenarios;

/// <summary>Runs a scenario to its end with a fixed frame time: the same script gives the same run every time.</summary>
public static class ScenarioRunner
{
    /// <summary>
    /// Steps the engine until the scenario has finished; <paramref name="afterFrame"/> is called after each frame
    /// with the scenario frame that was played. Returns the player (its <see cref="ScenarioPlayer.Frame"/> tells
    /// how many frames ran).
    /// </summary>
    public static ScenarioPlayer Run(GameEngine engine, Scenario scenario, float deltaSeconds = 1f / 60f, Action<int>? afterFrame = null)
    {
        var player = ScenarioPlayer.Start(engine, scenario);
        // Bounded: a script always ends within its length; the margin covers a release pending at the end.
        int limit = scenario.Length + 2;
        for (int i = 0; i < limit && !player.IsFinished; i++)
        {
            engine.Step(deltaSeconds);
            afterFrame?.Invoke(player.Frame - 1);
        }
        if (!player.IsFinished) player.Stop();
        else engine.Input.RemoveOverlaySource(player);
        return player;
    }

    public static ScenarioPlayer Run(GameEngine engine, string script, float deltaSeconds = 1f / 60f, Action<int>? afterFrame = null) =>
        Run(engine, Scenario.Parse(script), deltaSeconds, afterFrame);
}
