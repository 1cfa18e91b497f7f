using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle: <see cref="x"/>, <see cref="y"/> is the minimum corner (bottom-left in y-up spaces).</summary>
public readonly record struct Rect(float x, float y, float Width, float Height)
{
    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public float XMin => x;

    public float YMin => y;

    public float XMax => x + Width;

    public float YMax => y + Height;

    public Vector2 position => new(x, y);

    public Vector2 size => new(Width, Height);

    public Vector2 Center => new(x + Width * 0.5f, y + Height * 0.5f);

    public Vector2 min => new(x, y);

    public Vector2 max => new(XMax, YMax);

    /// <summary>Inclusive of the minimum edges, exclusive of the maximum ones.</summary>
    public bool Contains(Vector2 point) => point.X >= x && point.X < XMax && point.Y >= y && point.Y < YMax;

    public bool Overlaps(Rect other) => other.XMax > x && other.x < XMax && other.YMax > y && other.y < YMax;

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);
}
