/*
 * Names the phases that GameModel.State moves through; GameModel.Reset leaves Unknown, which is
 * 14, so a default-initialised GameState reads as Loading instead.
 */
namespace Models;

/// <summary>The game states; stored as a 32-bit integer.</summary>
public enum GameState
{
    Loading = 0,
    StartMenu = 1,
    TutorialStep1Started = 2,
    TutorialStep1Completed = 3,
    TutorialStep1Failed = 4,
    TutorialStep2Started = 5,
    TutorialStep2Completed = 6,
    TutorialStep2Failed = 7,
    Game = 8,
    LevelCompleted = 9,
    LevelFailed = 10,
    ItemUnlocked = 11,
    Advertisement = 12,
    Shop = 13,
    Unknown = 14,
}
