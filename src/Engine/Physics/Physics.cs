using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// World-wide physics settings and queries of the current runtime. Queries see the colliders as they stand
/// now: transforms moved since the last physics step are pushed to the world first.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;

    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = -1;

    private static PhysicsWorld World => Runtime.Current.Physics;

    /// <summary>Acceleration of every body that uses gravity, units/s²; (0, -9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether ray casts hit trigger colliders (true by default).</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>
    /// When true, every collision callback receives the same refilled <see cref="Collision"/>, valid only during
    /// that callback (keep what you need, not the object); nothing is allocated per contact. False by default.
    /// </summary>
    public static bool ReuseCollisionCallbacks
    {
        get => World.ReuseCollisionCallbacks;
        set => World.ReuseCollisionCallbacks = value;
    }

    /// <summary>
    /// Steps the physics on Jitter2's worker threads, for large scenes (from about a thousand moving bodies). False
    /// by default: the single-threaded step is the repeatable one (same seed, same result).
    /// </summary>
    public static bool MultiThreaded
    {
        get => World.MultiThreaded;
        set => World.MultiThreaded = value;
    }

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but zero) for
    /// at most <paramref name="maxDistance"/> units against the colliders on the layers of
    /// <paramref name="layerMask"/>. Gives the nearest hit; colliders that contain the origin are not hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out hitInfo, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>
    /// Appends to <paramref name="results"/> (not cleared) the colliders on the mask's layers whose shapes overlap
    /// the sphere; returns how many were added. Triggers follow <see cref="QueriesHitTriggers"/>.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers) =>
        World.OverlapSphere(center, radius, results, layerMask);

    /// <summary>Makes layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Pushes moved transforms and new colliders to the world now (queries do this themselves).</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
