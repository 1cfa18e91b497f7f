using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>
/// The broad-phase filter: drops pairs whose layers the collision matrix keeps apart (and pairs with a trigger,
/// which the tree's pair filter already refuses). Jitter2 calls it for every overlapping pair every step, so the
/// world installs it only while some layers are kept apart.
/// </summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    private readonly uint[] matrix = new uint[Layers.Count];

    public LayerFilter() => Array.Fill(matrix, uint.MaxValue);

    /// <summary>True while every layer collides with every other (the filter then passes every pair).</summary>
    public bool AllCollide { get; private set; } = true;

    public bool Collides(int a, int b) => (matrix[a] & (1u << b)) != 0;

    public void Set(int a, int b, bool collide)
    {
        if (collide)
        {
            matrix[a] |= 1u << b;
            matrix[b] |= 1u << a;
        }
        else
        {
            matrix[a] &= ~(1u << b);
            matrix[b] &= ~(1u << a);
        }
        AllCollide = Array.TrueForAll(matrix, static row => row == uint.MaxValue);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb)
        {
            return true;
        }
        var a = sa.Owner;
        var b = sb.Owner;
        return !a.TriggerFlag && !b.TriggerFlag && (matrix[a.Layer] & (1u << b.Layer)) != 0;
    }
}
