using Mobrel.Engine.Core;

namespace Mobrel.Module.Games.WordSearch;

/// <summary>
/// The loading screen: opens the game scene once it is fully available and more than 6 seconds of game time have
/// passed since the loading screen opened, so it always shows for at least that long.
/// </summary>
public sealed class myLoadingScreen : Behaviour
{
    /// <summary>Seconds of scaled time the loading screen stays at least.</summary>
    public const float MinimumSeconds = 6f;

    private double openedAt;

    /// <summary>Seconds of scaled game time since the loading screen's scene opened.</summary>
    public double SecondsShown => Engine.Time.TimeExact - openedAt;

    protected override void OnCreate() => openedAt = Engine.Time.TimeExact;

    protected override void Update()
    {
        if (Engine.Scenes.Catalog.StreamProgress(WordSearchScenesIndex.Game) == 1f && SecondsShown > MinimumSeconds)
            Engine.Scenes.LoadScene(WordSearchScenesIndex.Game);
    }
}
