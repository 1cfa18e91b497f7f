namespace Engine.Rendering;

/// <summary>
/// Draws one primitive mesh at the entity's transform with a material. <see cref="SharedMaterial"/> may be shared
/// by many renderers; the first read of <see cref="material"/> replaces it with a private copy, so changes made
/// through <see cref="material"/> affect this object only.
/// </summary>
public class MeshRenderer : Component
{
    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;

    /// <summary>The renderer's place in this frame's draw list, written by the backend to keep its sort stable.</summary>
    internal int DrawSequence;

    /// <summary>What the backend derives from the transform, kept while the transform and the mesh stay (most objects never move).</summary>
    [NotCopied]
    internal RenderCache Cache;

    /// <summary>Puts a soft round shadow on the ground (y = 0 plane, or <see cref="ShadowHeight"/>) below the object.</summary>
    public bool CastShadow = true;

    /// <summary>World height of the surface the blob shadow lies on.</summary>
    public float ShadowHeight;

    [NotCopied]
    private Material? instance;

    private Material? shared;

    public Material? SharedMaterial
    {
        get => shared;
        set
        {
            shared = value;
            instance = null;
        }
    }

    /// <summary>This renderer's own material (made from the shared one on first access).</summary>
    public Material material
    {
        get
        {
            if (instance is null)
            {
                instance = shared is null ? new Material() : new Material(shared) { Name = shared.Name + " (Instance)" };
                shared = instance;
            }
            return instance;
        }
        set
        {
            instance = value;
            shared = value;
        }
    }

    /// <summary>What is drawn: the instance material when one was made, else the shared one.</summary>
    public Material? DrawnMaterial => shared;

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Entity.Runtime).Renderers, this);

    protected internal override void OnDisable() => RenderWorld.Of(Entity.Runtime).Renderers.Remove(this);
}

/// <summary>
/// A renderer's world position and scale and the backend's draw matrix, as of <see cref="Version"/> of its transform
/// (bumped on any change to it or an ancestor) and <see cref="Mesh"/>.
/// </summary>
internal struct RenderCache
{
    public bool Valid;
    public int Version;
    public PrimitiveMesh Mesh;
    public System.Numerics.Vector3 Position;
    public System.Numerics.Vector3 Scale;
    public System.Numerics.Matrix4x4 Model;
}
