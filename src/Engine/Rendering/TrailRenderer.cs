using System.Numerics;
using Engine.Tweening;

namespace Engine.Rendering;

/// <summary>
/// A fading ribbon behind a moving object: while <see cref="emitting"/>, the entity's position is recorded after
/// each LateUpdate when it moved at least <see cref="minVertexDistance"/>; points older than <see cref="time"/>
/// seconds drop off. The ribbon tapers from <see cref="startWidth"/> at the object to <see cref="endWidth"/>.
/// </summary>
public class TrailRenderer : Component, IColorTweenable
{
    /// <summary>Most points kept; the oldest go first.</summary>
    public const int MaxPoints = 256;

    /// <summary>Seconds a point stays.</summary>
    public float time = 0.5f;

    public float startWidth = 0.3f;

    public float endWidth;

    public Color startColor = Color.white;

    public Color endColor = Color.white.WithAlpha(0);

    public float minVertexDistance = 0.1f;

    public bool emitting = true;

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
    public float width
    {
        get => startWidth;
        set
        {
            startWidth = value;
            endWidth = 0;
        }
    }

    /// <summary>The colour at the head; the tail keeps its hue and fades to transparent.</summary>
    public Color color
    {
        get => startColor;
        set
        {
            startColor = value;
            endColor = value.WithAlpha(0);
        }
    }

    Color IColorTweenable.TweenColor
    {
        get => color;
        set => color = value;
    }

    /// <summary>Number of recorded points (the live head position is not counted).</summary>
    public int positionCount => count;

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
        return Time.time - times[(head - count + index + MaxPoints) % MaxPoints];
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
        var now = Time.time;
        while (count > 0 && now - times[(head - count + MaxPoints) % MaxPoints] > time)
        {
            count--;
        }
        if (!emitting)
        {
            return;
        }
        var p = Transform.Position;
        // Compared with the last recorded point even after it aged out, so a resting object adds none.
        if (hasRecorded && Vector3.DistanceSquared(lastRecorded, p) < minVertexDistance * minVertexDistance)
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
