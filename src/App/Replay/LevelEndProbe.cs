using Content.Levels;
using Controllers;
using Engine;
using Models;

namespace App.Replay;

/// <summary>
/// Watches a run for the recording and for its replay alike: which level files it loads (with their content
/// hashes) and the game-state hash at every level end, taken at the start of the frame after the end.
/// </summary>
internal sealed class LevelEndProbe
{
    private readonly Runtime runtime;
    private GameController? controller;
    private GameState last = GameState.Unknown;
    private int retry;
    private string level = "";

    public LevelEndProbe(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Scenes.SceneLoaded += (scene, _) =>
        {
            if (Array.IndexOf(LevelFiles.Names, scene.Name) >= 0)
            {
                level = scene.Name;
                if (!Levels.ContainsKey(scene.Name) && ReplayFile.LevelContentHash(runtime.App.DataPath, scene.Name) is { } hash)
                {
                    Levels[scene.Name] = hash;
                }
            }
        };
    }

    public SortedDictionary<string, string> Levels { get; } = new(StringComparer.Ordinal);

    public List<LevelEndCheck> Checks { get; } = new();

    /// <summary>Called at the start of every frame.</summary>
    public void Check()
    {
        if (controller is not { IsAlive: true })
        {
            // Scenes without the game (demos) are looked at now and then, not searched every frame.
            if (retry-- > 0)
            {
                return;
            }
            retry = 30;
            controller = runtime.Scenes.FindFirst<GameController>();
        }
        if (controller?.gameModel is not { } model)
        {
            return;
        }
        var state = model.State;
        if (state == last)
        {
            return;
        }
        last = state;
        if (state is GameState.LevelCompleted or GameState.LevelFailed)
        {
            Checks.Add(new LevelEndCheck(runtime.Clock.FrameCount, level, state == GameState.LevelCompleted, StateHash.OfGame(runtime, model)));
        }
    }
}
