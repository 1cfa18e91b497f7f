using Engine.Tweening;
namespace Engine.Rendering;

/// <summary>
/// Text drawn at the entity's position in the 3D view. With <see cref="FaceCamera"/> it always faces the viewer
/// and is upright on screen; otherwise it lies in the entity's x/y plane. Tags such as &lt;b&gt; and
/// &lt;color=#rrggbb&gt; are removed when drawn.
/// </summary>
public class TextLabel3D : Component, IColorTweenable
{
    public string text = "";

    public Color color = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float size = 0.5f;

    public bool FaceCamera = true;

    /// <summary>A dark outline behind the glyphs keeps them readable on any background.</summary>
    public bool Outline = true;

    Color IColorTweenable.TweenColor
    {
        get => color;
        set => color = value;
    }

    public void SetText(string value) => text = value ?? "";

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Entity.Runtime).Labels, this);

    protected internal override void OnDisable() => RenderWorld.Of(Entity.Runtime).Labels.Remove(this);
}
