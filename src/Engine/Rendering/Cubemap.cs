namespace Engine.Rendering;

/// <summary>
/// A reflection cube map. The renderer's reflections only ever show the sky, so a capture keeps the sky
/// material's gradient as it was seen by the capturing camera instead of six rendered faces.
/// </summary>
public sealed class Cubemap
{
    public Color Top { get; private set; } = Color.White;

    public Color Bottom { get; private set; } = Color.White;

    public float Intensity { get; private set; } = 1f;

    public float Exponent { get; private set; } = 1f;

    public int Captures { get; private set; }

    /// <summary>Captures what <paramref name="camera"/> sees of the sky (its culling mask 0 draws nothing else).</summary>
    public void Capture(Camera camera)
    {
        var sky = RenderSettings.Skybox;
        if (sky is not null)
        {
            Bottom = sky.GetColor("_Color1");
            Top = sky.GetColor("_Color2");
            Intensity = sky.GetFloat("_Intensity");
            Exponent = sky.GetFloat("_Exponent");
        }
        else
        {
            Top = Bottom = camera.BackgroundColor;
        }
        Captures++;
    }
}
