/*
 * Builds the runner as a tree of entities. The root holds the body, collider and gameplay
 * components, and the joints under it hold only drawn shapes. Build adds hips, then spine and
 * head, and hands the limbs to Arm and Leg. It then attaches the animator and CharPlayer, fills in
 * their settings from the level, and adds a paddle when the level asks for one. Each joint's
 * position is relative to its parent, so moving the hips carries the whole figure.
 */
using System.Numerics;
using Content.Prefabs;
using Controllers;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Gameplay;

namespace Content.Levels.Build;

/// <summary>The runner: a character of primitives posed by the procedural animator, with a paddle pad in front.</summary>
internal static class RunnerRig
{
    public static CharPlayer Build(Transform parent, Palette palette, LevelData level)
    {
        var e = new Entity("Runner", parent) { Tag = Collectible.PlayerTag, Layer = GameLayers.Player };
        var body = e.AddComponent<Rigidbody>();
        // A kinematic body is not pushed by gravity or contacts, so hits from the ball do not
        // shove the runner out of its lane.
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = e.AddComponent<BoxCollider>();
        // The box is 2 high and centred at 1, so its underside lies at the root's origin: the
        // runner is placed by its feet.
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.size = new Vector3(0.9f, 2f, 0.6f);

        var skin = palette.Get(Palette.Skin);
        var shirt = palette.Get(Palette.Shirt);
        var pants = palette.Get(Palette.Pants);
        var hips = new Entity("Hips", e.Transform);
        // Joint heights add up down the tree: hips 0.95, spine 0.95 + 0.05 = 1, head 1 + 0.98 =
        // 1.98 above the root. Changing one shifts everything below it in the tree.
        hips.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        var spine = new Entity("Spine", hips.Transform);
        spine.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        // The shirt parts wear the selected runner skin (SkinApplier).
        Shapes.Visual("Torso", spine.Transform, PrimitiveMesh.Cube, shirt, new Vector3(0f, 0.38f, 0f), new Vector3(0.62f, 0.72f, 0.36f)).AddComponent<SkinTarget>();
        var head = new Entity("Head", spine.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0.98f, 0f);
        Shapes.Visual("Face", head.Transform, PrimitiveMesh.Sphere, skin, new Vector3(0f, 0.12f, 0f), new Vector3(0.5f), false);
        Shapes.Visual("Cap", head.Transform, PrimitiveMesh.Sphere, shirt, new Vector3(0f, 0.26f, -0.03f), new Vector3(0.52f, 0.3f, 0.52f), false).AddComponent<SkinTarget>();
        Arm("LeftArm", spine.Transform, -0.42f, shirt, skin);
        Arm("RightArm", spine.Transform, 0.42f, shirt, skin);
        Leg("LeftLeg", hips.Transform, -0.17f, pants);
        Leg("RightLeg", hips.Transform, 0.17f, pants);

        e.AddComponent<Animator>().Driver = new RunnerPose();
        var player = e.AddComponent<CharPlayer>();
        player.maxSpeed = level.Runner.Speed;
        // Only an absent zoneWidth is derived, so an explicit 0 is kept. A corridor 12 wide gives
        // 12 * 0.5 - 1 = 5; the floor of 0.5 takes over for widths under 3.
        player.zoneWidth = level.Runner.ZoneWidth ?? MathF.Max(0.5f, (level.Width * 0.5f) - 1f);
        player.sens = level.Runner.Sens;
        player.animStrafeFactor = 4f;
        player.animStrafeDamping = 6f;
        var ik = e.AddComponent<IKControl>();
        ik.IKActive = true;
        ik.HandsWeight = 0f;
        ik.LookAtWeight = 0.6f;
        e.AddComponent<BallWatcher>();

        if (level.Runner.Paddle)
        {
            var paddle = new Entity("Paddle", e.Transform) { Layer = GameLayers.Pad };
            // Shares the kit's ball height so that the pad meets balls at their own level, 1.3 in
            // front of the runner.
            paddle.Transform.LocalPosition = new Vector3(0f, LevelKit.BallHeight, 1.3f);
            Shapes.Visual("PaddleBar", paddle.Transform, PrimitiveMesh.Cube, palette.Get(Palette.Paddle), Vector3.Zero, new Vector3(2.6f, 0.5f, 0.3f));
            var pb = paddle.AddComponent<Rigidbody>();
            pb.IsKinematic = true;
            pb.UseGravity = false;
            // The collider is taller and deeper than the drawn bar (1.2 by 0.5 against 0.5 by
            // 0.3); resize both together when changing the paddle's width of 2.6.
            paddle.AddComponent<BoxCollider>().size = new Vector3(2.6f, 1.2f, 0.5f);
            paddle.AddComponent<Pad>().BounceType = Pad.BounceTypes.Movement;
        }
        return player;
    }

    /// <summary>
    /// The arm entity sits at the shoulder and its shapes hang below it, so rotating that entity
    /// swings the arm about the shoulder. The sign of x picks the side.
    /// </summary>
    private static void Arm(string name, Transform spine, float x, Material sleeve, Material skin)
    {
        var arm = new Entity(name, spine);
        arm.Transform.LocalPosition = new Vector3(x, 0.68f, 0f);
        Shapes.Visual("Upper", arm.Transform, PrimitiveMesh.Capsule, sleeve, new Vector3(0f, -0.28f, 0f), new Vector3(0.2f, 0.28f, 0.2f)).AddComponent<SkinTarget>();
        Shapes.Visual("Hand", arm.Transform, PrimitiveMesh.Sphere, skin, new Vector3(0f, -0.55f, 0f), new Vector3(0.18f), false);
    }

    /// <summary>
    /// Pivots at hip height in the same way, with the shape centred 0.45 below the joint.
    /// </summary>
    private static void Leg(string name, Transform hips, float x, Material pants)
    {
        var leg = new Entity(name, hips);
        leg.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        Shapes.Visual("Thigh", leg.Transform, PrimitiveMesh.Capsule, pants, new Vector3(0f, -0.45f, 0f), new Vector3(0.26f, 0.45f, 0.26f));
    }
}
