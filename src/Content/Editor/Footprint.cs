using System.Numerics;
using Content.Levels;
using Engine;

namespace Content.Editor;

/// <summary>
/// The ground rectangle an object covers as the builder makes it (centre offset and size before rotation), for
/// picking, drawing and the resize handles.
/// </summary>
public static class Footprint
{
    /// <summary>Offset of the rectangle's centre from the object's position, in the object's own frame, and its size.</summary>
    public static (Vector2 Offset, Vector2 Size) Of(LevelObject obj, LevelData level) => obj switch
    {
        WallObject w => (Vector2.Zero, w.Size),
        PadObject p => (Vector2.Zero, p.Size),
        StopObject s => (Vector2.Zero, s.Size),
        TargetObject t => (Vector2.Zero, new Vector2(t.Size.X, t.Size.Z)),
        GateObject g => (Vector2.Zero, new Vector2(g.Width, 0.6f)),
        BricksObject => (Vector2.Zero, new Vector2(1.6f, 1f)),
        CoinsObject c => Coins(c),
        FinishObject f => (new Vector2(0f, f.Depth * 0.5f), new Vector2(level.Width, f.Depth)),
        _ => (Vector2.Zero, new Vector2(1f, 1f)),
    };

    private static (Vector2, Vector2) Coins(CoinsObject c)
    {
        var rows = (c.Count + c.Columns - 1) / c.Columns;
        var across = MathF.Max(1f, c.Columns * c.Spacing);
        var along = MathF.Max(1f, rows * c.Spacing);
        return (new Vector2(0f, (rows - 1) * c.Spacing * 0.5f), new Vector2(across, along));
    }

    /// <summary>A point of the object's own frame on the ground, in level coordinates.</summary>
    public static Vector2 ToLevel(LevelObject obj, Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local.X, 0f, local.Y), MathEx.Euler(0f, obj.Rotation, 0f));
        return obj.Position + new Vector2(p.X, p.Z);
    }

    /// <summary>A level point in the object's own frame.</summary>
    public static Vector2 ToLocal(LevelObject obj, Vector2 point)
    {
        var d = point - obj.Position;
        var p = Vector3.Transform(new Vector3(d.X, 0f, d.Y), Quaternion.Inverse(MathEx.Euler(0f, obj.Rotation, 0f)));
        return new Vector2(p.X, p.Z);
    }

    public static bool Contains(LevelObject obj, LevelData level, Vector2 point)
    {
        var (offset, size) = Of(obj, level);
        var local = ToLocal(obj, point) - offset;
        var half = (size * 0.5f) + new Vector2(0.15f);
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
    }

    public static bool CanResize(LevelObject obj) => obj is WallObject or PadObject or StopObject or TargetObject or GateObject or FinishObject;

    /// <summary>Gives a resizable object a new footprint; a gate keeps only the width, a finish only the depth.</summary>
    public static void SetSize(LevelObject obj, Vector2 size)
    {
        switch (obj)
        {
            case WallObject w:
                w.Size = size;
                break;
            case PadObject p:
                p.Size = size;
                break;
            case StopObject s:
                s.Size = size;
                break;
            case TargetObject t:
                t.Size = new Vector3(size.X, t.Size.Y, size.Y);
                break;
            case GateObject g:
                g.Width = Math.Clamp(size.X, 0.5f, 40f);
                break;
            case FinishObject f:
                f.Depth = Math.Clamp(size.Y, 2f, 50f);
                break;
        }
    }
}
