using System.Globalization;
using System.Numerics;

namespace Content.Levels;

/// <summary>
/// The range one number of a level file must lie in. For a vector field it applies to every component; for a
/// list field (<see cref="LevelLimits.BrickColors"/>, <see cref="LevelLimits.FinishTargets"/>) to its length.
/// </summary>
/// <param name="Owner">"level", "runner", "ball", "camera", "aim", "move", or the object type ("wall", "pad", …).</param>
/// <param name="Field">The field's name in the file.</param>
/// <param name="Whole">Only whole numbers.</param>
public sealed record FieldLimit(string Owner, string Field, float Min, float Max, bool Whole = false)
{
    public bool Allows(float value) => value >= Min && value <= Max && (!Whole || value == MathF.Floor(value));

    /// <summary>Null when <paramref name="value"/> is allowed, else the reader's wording of the problem.</summary>
    public string? Problem(float value)
    {
        if (!float.IsFinite(value))
        {
            return "the number is too large";
        }
        if (Whole && value != MathF.Floor(value))
        {
            return $"expected a whole number, found {LevelLimits.Text(value)}";
        }
        return Allows(value) ? null : $"{LevelLimits.Text(value)} is outside {LevelLimits.Text(Min)}..{LevelLimits.Text(Max)}";
    }
}

/// <summary>
/// Every range and budget the level reader enforces, in one table, so that a tool editing level files checks a
/// value by the same rules as the game loading it. The ranges lie well beyond what a designed level needs; they
/// exist so that no file can make the game build millions of pieces, or hand the physics a body it cannot take.
/// docs/levels.md lists them.
/// </summary>
public static class LevelLimits
{
    public static readonly FieldLimit Length = new("level", "length", 30f, 1000f);
    public static readonly FieldLimit Width = new("level", "width", 4f, 40f);

    public static readonly FieldLimit RunnerSpeed = new("runner", "speed", 0.5f, 40f);
    public static readonly FieldLimit RunnerZoneWidth = new("runner", "zoneWidth", 0f, 20f);
    public static readonly FieldLimit RunnerSens = new("runner", "sens", 0f, 10000f);

    public static readonly FieldLimit BallSpeed = new("ball", "speed", 1f, 60f);

    public static readonly FieldLimit CameraLoseDistance = new("camera", "loseDistance", -50f, 50f);
    public static readonly FieldLimit CameraDistance = new("camera", "distance", 1f, 60f);
    public static readonly FieldLimit CameraHeight = new("camera", "height", 1f, 60f);

    public static readonly FieldLimit AimAngleRange = new("aim", "angleRange", 0f, 89f);
    public static readonly FieldLimit AimFrequancy = new("aim", "frequancy", 0f, 20f);

    /// <summary>Every object's "rotation", degrees.</summary>
    public static readonly FieldLimit Rotation = new("object", "rotation", -360f, 360f);

    public static readonly FieldLimit MoveOffset = new("move", "offset", -100f, 100f);
    public static readonly FieldLimit MovePeriod = new("move", "period", 0.1f, 120f);
    public static readonly FieldLimit MovePhase = new("move", "phase", 0f, 1f);

    public static readonly FieldLimit WallSize = new("wall", "size", 0.05f, 1000f);
    public static readonly FieldLimit WallHeight = new("wall", "height", 0.1f, 20f);

    public static readonly FieldLimit PadSize = new("pad", "size", 0.05f, 40f);

    public static readonly FieldLimit BrickCount = new("bricks", "count", 1f, 20f, Whole: true);
    public static readonly FieldLimit BrickPadding = new("bricks", "padding", 0f, 10f);
    public static readonly FieldLimit BrickMargin = new("bricks", "margin", 0f, 10f);
    public static readonly FieldLimit BrickColors = new("bricks", "colors", 1f, 20f, Whole: true);

    public static readonly FieldLimit TargetSize = new("target", "size", 0.1f, 40f);
    public static readonly FieldLimit TargetBlinkDuration = new("target", "blinkDuration", 0.01f, 5f);
    public static readonly FieldLimit TargetInertia = new("target", "inertia", 0f, 10f);
    public static readonly FieldLimit TargetScaleTo = new("target", "scaleTo", 0.05f, 10f);
    public static readonly FieldLimit TargetScaleHits = new("target", "scaleHits", 1f, 1000f, Whole: true);
    public static readonly FieldLimit TargetCoins = new("target", "coins", 0f, 50f, Whole: true);
    public static readonly FieldLimit TargetCollectDistance = new("target", "collectDistance", 0f, 50f);

