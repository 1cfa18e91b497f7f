/*
 * Assembles the vehicles and obstacles of the vehicle demo from primitive meshes, colliders and
 * bodies. Build, in the other half of this class, calls each method once per object or group, and
 * they draw on its Visual and Solid helpers for meshes and materials. Visual adds no physics, so
 * each method adds the colliders and bodies it needs, then passes the finished transforms to the
 * component that animates or breaks them. Positions given by the callers are floor points for
 * vehicles and walls, but block centres for sliders.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Prototypes;

namespace Content;

internal static partial class VehicleDemo
{
    /// <summary>
    /// Shared by the collider, the drawn ball, the start height and the ground ray, so changing it
    /// here keeps them in step.
    /// </summary>
    private const float SphereRadius = 0.5f;

    /// <summary>
    /// A ball buggy: the physics sphere (on the "Vehicle" layer, so the ground ray never sees it) and the visual
    /// root at ground level with the leaning container and rolling ball, the upright pod on top and the arrow.
    /// </summary>
    internal static SphereVehicle Vehicle(string name, Vector3 start, Color color, bool player)
    {
        // The physics ball is a separate entity, not a child of the visual root. SphereVehicle
        // gets both, and the root therefore does not inherit the ball's spin.
        var sphere = new Entity(name + " Sphere") { Layer = VehicleLayer };
        if (player)
        {
            // Rival vehicles stay untagged, which is how the breakable wall can tell the player
            // from them.
            sphere.Tag = Fracture.PlayerTag;
        }
        // Raised by one radius so the ball just touches the floor at the start point instead of
        // sinking halfway into it.
        sphere.Transform.Position = start + new Vector3(0, SphereRadius, 0);
        var collider = sphere.AddComponent<SphereCollider>();
        collider.radius = SphereRadius;
        collider.SharedMaterial = new PhysicMaterial("Tyre") { StaticFriction = 0.6f, DynamicFriction = 0.5f };
        var body = sphere.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.AngularDrag = 0.5f;
        // Continuous detection keeps a fast ball from passing through a thin obstacle, such as the
        // 0.45 deep brick wall, between two physics steps.
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;

        var dark = Solid(name + " Dark", Color.Lerp(color, Color.Black, 0.45f), 0.5f);
        var paint = Solid(name + " Paint", color, 0.7f);
        var white = Solid(name + " White", new Color(0.97f, 0.97f, 0.95f), 0.6f);

        var root = new Entity(name);
        root.Transform.Position = start;
        // Container holds only the ball, while pod and arrow hang directly on the root. Leaning
        // the container or rolling the ball therefore leaves the pod upright and the arrow flat.
        var container = new Entity("Container", root.Transform);
        var ball = Visual("Body", container.Transform, PrimitiveMesh.Sphere, new Vector3(0, SphereRadius, 0), new Vector3(SphereRadius * 2f), paint);
        // A band round the ball so its roll shows.
        Visual("Band", ball.Transform, PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(1.04f, 0.06f, 1.04f), white, false);
        // Turned a quarter round x, so it crosses the first band and the roll shows about more
        // than one axis. At 1.04 times the ball's size, both bands stand just proud of the paint.
        Visual("Band", ball.Transform, PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(1.04f, 0.06f, 1.04f), dark, false)
            .Transform.LocalRotation = MathEx.Euler(90, 0, 0);

        var model = new Entity("Model", root.Transform);
        Visual("Pod", model.Transform, PrimitiveMesh.Capsule, new Vector3(0, 1.16f, -0.05f), new Vector3(0.5f, 0.45f, 0.34f), dark).Transform.LocalRotation = MathEx.Euler(90, 0, 0);
        Visual("Canopy", model.Transform, PrimitiveMesh.Sphere, new Vector3(0, 1.32f, -0.1f), new Vector3(0.36f, 0.3f, 0.42f), white, false);
        Visual("Nose", model.Transform, PrimitiveMesh.Cube, new Vector3(0, 1.16f, 0.42f), new Vector3(0.26f, 0.12f, 0.2f), paint, false);
        Visual("Fin", model.Transform, PrimitiveMesh.Cube, new Vector3(0, 1.42f, -0.42f), new Vector3(0.05f, 0.28f, 0.22f), paint, false);

        var arrow = new Entity("Arrow", root.Transform);
        var arrowMat = new Material(name + " Arrow", Shader.Unlit) { color = Color.Lerp(color, Color.White, 0.55f).WithAlpha(0.85f) };
        Visual("Shaft", arrow.Transform, PrimitiveMesh.Cube, new Vector3(0, 0.03f, 1.15f), new Vector3(0.14f, 0.02f, 0.7f), arrowMat, false);
        // A square turned by 45° serves as the arrowhead. Its half diagonal is about 0.24, so the
        // tip reaches z = 1.74 and the back half covers the end of the shaft.
        Visual("Head", arrow.Transform, PrimitiveMesh.Cube, new Vector3(0, 0.03f, 1.5f), new Vector3(0.34f, 0.02f, 0.34f), arrowMat, false)
            .Transform.LocalRotation = MathEx.Euler(0, 45, 0);

        var vehicle = root.AddComponent<SphereVehicle>();
        vehicle.Vehicle = root.Transform;
        vehicle.Container = container.Transform;
        vehicle.Body = ball.Transform;
        vehicle.Model = model.Transform;
        vehicle.Arrow = arrow.Transform;
        vehicle.Sphere = body;
        vehicle.Controlable = player;
        // Scene tuning for a ball of radius 0.5: the root sits on the ground, the ray runs from the centre.
        vehicle.VehicleOffsetY = -SphereRadius;
        // Gives 0.7: the first 0.5 only reaches the surface below the ball, and the other 0.2 lets
        // the ray still find ground over small bumps.
        vehicle.GroundDistance = SphereRadius + 0.2f;
        vehicle.Acceleration = 24f;
        vehicle.MaxVelocity = 13f;
        vehicle.Drift = 0.2f;
        vehicle.rotFactor = 1.2f;
        return vehicle;
    }

    /// <summary>An intact brick wall that shatters into twelve pieces when the player hits it.</summary>
    private static void BreakableWall(Vector3 position)
    {
        var root = new Entity("Breakable Wall");
        root.Transform.Position = position;
        var size = new Vector3(2.6f, 1.5f, 0.45f);
        // Lifted by half its height so the wall stands on the given position.
        var view = Visual("Intact", root.Transform, PrimitiveMesh.Cube, new Vector3(0, size.Y * 0.5f, 0), size, Solid("Brick", new Color(0.86f, 0.42f, 0.26f), 0.2f));
        view.AddComponent<BoxCollider>();
        var fracture = view.AddComponent<Fracture>();

        var fragments = new Entity("Fragments", root.Transform);
        var brickA = Solid("Brick A", new Color(0.9f, 0.46f, 0.28f), 0.2f);
        var brickB = Solid("Brick B", new Color(0.75f, 0.33f, 0.22f), 0.2f);
        const int cols = 4;
        const int rows = 3;
        var piece = new Vector3(size.X / cols, size.Y / rows, size.Z);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                // Centres of a grid that fills the intact block. A piece is 0.65 wide, so the
                // columns sit at x = -0.975, -0.325, 0.325 and 0.975, and the lowest row at y =
                // 0.25.
                var local = new Vector3((-size.X * 0.5f) + ((c + 0.5f) * piece.X), (r + 0.5f) * piece.Y, 0);
                // Shrunk by 2%, which leaves a gap of about 0.013 between columns, so the
                // colliders do not begin in contact and push each other apart.
                var e = Visual($"Fragment {r}.{c}", fragments.Transform, PrimitiveMesh.Cube, local, piece * 0.98f, (r + c) % 2 == 0 ? brickA : brickB);
                e.AddComponent<BoxCollider>();
                e.AddComponent<Rigidbody>().Mass = 0.3f;
            }
        }
        // The pieces fill the same space as the intact block, so they must be inactive while it
        // stands; otherwise both would be drawn and collide.
        fragments.SetActive(false);
        fracture.view = view.Transform;
        fracture.fractures = fragments.Transform;
        fracture.force = 11f;
        fracture.radius = 4f;
    }

    /// <summary>A stack of loose blocks kept asleep until something runs into it.</summary>
    private static void LooseWall(Vector3 position)
    {
        var root = new Entity("Loose Wall");
        root.Transform.Position = position;
        var colours = new[]
        {
            Solid("Block Teal", new Color(0.2f, 0.78f, 0.75f), 0.4f),
            Solid("Block Cream", new Color(0.98f, 0.92f, 0.75f), 0.4f),
        };
        const float s = 0.5f;
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 5; c++)
            {
                // Columns are centred on the root, from -1.02 to 1.02, with a gap of 0.01. Odd
                // rows shift by 0.12 so the joints do not line up, as in brickwork.
                var x = (c - 2f) * (s + 0.01f) + (r % 2 == 1 ? 0.12f : 0f);
                var e = Visual($"Block {r}.{c}", root.Transform, PrimitiveMesh.Cube, new Vector3(x, (s * 0.5f) + (r * s), 0), new Vector3(s), colours[(r + c) % 2]);
                e.AddComponent<BoxCollider>();
                e.AddComponent<Rigidbody>().Mass = 0.25f;
            }
        }
        // Added last, when all fifteen blocks are already children of the root.
        root.AddComponent<FractureWall>();
    }

    /// <summary>A kinematic block sliding across the track and back.</summary>
    private static MoveLeftRight Slider(string name, Vector3 position, Vector3 end, float duration, Color color)
    {
        var e = Visual(name, null, PrimitiveMesh.Cube, position, new Vector3(1.3f, 1.2f, 0.6f), Solid(name, color, 0.5f));
        e.AddComponent<BoxCollider>();
        // Kinematic, so the tween alone moves it: it pushes vehicles aside and is not pushed back.
        e.AddComponent<Rigidbody>().IsKinematic = true;
        var slider = e.AddComponent<MoveLeftRight>();
        slider.end = end;
        slider.duration = duration;
        slider.easing = Ease.InOutSine;
        slider.loops = -1;
        return slider;
    }

    /// <summary>Crates on the grass by the start: Left Alt + right drag picks one up.</summary>
    private static void Crates()
    {
        var wood = Solid("Crate", new Color(0.78f, 0.58f, 0.34f), 0.2f);
        var trim = Solid("Crate Trim", new Color(0.55f, 0.38f, 0.2f), 0.2f);
        // The height of 0.45 is half a crate's edge, so crates rest on the ground. Each x lies
        // beyond the kerb, whose outer edge is at 3.8.
        var spots = new[] { new Vector3(-5.6f, 0.45f, 5f), new Vector3(5.4f, 0.45f, 8f), new Vector3(-6.2f, 0.45f, 12f) };
        for (var i = 0; i < spots.Length; i++)
        {
            var e = Visual($"Crate {i}", null, PrimitiveMesh.Cube, spots[i], new Vector3(0.9f), wood);
            e.Transform.Rotation = MathEx.Euler(0, i * 23f, 0);
            // A child of the crate, so it inherits the 0.9 scale: 1.02 becomes 0.918, and the band
            // sticks out by 0.009 on each side.
            Visual("Trim", e.Transform, PrimitiveMesh.Cube, Vector3.Zero, new Vector3(1.02f, 0.2f, 1.02f), trim, false);
            e.AddComponent<BoxCollider>();
            e.AddComponent<Rigidbody>().Mass = 2f;
            e.AddComponent<DragObject>();
        }
    }
}
