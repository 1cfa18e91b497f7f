namespace Engine.Rendering;

public enum LightType
{
    Directional,
}

/// <summary>A directional light shining along the entity's forward. The first enabled one lights the scene.</summary>
public class Light : Component
{
    public LightType type = LightType.Directional;

    public Color color = new(1f, 0.97f, 0.9f);

    public float intensity = 1f;

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Entity.Runtime).Lights, this);

    protected internal override void OnDisable() => RenderWorld.Of(Entity.Runtime).Lights.Remove(this);
}
