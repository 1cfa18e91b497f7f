using System.Numerics;
using Engine.Tweening;

namespace Engine.Rendering;

/// <summary>
/// A fading ribbon behind a moving object: while <see cref="Emitting"/>, the entity's position is recorded after
/// each LateUpdate when it moved at least <see cref="MinVertexDistance"/>; points older than <see cref="Time"/>
/// seconds drop off. The ribbon tapers from <see cref="StartWidth"/> at the object to <see cref="EndWidth"/>.
/// </summary>
public class TrailRenderer : Component, IColorTweenable
{
    /// <summary>Most points kept; the oldest go first.</summary>
    public const int MaxPoints = 256;

    /// <summary>Seconds a point stays.</summary>
    public float Time = 0.5f;

    public float StartWidth = 0.3f;

    public float EndWidth;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White.WithAlpha(0);

    public float MinVertexDistance = 0.1f;

    public bool Emitting = true;

    private readonly Vector3[] points = new Vector3[MaxPoints];
    private readonly float[] times = new float[MaxPoints];
    // A copy made from a template starts with an empty trail.
    [NotCopied]
    private int head;
    [NotCopied]
    private int count;
    [NotCopied]
    private Vector3 lastRecorded;
    [NotCopied]
    private bool hasRecorded;

    /// <summary>Sets both ends' width: the start to <paramref name="value"/>, the end to 0.</summary>
    public float Width
    {
        get => StartWidth;
        set
        {
            StartWidth = value;
            EndWidth = 0;
        }
    }

    /// <summary>The colour at the head; the tail keeps its hue and fades to transparent.</summary>
    public Color color
    {
        get => StartColor;
        set
        {
            StartColor = value;
            EndColor = value.WithAlpha(0);
        }
    }

    Color IColorTweenable.TweenColor
    {
        get => color;
        set => color = value;
    }

    /// <summary>Number of recorded points (the live head position is not counted).</summary>
    public int PositionCount => count;

    /// <summary>Recorded point <paramref name="index"/>, 0 the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)count, nameof(index));
        return points[(head - count + index + MaxPoints) % MaxPoints];
    }

    /// <summary>Age in seconds of recorded point <paramref name="index"/>.</summary>
    public float GetAge(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)count, nameof(index));
        return Clock.Time - times[(head - count + index + MaxPoints) % MaxPoints];
    }

    /// <summary>Drops every point (after a teleport, say).</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
        hasRecorded = false;
    }

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Entity.Runtime).Trails, this);

    protected internal override void OnDisable()
    {
        RenderWorld.Of(Entity.Runtime).Trails.Remove(this);
        Clear();
    }

    protected internal override void LateUpdate()
    {
        var now = Clock.Time;
        while (count > 0 && now - times[(head - count + MaxPoints) % MaxPoints] > Time)
        {
            count--;
        }
        if (!Emitting)
        {
            return;
        }
        var p = Transform.Position;
        // Compared with the last recorded point even after it aged out, so a resting object adds none.
        if (hasRecorded && Vector3.DistanceSquared(lastRecorded, p) < MinVertexDistance * MinVertexDistance)
        {
            return;
        }
        lastRecorded = p;
        hasRecorded = true;
        points[head] = p;
        times[head] = now;
        head = (head + 1) % MaxPoints;
        count = Math.Min(count + 1, MaxPoints);
    }
}
