/*
 * Assembles one level's scene in a fixed order. The static Build makes a builder for a single
 * level, and BuildAll fills root and kit, which the other methods depend on, before calling them.
 * The runner and start ball are placed next, because the camera and the arrow take their positions
 * from them; the file's objects follow, then the controller that links ball and camera. Activating
 * the root is the last step. Fog is the exception to this staging, as it is written to the global
 * render settings while building.
 */
using System.Numerics;
using Content.Prefabs;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Fx;
using Gameplay;

namespace Content.Levels.Build;

/// <summary>
/// Builds a level scene from a checked <see cref="LevelData"/>: the lit corridor under a gradient sky, the
/// camera, the runner, the start ball and the aiming arrow, then every object of the file. Everything is made
/// under an inactive root and activated at the end, so each component starts with its settings in place.
/// </summary>
internal sealed partial class LevelBuilder
{
    /// <summary>z of the wall behind the runner's start.</summary>
    public const float StartZ = -4f;

    public const float WallHeight = 1.6f;
    public const float WallThickness = 1f;

    private readonly LevelData level;
    private readonly Palette palette = new();

    /// <summary>The player asked for warnings that colour-blind players tell apart: patterns and shapes beside the colours.</summary>
    private static bool ColorSafe => Kernel.PlayerSettingsService.HasInstance && Kernel.PlayerSettingsService.Instance.Settings.ColorSafe;
    private Transform root = null!;
    private LevelKit kit = null!;

    /// <summary>
    /// Distance along z added to the runner and start ball only; the camera and arrow follow from
    /// those two, and the corridor and objects stay where the file puts them.
    /// </summary>
    private readonly float from;

    private LevelBuilder(LevelData level, float from)
    {
        this.level = level;
        this.from = from;
    }

    /// <summary>Builds the level; <paramref name="from"/> moves the runner, its ball and camera that far along (a play-test from the middle).</summary>
    public static Entity Build(LevelData level, float from = 0f)
    {
        var builder = new LevelBuilder(level, from);
        return builder.BuildAll();
    }

    private Entity BuildAll()
    {
        // Runs before any entity is given one of the game's layers.
        GameLayers.Setup();
        var rootEntity = new Entity("Level " + level.Name);
        rootEntity.SetActive(false);
        root = rootEntity.Transform;
        // The kit supplies the coin, brick and ball templates used further down, so it must exist
        // before the first ball or object is built.
        kit = new LevelKit(root, palette, level);

        BuildEnvironment();
        var player = RunnerRig.Build(root, palette, level);
        // Must come before BuildCamera, which reads this position.
        player.Transform.Position = new Vector3(0f, 0f, from);
        var startBall = kit.MakeBall(level, root);
        startBall.Entity.Name = "StartBall";
        // The start in the file is relative to the runner's usual beginning at z 0: a start y of 2
        // with from at 50 puts the ball at z 52.
        startBall.Transform.Position = new Vector3(level.Ball.Start.X, LevelKit.BallHeight, level.Ball.Start.Y + from);
        var camera = BuildCamera(player);
        BuildArrow(startBall.Transform.Position);

        foreach (var obj in level.Objects)
        {
            BuildObject(obj);
        }

        var controller = new Entity("LevelController", root).AddComponent<LevelController>();
        controller.startBall = startBall;
        controller.cameraController = camera;
        controller.choiceDirection = level.Aim.Enabled;
        controller.trackColor = level.Look.Floor;
        // Wakes the whole tree at once. Activated any earlier, components could start before their
        // fields and references were set.
        rootEntity.SetActive(true);
        return rootEntity;
    }

