namespace Engine.UI;

/// <summary>
/// The pressable part shared by buttons and sliders: <see cref="Interactable"/> (also off under a
/// non-interactable <see cref="CanvasGroup"/>), and a state tint on <see cref="TargetGraphic"/> — normal,
/// pressed while the primary pointer holds it, disabled when not interactable.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The graphic that shows the state; the first graphic on the entity when not set.</summary>
    public Graphic? TargetGraphic;

    public Color NormalColor = Color.White;

    public Color PressedColor = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private bool interactableValue = true;

    public bool Interactable
    {
        get => interactableValue;
        set
        {
            interactableValue = value;
            if (!value)
            {
                IsPressed = false;
            }
            ApplyTint();
        }
    }

    /// <summary>True between a primary pointer down on this element and its release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable, enabled and active, and not under a non-interactable canvas group.</summary>
    public bool IsInteractable() => interactableValue && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Entity);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable())
        {
            return;
        }
        IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != 0)
        {
            return;
        }
        IsPressed = false;
        ApplyTint();
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= Entity.GetComponent<Graphic>();
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        ApplyTint();
    }

    // Canvas groups change without telling anyone, so the tint is refreshed once a frame.
    protected internal override void LateUpdate() => ApplyTint();

    private void ApplyTint()
    {
        if (TargetGraphic is null || !TargetGraphic.IsAlive)
        {
            return;
        }
        var usable = interactableValue && CanvasGroup.AllowsInteraction(Entity);
        TargetGraphic.StateTint = !usable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}
