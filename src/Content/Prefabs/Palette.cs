using Engine;
using Engine.Rendering;

namespace Content.Prefabs;

/// <summary>Shared materials of one level build, one per colour and shader, so equal colours batch together.</summary>
internal sealed class Palette
{
    public static readonly Color Ball = Color.FromHtml("#ffffff");
    public static readonly Color BallTrail = Color.FromHtml("#3fd0ff");
    public static readonly Color Coin = Color.FromHtml("#ffc93c");
    public static readonly Color Skin = Color.FromHtml("#ffcf9e");
    public static readonly Color Shirt = Color.FromHtml("#3d7bff");
    public static readonly Color Pants = Color.FromHtml("#2b2f4a");
    public static readonly Color Paddle = Color.FromHtml("#27e0c8");
    public static readonly Color PadForward = Color.FromHtml("#5be37d");
    public static readonly Color PadMovement = Color.FromHtml("#27e0c8");
    public static readonly Color PadZone = Color.FromHtml("#ff9f43");
    public static readonly Color Stop = Color.FromHtml("#ff3b5c");
    /// <summary>The warning colours for colour-blind players: an orange and black that every kind of colour vision tells apart from the track, carried by patterns (stripes on barriers, a cross on what takes balls).</summary>
    public static readonly Color SafeWarning = Color.FromHtml("#e69f00");
    public static readonly Color SafeMark = Color.FromHtml("#111111");
    public static readonly Color Gate = Color.FromHtml("#b06bff");
    public static readonly Color Finish = Color.FromHtml("#ffffff");
    public static readonly Color FinishDark = Color.FromHtml("#22243a");
    public static readonly Color Arrow = Color.FromHtml("#ffc21a");
    public static readonly Color ArrowOutline = Color.FromHtml("#22243a");

    private readonly Dictionary<(Color, string), Material> materials = new();

    public Material Get(Color color, string shader = Shader.Standard)
    {
        if (!materials.TryGetValue((color, shader), out var m))
        {
            // The name carries only the colour; the key tells shaders apart. Callers share the
            // instance, so changing its colour later would recolour every user while the key
            // stayed the same.
            m = new Material(color.ToHtmlRgb(), shader) { color = color };
            materials[(color, shader)] = m;
        }
        return m;
    }
}
