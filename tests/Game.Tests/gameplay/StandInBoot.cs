using Controllers;
using Engine;
using Kernel;
using Models;

namespace Game.Tests.Gameplay;

/// <summary>The least of a boot scene a level needs to be played: a game controller with its models, in the Game state.</summary>
internal static class StandInBoot
{
    public static GameModel StartInGame()
    {
        var model = DataAsset.Create<GameModel>("GameModel");
        var boot = new Entity("Boot");
        boot.SetActive(false);
        var controller = boot.AddComponent<GameController>();
        controller.gameModel = model;
        controller.globals = DataAsset.Create<GlobalsModel>("GlobalsModel");
        boot.SetActive(true);
        model.SetState(GameState.Game);
        return model;
    }
}
