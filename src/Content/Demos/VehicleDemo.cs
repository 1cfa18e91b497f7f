/*
 * Registers and builds the vehicle demo scene. Build runs once per load and works in order: layer
 * name, sky and light, camera, ground, track and grass, then the vehicles, the marker the camera
 * follows, the obstacles, and last the driver and the HUD, since the driver is handed vehicles and
 * a gate that must exist by then. The track constants and lanes here set the size of tiles, kerbs,
 * grass, start positions and lap end together. Visual and Solid are the helpers that the whole
 * class uses for meshes and materials.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Prototypes;

namespace Content;

public static partial class SceneCatalog
{
    public const string VehicleDemoPath = "Demos/vehicle-demo";

    private static void RegisterVehicleDemo(SceneManager scenes) =>
        scenes.Register(new SceneDefinition(VehicleDemoPath, VehicleDemo.Build));
}

/// <summary>
/// The prototype vehicles on a race track: a ground with a track laid by <see cref="TrackBuilder"/>, grass
/// scattered beside it, three sphere vehicles (the "Player" one on the pointer, the others on a small driver),
/// a centroid marker followed by the camera, sliding obstacles, a breakable wall, a wall of loose pieces and
/// crates to drag with Left Alt + the right mouse button.
/// </summary>
internal static partial class VehicleDemo
{
    public const int VehicleLayer = 8;
    /// <summary>
    /// Width of the asphalt. Kerbs and grass are placed outward from half of it, but the lanes and
    /// dashes have fixed numbers and must be adjusted by hand.
    /// </summary>
    public const float TrackWidth = 7f;
    /// <summary>
    /// Both the length of a tile and the builder's step from tile to tile, so that tiles meet
    /// without gap or overlap.
    /// </summary>
    public const float TileLength = 5f;
    public const int TileCount = 28;

    /// <summary>Centres of the three lanes, left to right.</summary>
    public static readonly float[] Lanes = [-2.35f, 0f, 2.35f];

    private static readonly Color GroundColor = new(0.33f, 0.58f, 0.3f);
    private static readonly Color Asphalt = new(0.27f, 0.28f, 0.33f);

    public static void Build(Scene scene)
    {
        _ = scene;
        // Named before any vehicle is made, so that a lookup by name already finds the layer when
        // vehicle components start.
        Layers.SetName(VehicleLayer, "Vehicle");
        Environment();
        var templates = new Entity("Templates");
        // Inactive, so the tile template parented here is not itself drawn as a stray piece of
        // track; it only serves the track builder.
        templates.SetActive(false);

        var camera = new Entity("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        camera.Transform.Position = new Vector3(0, 9.5f, -9.5f);
        camera.Transform.LookAt(new Vector3(0, 0, 9f));

        Ground();
        Track(templates.Transform);
        Grass();

        var player = Vehicle("Player", new Vector3(Lanes[1], 0, 0), new Color(1f, 0.36f, 0.24f), true);
        var blue = Vehicle("Blue", new Vector3(Lanes[0], 0, 1.5f), new Color(0.25f, 0.55f, 1f), false);
        var yellow = Vehicle("Yellow", new Vector3(Lanes[2], 0, -1f), new Color(1f, 0.82f, 0.2f), false);

        var centroid = CentroidMarker();
        var follow = camera.AddComponent<CameraFollowZ>();
        follow.target = centroid.Transform;
        follow.posSpeed = 2.5f;

        BreakableWall(new Vector3(Lanes[1], 0, 22f));
        LooseWall(new Vector3(Lanes[1], 0, 50f));
        // The end value is a distance from the start, not a place: -3.3 + 6.6 = 3.3, so the block
        // sweeps evenly across the centre line.
        var sweeper = Slider("Sweeper", new Vector3(-3.3f, 0.6f, 34f), new Vector3(6.6f, 0, 0), 1.7f, new Color(0.62f, 0.36f, 0.95f));
        var gate = Slider("Gate", new Vector3(3.3f, 0.6f, 66f), new Vector3(-6.6f, 0, 0), 1.4f, new Color(0.95f, 0.3f, 0.62f));
        // Unlike the end value, this is a full position, at the gate's own height and z. At x =
        // 5.4 the 1.3 wide block reaches in only to 4.75, clear of the kerb's outer edge at 3.8.
        gate.stopPos = new Vector3(5.4f, 0.6f, 66f);
        gate.stopDuration = 0.8f;
        Crates();

        var driver = new Entity("Demo Driver").AddComponent<VehicleDemoDriver>();
        driver.Player = player;
        // The three arrays are matched by index: blue has the left lane and throttle 0.93, yellow
        // the right lane and 0.88. Add or reorder vehicles in all of them together.
        driver.Others = [blue, yellow];
        driver.OtherLanes = [Lanes[0], Lanes[2]];
        driver.OtherThrottle = [0.93f, 0.88f];
        driver.PlayerLane = Lanes[1];
        driver.Gate = gate;
        // 14 units before the gate at z = 66, and just past the loose wall at z = 50.
        driver.GateTriggerZ = 52f;
        // Gives 26.5 × 5 = 132.5, short of the full 140 units of tiles, so a lap ends before the
        // track does.
        driver.LapEndZ = (TileCount - 1.5f) * TileLength;
        _ = sweeper;

        VehicleDemoHud.Build();
    }

    /// <summary>
    /// These settings are static and not owned by the scene. EngineDemo.Build writes the same ones
    /// with other values, so each scene sets its full look instead of relying on what was there
    /// before.
    /// </summary>
    private static void Environment()
    {
        var sky = new Material("Sky", Shader.Sky);
        sky.SetSkyGradient(new Color(0.99f, 0.9f, 0.78f), new Color(0.34f, 0.58f, 0.95f), 1f, 0.4f);
        RenderSettings.Skybox = sky;
        RenderSettings.AmbientLight = new Color(0.45f, 0.48f, 0.6f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.93f, 0.9f, 0.82f);
        RenderSettings.FogStartDistance = 28f;
        RenderSettings.FogEndDistance = 95f;
        Shader.SetGlobalColor("_ShadowColor", new Color(0.08f, 0.12f, 0.1f, 0.5f));
        Shader.SetGlobalVector("_RimDir", new Vector4(0.2f, 0.5f, 1f, 0f));

        var sun = new Entity("Sun");
        var light = sun.AddComponent<Light>();
        light.intensity = 1f;
        light.color = new Color(1f, 0.96f, 0.88f);
        sun.Transform.Rotation = MathEx.Euler(48f, -30f, 0f);
    }

    private static void Ground()
    {
        var length = TileCount * TileLength;
        // The plane mesh is 10 units across, hence the division: (140 + 60) / 10 = 20 makes it 200
        // long. Centred at z = 70, it runs from -30 to 170, which leaves 30 units of ground beyond
        // each end.
        var ground = Visual("Ground", null, PrimitiveMesh.Plane, new Vector3(0, 0, length * 0.5f), new Vector3(9f, 1f, (length + 60f) / 10f), Solid("Ground", GroundColor, 0.05f), false);
        // The ground check of the vehicles looks for the layer named "Default".
        var floor = new Entity("Ground Collider", ground.Transform.Parent);
        // One unit thick and centred at -0.5, so its top is exactly y = 0. The entity is unscaled,
        // so the size is in world units and matches the 90 × 200 plane.
        floor.Transform.Position = new Vector3(0, -0.5f, length * 0.5f);
        floor.AddComponent<BoxCollider>().size = new Vector3(90f, 1f, length + 60f);
    }

    /// <summary>One tile template, laid out by the track builder the way the editor's button does, before play.</summary>
    private static void Track(Transform templates)
    {
        var tile = new Entity("Track Tile", templates);
        var asphalt = Solid("Asphalt", Asphalt, 0.15f);
        var kerbRed = Solid("Kerb Red", new Color(0.9f, 0.22f, 0.2f));
        var kerbWhite = Solid("Kerb White", new Color(0.96f, 0.96f, 0.94f));
        var dash = Solid("Dash", new Color(0.98f, 0.95f, 0.85f));
        // The layers differ slightly in thickness: tops are at 0.01 for asphalt, 0.011 for dashes
        // and 0.012 for kerbs. Equal heights would flicker where they overlap. No tile part has a
        // collider; vehicles roll on the ground collider.
        Visual("Asphalt", tile.Transform, PrimitiveMesh.Cube, new Vector3(0, 0, 0), new Vector3(TrackWidth, 0.02f, TileLength), asphalt, false);
        foreach (var side in new[] { -1f, 1f })
        {
            // Gives ±3.65: half of the 0.3 kerb is added, so its inner edge meets the asphalt at
            // 3.5.
            var x = side * ((TrackWidth * 0.5f) + 0.15f);
            // Red fills the near half of the tile and white the far half, so the colours keep
            // alternating across tile joints.
            Visual("Kerb", tile.Transform, PrimitiveMesh.Cube, new Vector3(x, 0, -TileLength * 0.25f), new Vector3(0.3f, 0.024f, TileLength * 0.5f), kerbRed, false);
            Visual("Kerb", tile.Transform, PrimitiveMesh.Cube, new Vector3(x, 0, TileLength * 0.25f), new Vector3(0.3f, 0.024f, TileLength * 0.5f), kerbWhite, false);
            // 1.175 is halfway between the middle lane and an outer one at 2.35. A dash of 1.8 on
            // a 5 unit tile leaves gaps of 3.2.
            Visual("Dash", tile.Transform, PrimitiveMesh.Cube, new Vector3(side * 1.175f, 0, 0), new Vector3(0.14f, 0.022f, 1.8f), dash, false);
        }

        var track = new Entity("Track").AddComponent<TrackBuilder>();
        track.TrackTileTemplate = tile;
        track.offset = new Vector3(0, 0, TileLength);
        track.count = TileCount;
        var runtime = Runtime.Current;
        var wasPlaying = runtime.IsPlaying;
        // Cleared only around the call, so the builder sees the edit-time state. The finally block
        // puts the earlier value back even if building throws; otherwise the whole runtime would
        // stay out of play mode.
        runtime.IsPlaying = false;
        try
        {
            track.Build();
        }
        finally
        {
            runtime.IsPlaying = wasPlaying;
        }
    }

    /// <summary>Patches of instanced blades both sides of the track, two shades overlapping per patch.</summary>
    private static void Grass()
    {
        var shades = new[]
        {
            Solid("Grass Light", new Color(0.55f, 0.8f, 0.33f), 0.1f),
            Solid("Grass Dark", new Color(0.34f, 0.66f, 0.28f), 0.1f),
        };
        const float patchWidth = 7f;
        const float patchLength = 20f;
        var seed = 11;
        foreach (var side in new[] { -1f, 1f })
        {
            // Gives ±7.4, so a patch covers 3.9 to 10.9 and starts just outside the kerb.
            var x = side * ((TrackWidth * 0.5f) + 0.4f + (patchWidth * 0.5f));
            // Eight steps, from z = -5 to 135. With two sides and two shades that makes 32
            // renderers, and the last patch ends at 155, past the end of the track.
            for (var z = -5f; z < TileCount * TileLength; z += patchLength)
            {
                for (var s = 0; s < shades.Length; s++)
                {
                    var e = new Entity("Grass");
                    e.Transform.Position = new Vector3(x, 0, z + (patchLength * 0.5f));
                    var grass = e.AddComponent<GrassRenderer>();
                    grass.Mesh = PrimitiveMesh.Cube;
                    grass.Material = shades[s];
                    // Counts up for every renderer, so the two shades in one patch get different
                    // seeds and do not put their blades in the same spots.
                    grass.Seed = seed++;
                    grass.Size = new Vector2(patchWidth, patchLength);
                    grass.Density = 6.5f;
                    grass.RotationMin = new Vector3(-14f, 0f, -14f);
                    grass.RotationMax = new Vector3(14f, 360f, 14f);
                    grass.ScaleMin = new Vector3(0.07f, 0.35f, 0.07f);
                    grass.ScaleMax = new Vector3(0.12f, 0.95f, 0.12f);
                }
            }
        }
    }

    private static Entity CentroidMarker()
    {
        var marker = new Entity("Centroid");
        var centroid = marker.AddComponent<Centroid>();
        centroid.offset = new Vector3(0, 2.4f, 0);
        marker.Transform.Position = new Vector3(0, 2.4f, 0);
        var gem = Visual("Gem", marker.Transform, PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.4f), Solid("Gem", new Color(1f, 0.86f, 0.3f), 0.8f));
        // The tilt is on the child and the spin on the marker, so the cube keeps standing on its
        // corner while it turns.
        gem.Transform.LocalRotation = MathEx.Euler(45f, 0f, 45f);
        marker.AddComponent<global::Fx.Rotate>().Speed = new Vector3(0, 140f, 0);
        return marker;
    }

    /// <summary>
    /// Each call makes a new material, so callers create one and pass it to many meshes when those
    /// should share it.
    /// </summary>
    internal static Material Solid(string name, Color color, float gloss = 0.35f)
    {
        var m = new Material(name) { color = color };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    /// <summary>
    /// Position and scale are local to the parent, or world values when the parent is null.
    /// Children inherit the parent's scale, which is why details on a scaled part use sizes
    /// relative to it. Flat or small trim passes false for the shadow.
    /// </summary>
    internal static Entity Visual(string name, Transform? parent, PrimitiveMesh mesh, Vector3 localPosition, Vector3 localScale, Material material, bool shadow = true)
    {
        var e = new Entity(name, parent);
        e.Transform.LocalPosition = localPosition;
        e.Transform.LocalScale = localScale;
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadow = shadow;
        return e;
    }
}
