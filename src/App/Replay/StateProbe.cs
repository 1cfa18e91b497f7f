using Content.Levels;
using Engine;
using Gameplay;
using Models;

namespace App.Replay;

/// <summary>A state checkpoint: the frame it was taken at (before that frame ran), the state hash and the state's values (what each is: <see cref="Schema"/>).</summary>
internal sealed record Checkpoint(long Frame, ulong Hash, StateSchema Schema, int[] Values)
{
    /// <summary>The state field by field (made when asked for: a divergence).</summary>
    public StateField[] Fields()
    {
        var fields = new StateField[Values.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            var (obj, field, isFloat) = Schema.Slots[i];
            fields[i] = new StateField(obj, field, isFloat, Values[i]);
        }
        return fields;
    }
}

/// <summary>
/// Watches a run for the recording and for its replay alike, at the start of every frame: the hash of the state
/// (every frame), a checkpoint with the whole state every second of game time and at every level end, the level
/// ends with their state hash, and which level files the run loaded (with their content).
/// </summary>
internal sealed class StateProbe
{
    private readonly Runtime runtime;
    private readonly StateHash.Walker walker = new();
    private readonly List<(string Object, string Field, bool IsFloat)> slots = new();
    private readonly List<int> values = new();
    private StateSchema? schema;
    private readonly LevelEvents events;
    private GameState last = GameState.Unknown;
    private long second;
    private string level = "";

    public StateProbe(Runtime runtime)
    {
        this.runtime = runtime;
        events = LevelEvents.Of(runtime);
        runtime.Scenes.SceneLoaded += (scene, _) =>
        {
            if (Array.IndexOf(LevelFiles.Names, scene.Name) >= 0)
            {
                level = scene.Name;
                if (!Levels.ContainsKey(scene.Name) && LevelContent.Read(runtime.App.DataPath, scene.Name) is { } content)
                {
                    Levels[scene.Name] = content;
                }
            }
        };
    }

    public SortedDictionary<string, string> Levels { get; } = new(StringComparer.Ordinal);

    public List<LevelEndCheck> Checks { get; } = new();

    public List<Checkpoint> Checkpoints { get; } = new();

    /// <summary>The state hash at the start of every frame so far, folded to 32 bits.</summary>
    public List<uint> FrameHashes { get; } = new();

    /// <summary>Called after a checkpoint was taken (the replay compares it at once).</summary>
    public Action<Checkpoint>? CheckpointTaken { get; set; }

    /// <summary>Called at the start of every frame.</summary>
    public void Check()
    {
        FrameHashes.Add(Fold(walker.Hash(runtime)));
        var clockSecond = (long)MathF.Floor(runtime.Clock.UnscaledTime);
        var levelEnd = LevelEnded();
        if (clockSecond > second || levelEnd is not null)
        {
            second = Math.Max(second, clockSecond);
            slots.Clear();
            values.Clear();
            var hash = walker.Dump(runtime, slots, values);
            if (schema is null || !schema.Matches(slots))
            {
                schema = new StateSchema(slots.ToArray());
            }
            var point = new Checkpoint(runtime.Clock.FrameCount, hash, schema, values.ToArray());
            Checkpoints.Add(point);
            if (levelEnd is { } won)
            {
                Checks.Add(new LevelEndCheck(point.Frame, level, won, point.Hash));
            }
            CheckpointTaken?.Invoke(point);
        }
    }

    public static uint Fold(ulong hash) => (uint)(hash ^ (hash >> 32));

    /// <summary>
    /// Whether a level ended since the last frame: won or lost; null when not. Read from the game model the game
    /// controller hands to the runtime's <see cref="LevelEvents"/> (none in scenes without the game, such as demos),
    /// so that an end by the developer console counts as well as one the level reported.
    /// </summary>
    private bool? LevelEnded()
    {
        if (events.Model is not { } model)
        {
            return null;
        }
        var state = model.State;
        if (state == last)
        {
            return null;
        }
        last = state;
        return state is GameState.LevelCompleted ? true : state is GameState.LevelFailed ? false : null;
    }
}
