namespace Engine.Rendering;

/// <summary>
/// What the renderer reads each frame, per runtime: the enabled cameras, renderers, lights, trails, particle
/// systems and labels (kept in enable order; components add and remove themselves), the scene settings,
/// the global shader values and this frame's instanced draws. Lists stay valid until the next structural change.
/// </summary>
public sealed class RenderWorld
{
    private readonly Runtime runtime;

    private RenderWorld(Runtime runtime) => this.runtime = runtime;

    public static RenderWorld Current => Of(Runtime.Current);

    public static RenderWorld Of(Runtime runtime) => runtime.Local(static r => new RenderWorld(r));

    public ShaderGlobals Globals { get; } = new();

    public RenderSettingsData Settings { get; } = new();

    public List<Camera> Cameras { get; } = new();

    public List<MeshRenderer> Renderers { get; } = new();

    public List<Light> Lights { get; } = new();

    public List<TrailRenderer> Trails { get; } = new();

    public List<ParticleSystem> ParticleSystems { get; } = new();

    public List<TextLabel3D> Labels { get; } = new();

    /// <summary>Instanced draws issued during the current frame (cleared when the next frame issues one).</summary>
    public InstancedDrawQueue Instanced { get; } = new();

    /// <summary>View shake asked for by haptics, in world units; the renderer offsets the camera by it.</summary>
    public ViewShake Shake { get; } = new();

    internal int FrameCount => runtime.Clock.FrameCount;

    internal float UnscaledTime => runtime.Clock.UnscaledTime;

    /// <summary>The first enabled directional light, or null.</summary>
    public Light? Sun => Lights.Count > 0 ? Lights[0] : null;

    internal static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