    private void BuildEnvironment()
    {
        // The level's sky, ambient light and shadow colour are applied by its light settings whenever the level
        // becomes the active scene.
        var lightSettings = new Entity("LightSettings", root).AddComponent<LightSettings>();
        lightSettings.skyBottom = level.Look.SkyBottom;
        lightSettings.skyTop = level.Look.SkyTop;
        lightSettings.intensity = 1f;
        lightSettings.exponent = 1.2f;
        lightSettings.ambient = Color.Lerp(level.Look.SkyBottom, Color.White, 0.35f) * 0.55f;
        lightSettings.shadows = new Color(0.1f, 0.08f, 0.2f, 0.35f);
        // Unlike the light settings above, these are set directly and take effect during the
        // build, even though the root is inactive.
        RenderSettings.Fog = true;
        RenderSettings.FogColor = level.Look.SkyBottom;
        RenderSettings.FogStartDistance = 45f;
        RenderSettings.FogEndDistance = 140f;

        var sun = new Entity("Sun", root);
        sun.Transform.Rotation = MathEx.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.intensity = 1.05f;

        var half = level.Width * 0.5f;
        // The corridor runs from StartZ to the level's length: with a length of 100 it is 104 long
        // and centred on z 48.
        var length = level.Length - StartZ;
        var centreZ = (level.Length + StartZ) * 0.5f;
        var floor = new Entity("Floor", root) { Layer = GameLayers.Default };
        floor.Transform.Position = new Vector3(0f, -0.5f, centreZ);
        // Reaches 20 units past the wall on either side and 60 past either end, so that the ground
        // goes on beyond the corridor. One unit thick and centred at -0.5, its top is exactly y 0.
        floor.Transform.LocalScale = new Vector3(level.Width + (2f * WallThickness) + 40f, 1f, length + 120f);
        Shapes.Render(floor, PrimitiveMesh.Cube, palette.Get(Color.Lerp(level.Look.Walls, level.Look.SkyBottom, 0.5f) * new Color(0.82f, 0.82f, 0.86f, 1f)), false);
        floor.AddComponent<BoxCollider>().size = Vector3.One;

        var lane = new Entity("Lane", root);
        // Lies on the floor with its top at 0.01. The stripes are centred at 0.012 and rise to
        // 0.017, and these small steps keep the surfaces from flickering through each other.
        lane.Transform.Position = new Vector3(0f, 0.005f, centreZ);
        lane.Transform.LocalScale = new Vector3(level.Width, 0.01f, length);
        Shapes.Render(lane, PrimitiveMesh.Cube, palette.Get(level.Look.Floor), false);
        // Stripes along the lane give a sense of speed.
        var stripe = palette.Get(Color.Lerp(level.Look.Floor, level.Look.Walls, 0.3f));
        // With StartZ at -4 the stripes fall at z 2, 10, 18 and so on, stopping short of the
        // level's length.
        for (var z = StartZ + 6f; z < level.Length; z += 8f)
        {
            Shapes.Visual("Stripe", root, PrimitiveMesh.Cube, stripe, new Vector3(0f, 0.012f, z), new Vector3(level.Width, 0.01f, 1.2f), false);
        }

        var walls = palette.Get(level.Look.Walls);
        // Moved out by half the thickness, the walls have their inner faces on the lane's edges: a
        // width of 8 puts the left wall's centre at -4.5 and its face at -4. The full width stays
        // free for play.
        StaticBox("LeftWall", new Vector3(-half - (WallThickness * 0.5f), WallHeight * 0.5f, centreZ), new Vector3(WallThickness, WallHeight, length), walls, false);
        StaticBox("RightWall", new Vector3(half + (WallThickness * 0.5f), WallHeight * 0.5f, centreZ), new Vector3(WallThickness, WallHeight, length), walls, false);
        // Wider than the lane by both side walls, so the corners are closed. The entity is kept
        // because the next step may add to it.
        var startWall = StaticBox("StartWall", new Vector3(0f, WallHeight * 0.5f, StartZ - (WallThickness * 0.5f)), new Vector3(level.Width + (2f * WallThickness), WallHeight, WallThickness), walls, false);
        if (level.Ball.LostBehind)
        {
            // With LostBehind a ball that comes back to the start is lost on this wall; otherwise
            // the wall is an ordinary one.
            startWall.AddComponent<DestroyBallOnHit>();
        }
        StaticBox("EndWall", new Vector3(0f, WallHeight * 0.5f, level.Length + (WallThickness * 0.5f)), new Vector3(level.Width + (2f * WallThickness), WallHeight, WallThickness), walls, false);
    }

