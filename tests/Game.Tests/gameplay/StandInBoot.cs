using Models;

namespace Game.Tests.Gameplay;

/// <summary>The least of a boot scene a level needs to be played: a game controller with its models, in the Game state.</summary>
internal static class StandInBoot
{
    public static GameModel StartInGame()
    {
        var model = Content.SceneCatalog.BuildStandInBoot();
        model.SetState(GameState.Game);
        return model;
    }
}
