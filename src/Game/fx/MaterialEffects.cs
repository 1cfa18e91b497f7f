using System.Numerics;
using Engine;
using Engine.Rendering;
using Kernel;

namespace Fx;

/// <summary>Sets "_Color" of the own material on the first frame.</summary>
public sealed class MaterialColor : Component
{
    public Color Color = Color.White;

    protected override void Start()
    {
        var renderer = GetComponent<MeshRenderer>();
        renderer?.material.SetColor(Material.ColorProperty, Color);
    }
}

/// <summary>Sets "_Color" of the own material to a random entry of <see cref="colors"/> on the first frame.</summary>
public sealed class RandomColor : Component
{
    public List<Color> colors = new();

    protected override void Start()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null && colors.Count > 0)
        {
            renderer.material.SetColor(Material.ColorProperty, colors.RandomElement());
        }
    }
}

/// <summary>
/// Alternates a colour property of the own material. The durations are crossed on purpose: the colour shown
/// after switching to "on" stays for <see cref="OffDuration"/>, and the "off" colour for <see cref="OnDuration"/>.
/// </summary>
public sealed class MaterialBlink : Component
{
    public bool State;
    public float OnDuration = 0.5f;
    public float OffDuration = 0.5f;
    public string ColorProperty = Material.ColorProperty;
    public Color OnColor = Color.White;
    public Color OffColor = Color.Black;
    public Material? mat;
    public float nextSwitch;

    protected override void Start() => mat = GetComponent<MeshRenderer>()?.material;

    protected override void Update()
    {
        if (Clock.Time < nextSwitch)
        {
            return;
        }
        mat?.SetColor(ColorProperty, State ? OnColor : OffColor);
        State = !State;
        nextSwitch += State ? OnDuration : OffDuration;
    }
}

/// <summary>Scrolls the "_MainTex" offset of a material at a constant speed.</summary>
public sealed class MaterialTexTileAnim : Component
{
    public Material? material;
    public Vector3 speed;
    public Vector3 offset;

    protected override void Awake()
    {
        material ??= GetComponent<MeshRenderer>()?.material;
        if (material is not null)
        {
            var o = material.GetTextureOffset(Material.MainTexProperty);
            offset = new Vector3(o.X, o.Y, 0);
        }
    }

    protected override void Update()
    {
        offset += speed * Clock.DeltaTime;
        material?.SetTextureOffset(Material.MainTexProperty, new Vector2(offset.X, offset.Y));
    }
}

/// <summary>Points the global rim light ("_RimDir") along this entity's forward axis.</summary>
public sealed class RimLight : Component
{
    protected override void Update()
    {
        var f = Transform.Forward;
        Shader.SetGlobalVector("_RimDir", new Vector4(f, 0));
    }
}
