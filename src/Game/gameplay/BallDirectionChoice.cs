using System.Numerics;
using Engine;

namespace Gameplay;

/// <summary>A swinging arrow the player aims the first ball with.</summary>
public sealed class BallDirectionChoice : Component
{
    public Transform? arrow;

    /// <summary>Swing amplitude, degrees.</summary>
    public float angleRange = 45f;

    /// <summary>Angular frequency of the swing, radians per second.</summary>
    public float frequancy;

    /// <summary>Current swing angle, degrees.</summary>
    public float angle;

    /// <summary>The arrow's world forward.</summary>
    public Vector3 direction => (arrow ?? Transform).Forward;

    public void Show() => Entity.SetActive(true);

    public void Hide() => Entity.SetActive(false);

    protected override void Update() => Swing(Clock.TimeSinceLevelLoad);

    public void Swing(float secondsSinceLevelLoad)
    {
        angle = MathF.Sin(secondsSinceLevelLoad * frequancy) * angleRange;
        if (arrow is null)
        {
            return;
        }
        var e = arrow.LocalEulerAngles;
        arrow.LocalEulerAngles = new Vector3(e.X, angle, e.Z);
    }
}
