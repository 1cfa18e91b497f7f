using System.Numerics;
using Engine;

namespace Content.Levels;

/// <summary>One level file, read and checked. Positions are on the ground plane: x across the lane, z forward.</summary>
public sealed class LevelData
{
    public string Name = "";

    /// <summary>Length of the corridor along z, from the start wall at z = −4.</summary>
    public float Length = 120f;

    /// <summary>Inner width of the corridor between its side walls.</summary>
    public float Width = 12f;

    public RunnerSettings Runner = new();
    public BallSettings Ball = new();
    public CameraSettings Camera = new();
    public AimSettings Aim = new();
    public LookSettings Look = new();
    public List<LevelObject> Objects = new();
}

public sealed class RunnerSettings
{
    public float Speed = 5f;

    /// <summary>Half-width of the runner's lane; defaults to the corridor's half-width less one.</summary>
    public float? ZoneWidth;

    public float Sens = 400f;

    /// <summary>Whether the runner carries a movement pad that sends returning balls forward.</summary>
    public bool Paddle = true;
}

public sealed class BallSettings
{
    public float Speed = 16f;
    public Vector2 Start = new(0f, 3f);

    /// <summary>
    /// A ball that gets past the runner is lost at the start wall (else it bounces back into play). Levels with
    /// multiplier gates set it: a ball coming back through gates it has not passed would be cloned again.
    /// </summary>
    public bool LostBehind;
}

public sealed class CameraSettings
{
    /// <summary>Runner's lead over the camera below which the level is lost.</summary>
    public float LoseDistance = 3f;

    /// <summary>How far behind the runner the camera starts.</summary>
    public float Distance = 11f;

    public float Height = 12f;
}

public sealed class AimSettings
{
    public bool Enabled;
    public float AngleRange = 45f;
    public float Frequancy = 2f;
}

public sealed class LookSettings
{
    public Color SkyTop = Color.FromHtml("#5aa7ff");
    public Color SkyBottom = Color.FromHtml("#ffd6a0");
    public Color Floor = Color.FromHtml("#e9e4f2");
    public Color Walls = Color.FromHtml("#7c6cf0");
}

/// <summary>A moving obstacle's ping-pong between its position and position + offset.</summary>
public sealed record MoveSettings(Vector2 Offset, float Period, float Phase);

public abstract class LevelObject
{
    /// <summary>Where the object sits in the file, for messages: "object 3 (pad)".</summary>
    public string Label = "";
    public Vector2 Position;
    public float Rotation;
    public MoveSettings? Move;
}

public sealed class WallObject : LevelObject
{
    public Vector2 Size = new(1f, 1f);
    public float Height = 1.5f;
    public Color? Color;
}

public sealed class PadObject : LevelObject
{
    public Gameplay.Pad.BounceTypes Kind;
    public Vector2 Size = new(3f, 0.6f);
    public bool Activator;
}

public sealed class BricksObject : LevelObject
{
    public int Count = 4;
    public float Padding = 1f;
    public float Margin = 0.5f;
    public List<Color> Colors = new();
}

public enum TargetShape
{
    Cube,
    Cylinder,
    Sphere,
}

public sealed class TargetObject : LevelObject
{
    public TargetShape Shape;
    public Vector3 Size = new(2f, 2f, 2f);
    public Color Color = Color.FromHtml("#ff6b6b");
    public Color? Blink;
    public float BlinkDuration = 0.05f;
    /// <summary>Vibration kind by name (see <see cref="LevelReader.HapticNames"/>), or null for none.</summary>
    public string? Haptic;
    public float? Inertia;
    public Vector3? ScaleTo;
    public int ScaleHits = 4;
    public int Coins;
    public float CollectDistance = 4f;
    public bool DestroyBall;
}

public sealed class CoinsObject : LevelObject
{
    public int Count = 5;

    /// <summary>Step between coins along the row's direction (z unless rotated).</summary>
    public float Spacing = 1.5f;

    public int Columns = 1;

    public float CollectDistance = 2.5f;
}

/// <summary>An extra ball resting in the level until an activator pad touches it.</summary>
public sealed class BallObject : LevelObject
{
}

public sealed class GateObject : LevelObject
{
    public float Width = 4f;
}

public sealed class CollectibleObject : LevelObject
{
    public Color Color = Color.FromHtml("#38e8ff");
}

public sealed class StopObject : LevelObject
{
    public Vector2 Size = new(3f, 2f);
}

public sealed class FinishObject : LevelObject
{
    public float Depth = 8f;
    public List<TargetObject> Targets = new();
}
