/*
 * Switches the entity between two fixed sizes on pointer down and up, with no animation between
 * them; the click itself changes nothing.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Views;

/// <summary>Press feedback: the entity grows by <see cref="DownScale"/> while pressed and snaps back on release.</summary>
public class BumpOnClick : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public float Scale = 1.4f;
    public float DownScale = 1.4f;
    public float Duration = 0.1f;
    public Ease Easing = Ease.InCubic;

    private Vector3 localScale = Vector3.One;

    protected override void Start() => localScale = Transform.LocalScale;

    /// <summary>
    /// Multiplies the size recorded at Start, not the current one, so a second down without an up
    /// still gives 1.4 times, not 1.96.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => Transform.LocalScale = localScale * DownScale;

    public void OnPointerUp(PointerEventData eventData) => Transform.LocalScale = localScale;

    public void OnPointerClick(PointerEventData eventData)
    {
    }
}