    public static readonly FieldLimit CoinCount = new("coins", "count", 1f, 300f, Whole: true);
    public static readonly FieldLimit CoinSpacing = new("coins", "spacing", 0.2f, 20f);
    public static readonly FieldLimit CoinColumns = new("coins", "columns", 1f, 20f, Whole: true);
    public static readonly FieldLimit CoinCollectDistance = new("coins", "collectDistance", 0f, 50f);

    public static readonly FieldLimit GateWidth = new("gate", "width", 0.5f, 40f);

    public static readonly FieldLimit StopSize = new("stop", "size", 0.1f, 40f);

    public static readonly FieldLimit FinishZ = new("finish", "z", -4f, 1000f);
    public static readonly FieldLimit FinishDepth = new("finish", "depth", 2f, 50f);
    public static readonly FieldLimit FinishTargets = new("finish", "targets", 0f, 20f, Whole: true);

    /// <summary>The values of an object's "type".</summary>
    public static readonly string[] ObjectTypes = ["wall", "pad", "bricks", "target", "coins", "ball", "gate", "collectible", "stop", "finish"];

    /// <summary>Objects in one level's "objects", the finish included.</summary>
    public const int MaxObjects = 200;

    /// <summary>Bricks of all stacks of one level together (the sum of their "count").</summary>
    public const int MaxBricks = 400;

    /// <summary>Coins of all coin blocks of one level together (the sum of their "count").</summary>
    public const int MaxBlockCoins = 600;

    /// <summary>"ball" objects (resting balls) in one level.</summary>
    public const int MaxRestingBalls = 16;

    /// <summary>Characters of a level's "name".</summary>
    public const int MaxNameLength = 100;

    /// <summary>Bytes of a level file.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Every range above, in the order of docs/levels.md.</summary>
    public static readonly IReadOnlyList<FieldLimit> All =
    [
        Length, Width, RunnerSpeed, RunnerZoneWidth, RunnerSens, BallSpeed, CameraLoseDistance, CameraDistance,
        CameraHeight, AimAngleRange, AimFrequancy, Rotation, MoveOffset, MovePeriod, MovePhase, WallSize, WallHeight,
        PadSize, BrickCount, BrickPadding, BrickMargin, BrickColors, TargetSize, TargetBlinkDuration, TargetInertia,
        TargetScaleTo, TargetScaleHits, TargetCoins, TargetCollectDistance, CoinCount, CoinSpacing, CoinColumns,
        CoinCollectDistance, GateWidth, StopSize, FinishZ, FinishDepth, FinishTargets,
    ];

    /// <summary>
    /// The range of <paramref name="field"/> of <paramref name="owner"/> (an object type, "level", "runner", …;
    /// "rotation" belongs to "object", which every type shares), or null for a field without a numeric range.
    /// </summary>
    public static FieldLimit? Find(string owner, string field)
    {
        foreach (var limit in All)
        {
            if (limit.Field == field && (limit.Owner == owner || (limit.Owner == "object" && Array.IndexOf(ObjectTypes, owner) >= 0)))
            {
                return limit;
            }
        }
        return null;
    }

    /// <summary>
    /// Null when <paramref name="position"/> (<c>[x, z]</c>) lies in the corridor of a level of the given width and
    /// length, else the reader's wording of the problem. Object positions, the first ball's start and the finish
    /// targets (at the finish line's z plus their own) must lie in it.
    /// </summary>
    public static string? OutsideCorridor(Vector2 position, float width, float length)
    {
        var limit = width * 0.5f;
        if (MathF.Abs(position.X) <= limit && position.Y >= -4f && position.Y <= length)
        {
            return null;
        }
        return $"({Text(position.X)}, {Text(position.Y)}) lies outside the corridor (x within ±{Text(limit)}, z within -4..{Text(length)})";
    }

    internal static string Text(float f) => f switch
    {
        float.MinValue => "-inf",
        float.MaxValue => "inf",
        _ => f.ToString(CultureInfo.InvariantCulture),
    };
}
