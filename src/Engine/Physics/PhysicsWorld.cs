using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The rigid-body world of a runtime, over one Jitter2 world. <see cref="Step"/> runs in each fixed step, after
/// FixedUpdate: it pushes moved transforms and queued forces to the bodies, steps Jitter2 once (single-threaded,
/// deterministic solve, two substeps), writes the bodies' poses back to their transforms, then raises the
/// contact and trigger callbacks of the step. Everything runs on the main thread.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime runtime;
    private readonly LayerFilter filter = new();
    private readonly List<BodyLink> bodies = new();
    private readonly List<BodyLink> statics = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> pending = new();
    private readonly List<Collider> scratchColliders = new();
    private static readonly Comparison<BodyLink> BodyOrder = CompareBodies;

    // Bodies with queued forces or moves, with sleep or wake requests, in a kinematic move, or interpolating:
    // the step visits these and the awake bodies, never the whole list.
    private readonly List<BodyLink> motionQueue = new();
    private readonly List<BodyLink> requests = new();
    private readonly List<BodyLink> kinematicMoves = new();
    private readonly List<BodyLink> interpolating = new();
    private readonly List<BodyLink> nested = new();
    private int stepCount;
    private int interpolatingBodies;
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> treePairFilter;
    private World? world;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private int nextColliderId;
    private bool stepping;
    private bool layersChanged;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
        treePairFilter = TreePairFilter;
    }

    internal Runtime Runtime => runtime;

    internal LayerTable LayerNames { get; } = new();

    internal bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Collision callbacks get one refilled instance instead of a new one each (no allocation per contact).</summary>
    internal bool ReuseCollisionCallbacks { get; set; }

    private Collision? reusedCollision;
    private MaterialFilter? materials;
    private bool multiThreaded;

    /// <summary>
    /// Steps Jitter2 on its worker threads: worth it from about a thousand moving bodies. The single-threaded step
    /// (the default) is the repeatable one. The pair callbacks run on the calling thread either way; only the
    /// filters run on workers (the layer filter only reads; the material filter locks). When one body begins two
    /// contacts with different material pairs in the same step, the first contact point of one of them may bounce
    /// with the other's restitution: the price of the option.
    /// </summary>
    internal bool MultiThreaded
    {
        get => multiThreaded;
        set
        {
            multiThreaded = value;
            if (materials is not null)
            {
                materials.Concurrent = value;
            }
        }
    }

    /// <summary>The length of the last physics step, seconds (drag is converted to per-step damping with it).</summary>
    internal float StepDt { get; private set; } = 0.02f;

    internal Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                Log.Warning($"Physics.gravity {value} refused (not finite).");
                return;
            }
            gravity = value;
            if (world is not null)
            {
                world.Gravity = value;
            }
        }
    }

    /// <summary>Bodies (Rigidbody components) in the world.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders registered with the world (attached or waiting for the next step or query).</summary>
    public int ColliderCount => colliders.Count;

    internal World JWorld => disposed ? throw new ObjectDisposedException(nameof(PhysicsWorld), "The runtime of this physics world has ended.") : world ??= CreateWorld();

    private bool disposed;

    /// <summary>Frees the Jitter2 world's native buffers (the runtime's end); the world is not used again.</summary>
    internal void Dispose()
    {
        disposed = true;
        world?.Dispose();
        world = null;
    }

    private World CreateWorld()
    {
        var w = new World
        {
            SubstepCount = 2,
            SolveMode = SolveMode.Deterministic,
            Gravity = gravity,
        };
        UpdateBroadPhaseFilter(w);
        w.DynamicTree.Filter = treePairFilter;
        materials = new MaterialFilter(w.NarrowPhaseFilter) { Concurrent = multiThreaded };
        w.NarrowPhaseFilter = materials;
        w.PostSubStep += OnPostSubStep;
        return w;
    }

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if (a is < 0 or >= Layers.Count || b is < 0 or >= Layers.Count)
        {
            Log.Warning($"Physics.IgnoreLayerCollision: layers {a} and {b} must be 0 to 31.");
            return;
        }
        filter.Set(a, b, !ignore);
        layersChanged = true;
        if (world is not null)
        {
            UpdateBroadPhaseFilter(world);
        }
    }

    internal bool GetIgnoreLayerCollision(int a, int b) =>
        a is >= 0 and < Layers.Count && b is >= 0 and < Layers.Count && !filter.Collides(a, b);

    /// <summary>One physics step of <paramref name="dt"/> seconds; see the type's summary for the order.</summary>
    internal void Step(float dt)
    {
        if ((world is null && pending.Count == 0) || stepping || dt <= 0f || disposed)
        {
            return;
        }
        if (dt != StepDt)
        {
            StepDt = dt;
            for (var i = 0; i < bodies.Count; i++)
            {
                bodies[i].ApplySettings();
            }
        }
        SyncTransforms();
        ApplyPendingMotion(dt);
        RecordPreviousPoses();
        var queued = events.Count;
        stepping = true;
        try
        {
            JWorld.Step(dt, multiThreaded);
        }
        finally
        {
            stepping = false;
        }
        AfterStep();
        SortQueued(queued);
        queued = events.Count;
        SnapshotBegun();
        SortQueued(queued);
        UpdateTriggers();
        Dispatch();
    }


    /// <summary>
    /// Puts the poses of the bodies that were awake in the step back into their transforms: Jitter2 keeps its
    /// awake bodies apart from the sleeping ones, so the pass visits only those. Static and sleeping bodies did not
    /// move and cost nothing.
    /// </summary>
    private void AfterStep()
    {
        // Kinematic moves end with the step (in body order, as they began).
        for (var i = 0; i < kinematicMoves.Count; i++)
        {
            var link = kinematicMoves[i];
            link.KinematicMoveActive = false;
            if (link.Rigidbody!.Link == link)
            {
                link.Body.Velocity = JVector.Zero;
                link.Body.AngularVelocity = JVector.Zero;
            }
        }
        kinematicMoves.Clear();
        for (var i = 0; i < requests.Count; i++)
        {
            var link = requests[i];
            link.RequestQueued = false;
            var rb = link.Rigidbody!;
            if (rb.Link == link)
            {
                rb.SleepRequested = false;
                rb.WakeRequested = false;
            }
        }
        requests.Clear();
        var active = JWorld.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not BodyLink { IsStatic: false } link)
            {
                continue;
            }
            if (link.IsNested)
            {
                nested.Add(link);
                continue;
            }
            WriteBackAfterStep(link);
        }
        if (nested.Count > 0)
        {
            WriteNestedInBodyOrder();
        }
    }

    private void WriteBackAfterStep(BodyLink link)
    {
        if (link.Interpolates && link.RecordedStep != stepCount)
        {
            // Woken in this step: it starts from where it slept.
            link.RecordPreviousFromLastPose();
            StartInterpolating(link);
        }
        link.WriteBack();
    }

    /// <summary>
    /// A body with a parent or children moves other transforms, or is moved by them, when it is written: those go
    /// in the order of the body list, as they always have (a child body is written after its parent when it
    /// joined after it). The others touch nothing but their own transform, so their order does not matter.
    /// </summary>
    private void WriteNestedInBodyOrder()
    {
        if (nested.Count > 1)
        {
            nested.Sort(BodyOrder);
        }
        for (var i = 0; i < nested.Count; i++)
        {
            WriteBackAfterStep(nested[i]);
        }
        nested.Clear();
    }

    /// <summary>The poses interpolation starts from: those of the bodies awake before the step.</summary>
    private void RecordPreviousPoses()
    {
        stepCount++;
        if (interpolatingBodies == 0)
        {
            return;
        }
        var active = JWorld.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not BodyLink { IsStatic: false, Interpolates: true } link)
            {
                continue;
            }
            link.PreviousPosition = link.OwnerPosition;
            link.PreviousRotation = link.Orientation;
            link.RecordedStep = stepCount;
            StartInterpolating(link);
        }
    }

    private void StartInterpolating(BodyLink link)
    {
        link.Interpolating = true;
        if (!link.InInterpolationList)
        {
            link.InInterpolationList = true;
            interpolating.Add(link);
        }
    }

    /// <summary>
    /// Called by the frame loop after its fixed steps with the fraction of a step left in the accumulator: moves the
    /// transforms of interpolating bodies between their last two physics poses.
    /// </summary>
    internal void Interpolate(float alpha)
    {
        var kept = 0;
        for (var i = 0; i < interpolating.Count; i++)
        {
            var link = interpolating[i];
            if (!link.Interpolating || !link.Interpolates)
            {
                link.Interpolating = false;
                link.InInterpolationList = false;
                continue;
            }
            if (link.IsNested)
            {
                nested.Add(link);
            }
            else if (!WriteInterpolated(link, alpha))
            {
                continue;
            }
            interpolating[kept++] = link;
        }
        interpolating.RemoveRange(kept, interpolating.Count - kept);
        if (nested.Count > 0)
        {
            if (nested.Count > 1)
            {
                nested.Sort(BodyOrder);
            }
            for (var i = 0; i < nested.Count; i++)
            {
                WriteInterpolated(nested[i], alpha);
            }
            nested.Clear();
        }
    }

    /// <summary>False when the body fell asleep and settled (it leaves the list of interpolating bodies).</summary>
    private static bool WriteInterpolated(BodyLink link, float alpha)
    {
        // A transform moved by code since the step (a teleport) wins over the interpolated pose.
        if (link.Owner.Version != link.Version)
        {
            return true;
        }
        if (!link.Body.IsActive)
        {
            // Fell asleep: settle on the exact pose once.
            link.WriteInterpolated(1f);
            link.Interpolating = false;
            link.InInterpolationList = false;
            return false;
        }
        link.WriteInterpolated(alpha);
        return true;
    }

    internal void QueueMotion(BodyLink link)
    {
        if (!link.MotionQueued)
        {
            link.MotionQueued = true;
            motionQueue.Add(link);
        }
    }

    internal void QueueRequest(BodyLink link)
    {
        if (!link.RequestQueued)
        {
            link.RequestQueued = true;
            requests.Add(link);
        }
    }

    /// <summary>
    /// Applies queued forces and kinematic moves just before the step, to the bodies that have some, in the order
    /// of the body list (waking bodies in another order would change how Jitter2 orders its islands).
    /// </summary>
    private void ApplyPendingMotion(float dt)
    {
        if (motionQueue.Count == 0)
        {
            return;
        }
        var kept = 0;
        for (var i = 0; i < motionQueue.Count; i++)
        {
            var link = motionQueue[i];
            link.MotionQueued = false;
            if (link.Rigidbody!.Link == link)
            {
                motionQueue[kept++] = link;
            }
        }
        motionQueue.RemoveRange(kept, motionQueue.Count - kept);
        if (motionQueue.Count > 1)
        {
            motionQueue.Sort(BodyOrder);
        }
        for (var i = 0; i < motionQueue.Count; i++)
        {
            var link = motionQueue[i];
            var rb = link.Rigidbody!;
            var body = link.Body;
            var kinematic = rb.IsKinematic;
            if (rb.HasPendingForces)
            {
                if (!kinematic)
                {
                    JVector impulse = rb.PendingImpulse + (rb.PendingVelocityChange * rb.Mass);
                    if (impulse.LengthSquared() > 0f)
                    {
                        body.ApplyImpulse(impulse);
                    }
                    var angular = rb.PendingAngularImpulse;
                    if (angular.LengthSquared() > 0f)
                    {
                        JVector torque = angular;
                        var dw = JVector.Transform(torque, body.Data.InverseInertiaWorld);
                        body.AngularVelocity += dw;
                    }
                    var dwDirect = rb.MaskAngular(rb.PendingAngularVelocityChange);
                    if (dwDirect.LengthSquared() > 0f)
                    {
                        body.AngularVelocity += (JVector)dwDirect;
                    }
                    if (!body.IsActive)
                    {
                        body.SetActivationState(true);
                    }
                }
                rb.ClearPendingForces();
            }
            if (rb.HasMovePosition || rb.HasMoveRotation)
            {
                ApplyMove(link, rb, kinematic, dt);
                if (link.KinematicMoveActive)
                {
                    kinematicMoves.Add(link);
                }
            }
        }
        motionQueue.Clear();
    }

    private static int CompareBodies(BodyLink x, BodyLink y) => x.ListIndex.CompareTo(y.ListIndex);

    private static void ApplyMove(BodyLink link, Rigidbody rb, bool kinematic, float dt)
    {
        var body = link.Body;
        var targetRot = rb.HasMoveRotation ? rb.MoveRotationTarget : (Quaternion)body.Orientation;
        var currentPos = link.OwnerPosition;
        var targetPos = rb.HasMovePosition ? rb.MovePositionTarget : currentPos;
        rb.HasMovePosition = false;
        rb.HasMoveRotation = false;
        var targetBody = targetPos + Vector3.Transform(link.ComLocal, targetRot);
        if (!kinematic)
        {
            body.Position = targetBody;
            body.Orientation = targetRot;
            link.WriteBack();
            return;
        }
        body.Velocity = (targetBody - (Vector3)body.Position) / dt;
        var delta = targetRot * Quaternion.Inverse(body.Orientation);
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }
        var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        var w = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            var angle = 2f * MathF.Atan2(sinHalf, delta.W);
            w = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
        }
        body.AngularVelocity = w;
        link.KinematicMoveActive = true;
        if (!body.IsActive)
        {
            body.SetActivationState(true);
        }
    }
}
