using System.Collections;
using Engine;
using Engine.Rendering;

namespace Gameplay;

/// <summary>Flashes the target's "_Color2" to <see cref="blinkColor"/> for <see cref="duration"/> seconds on each hit.</summary>
public sealed class ColorBlinkOnBallHit : Component, IBallHit
{
    public const string ColorProperty = "_Color2";

    /// <summary>Optional; when unset, the renderer's own instance material is taken at the first blink.</summary>
    public Material? material;

    public Color blinkColor = Color.White;

    /// <summary>Seconds.</summary>
    public float duration = 0.05f;

    public Color defColor;

    protected override void Awake()
    {
        if (material is not null)
        {
            defColor = new Color(1f, 1f, 1f, 0.1f);
        }
    }

    public void OnBallHit(Ball ball) => StartCoroutine(Blink());

    private IEnumerator Blink()
    {
        if (material is null)
        {
            var renderer = GetComponent<MeshRenderer>();
            if (renderer is null)
            {
                yield break;
            }
            material = renderer.material;
            defColor = material.GetColor(ColorProperty);
        }
        material.SetColor(ColorProperty, blinkColor);
        yield return new WaitForSeconds(duration);
        material.SetColor(ColorProperty, defColor);
    }
}
