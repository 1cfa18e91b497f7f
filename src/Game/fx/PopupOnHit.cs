using System.Numerics;
using Engine;
using Gameplay;

namespace Fx;

/// <summary>Floats an amount ("+3") above a target each time a ball hits it, e.g. the coins it spills.</summary>
public sealed class PopupOnHit : Component, IBallHit
{
    public DamagePopup? popupTemplate;

    public float amount = 1f;

    /// <summary>Height above the target's position where the popup starts.</summary>
    public float height = 1.2f;

    public void OnBallHit(Ball ball)
    {
        if (popupTemplate is null)
        {
            return;
        }
        var popup = Instantiate(popupTemplate, Transform.Position + new Vector3(0, height, 0), Quaternion.Identity);
        popup.Entity.SetActive(true);
        popup.Show(amount, false, false);
    }
}
