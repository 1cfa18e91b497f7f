using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Fx;

/// <summary>A floating 3D label that jumps up once and disappears a little later.</summary>
public class Popup : Component
{
    public float ExtraY = 2f;
    public float Duration = 0.5f;
    public float FloatDuration = 2f;
    public float JumpPower = 3f;
    public TextLabel3D? TextMesh;

    protected override void Start() => JumpBy(new Vector3(0, ExtraY, 0));

    /// <summary>Jumps by <paramref name="offset"/>; the entity is destroyed <see cref="FloatDuration"/> after landing.</summary>
    protected void JumpBy(Vector3 offset) =>
        Transform.JumpTo(Transform.Position + offset, JumpPower, 1, Duration)
            .OnComplete(() => Destroy(Entity, FloatDuration));

    public void SetText(string text)
    {
        if (TextMesh is not null)
        {
            TextMesh.text = text;
        }
    }

    public void SetColor(Color color)
    {
        if (TextMesh is not null)
        {
            TextMesh.color = color;
        }
    }
}

/// <summary>A popup for amounts: green "+n", red "-n", plain "0".</summary>
public sealed class DamagePopup : Popup
{
    public Color RegularColor = Color.White;
    public Color PositiveColor = new(0.3f, 1f, 0.4f);
    public Color NegativeColor = new(1f, 0.3f, 0.3f);
    public float RandomPos = 0.3f;

    protected override void Start()
    {
        // Re-seeding the shared generator keeps the scatter of simultaneous popups from repeating in lockstep.
        Rng.InitState(Rng.Range(0, 1000));
        var rx = Rng.Range(-RandomPos, RandomPos);
        var ry = Rng.Range(-RandomPos, RandomPos);
        var rz = Rng.Range(-RandomPos, RandomPos);
        JumpBy(new Vector3(rx, ExtraY + ry, rz));
    }

    public void Show(string message)
    {
        SetColor(PositiveColor);
        SetText(message);
    }

    public void Show(float damage, bool isCritical, bool isStun)
    {
        var n = (int)damage;
        if (damage > 0)
        {
            SetColor(PositiveColor);
            SetText("+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else if (damage < 0)
        {
            SetColor(NegativeColor);
            SetText(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            SetColor(RegularColor);
            SetText("0");
        }
    }
}
