using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws in its element's rectangle: an <see cref="Image"/> or a <see cref="Label"/>.
/// <see cref="color"/> is the tint the game sets; buttons multiply their state tint on top
/// (<see cref="StateTint"/>), and canvas groups their alpha. A disabled graphic is neither drawn nor hit.
/// </summary>
public abstract class Graphic : Component, IColorTweenable
{
    public Color color = Color.White;

    /// <summary>Whether the pointer can hit this graphic; events then go to it or its nearest handling ancestor.</summary>
    public bool RaycastTarget = true;

    [NotCopied]
    private RectTransform? rectTransform;

    public RectTransform RectTransform => rectTransform is { IsAlive: true } rt ? rt : rectTransform = RectTransform.Ensure(Entity);

    /// <summary>Set by a button or slider that uses this graphic as its target: white normally, darker while pressed.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>The colour to draw with before any group alpha: <see cref="color"/> times <see cref="StateTint"/>.</summary>
    public Color DrawColor => color * StateTint;

    Color IColorTweenable.TweenColor
    {
        get => color;
        set => color = value;
    }

    /// <summary>The root canvas this graphic is drawn on, or null outside any canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.Entity.GetComponent<Canvas>() is { } c)
                {
                    found = c;
                }
            }
            return found;
        }
    }

    /// <summary>True when a pointer at <paramref name="screenPoint"/> (pixels, bottom-left origin) hits this graphic's shape.</summary>
    public virtual bool Raycast(System.Numerics.Vector2 screenPoint)
    {
        var rt = RectTransform;
        var b = rt.LayoutBounds;
        // The screen bounds reject most misses without inverting the matrix.
        if (screenPoint.X < b.XMin || screenPoint.X > b.XMax || screenPoint.Y < b.YMin || screenPoint.Y > b.YMax)
        {
            return false;
        }
        return UiLayout.Contains(rt.LayoutMatrix, rt.LayoutRect, screenPoint);
    }

    protected internal override void Awake() => _ = RectTransform;

    // A graphic switched on or off joins or leaves its canvas's draw list.
    protected internal override void OnEnable() => UiLayout.MarkStale(Transform);

    protected internal override void OnDisable() => UiLayout.MarkStale(Transform);
}