    /// <summary>
    /// The entity is scaled to the wanted size, so the unit cube and the unit collider both grow
    /// with it. Giving the collider the size as well would apply it twice.
    /// </summary>
    private Entity StaticBox(string name, Vector3 position, Vector3 size, Material material, bool shadow)
    {
        var e = new Entity(name, root) { Layer = GameLayers.Wall };
        e.Transform.Position = position;
        e.Transform.LocalScale = size;
        Shapes.Render(e, PrimitiveMesh.Cube, material, shadow);
        e.AddComponent<BoxCollider>().size = Vector3.One;
        return e;
    }

    private CameraController BuildCamera(CharPlayer player)
    {
        var e = new Entity("Main Camera", root) { Tag = "MainCamera" };
        var start = player.Transform.Position;
        // Height and Distance are measured from the runner's current position, so a start from the
        // middle needs no correction here. The view aims at the ground 9 units ahead of the
        // runner.
        e.Transform.Position = start + new Vector3(0f, level.Camera.Height, -level.Camera.Distance);
        e.Transform.LookAt(start + new Vector3(0f, 0f, 9f), Vector3.UnitY);
        var camera = e.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = level.Look.SkyBottom;
        var controller = e.AddComponent<CameraController>();
        controller.loseDistanceToPlayer = level.Camera.LoseDistance;
        return controller;
    }

    /// <summary>
    /// The holder stands at the ball and the arrow is its child, with the parts laid out along the
    /// child's z. Turning that child therefore swings the whole arrow around the ball.
    /// </summary>
    private void BuildArrow(Vector3 ballPosition)
    {
        var holder = new Entity("DirectionChoice", root);
        holder.Transform.Position = ballPosition;
        var choice = holder.AddComponent<BallDirectionChoice>();
        choice.angleRange = level.Aim.AngleRange;
        choice.frequancy = level.Aim.Frequancy;
        var arrow = new Entity("Arrow", holder.Transform);
        choice.arrow = arrow.Transform;
        // A bright arrow on a dark rim, a little below it: readable on the white floor and on dark pads alike.
        var fill = palette.Get(Palette.Arrow, Shader.Unlit);
        var rim = palette.Get(Palette.ArrowOutline, Shader.Unlit);
        // The shaft covers z 0.5 to 2.7 and the rim 0.4 to 2.76, with 0.08 more on either side, so
        // a dark edge shows around it.
        Shapes.Visual("ShaftRim", arrow.Transform, PrimitiveMesh.Cube, rim, new Vector3(0f, -0.02f, 1.58f), new Vector3(0.36f, 0.05f, 2.36f), false);
        var headRim = Shapes.Visual("HeadRim", arrow.Transform, PrimitiveMesh.Cube, rim, new Vector3(0f, -0.02f, 2.8f), new Vector3(0.75f, 0.05f, 0.75f), false);
        // Turned by 45 degrees, the square points a corner forwards and makes the arrow's tip.
        headRim.Transform.LocalRotation = MathEx.Euler(0f, 45f, 0f);
        Shapes.Visual("Shaft", arrow.Transform, PrimitiveMesh.Cube, fill, new Vector3(0f, 0f, 1.6f), new Vector3(0.2f, 0.05f, 2.2f), false);
        var head = Shapes.Visual("Head", arrow.Transform, PrimitiveMesh.Cube, fill, new Vector3(0f, 0f, 2.8f), new Vector3(0.55f, 0.05f, 0.55f), false);
        head.Transform.LocalRotation = MathEx.Euler(0f, 45f, 0f);
        if (!level.Aim.Enabled)
        {
            // The arrow is built either way and only switched off, so activating the root later
            // does not bring it up. The controller receives the same setting as choiceDirection.
            holder.SetActive(false);
        }
    }
}
