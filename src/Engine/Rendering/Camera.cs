using System.Numerics;

namespace Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>The scene's sky material (<see cref="RenderSettings.Skybox"/>), else the background colour.</summary>
    Skybox,
    SolidColor,
}

/// <summary>
/// A perspective (or orthographic) view along the entity's forward (+z), with +x to the right and +y up on
/// screen. Screen points are pixels with the origin at the bottom-left, like the pointer.
/// </summary>
public class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;

    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Larger draws later; the main camera is the lowest enabled one tagged "MainCamera", else the first.</summary>
    public float Depth;

    public bool Orthographic;

    /// <summary>Half the view height in world units when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize = 5f;

    /// <summary>Which layers it draws (bit per layer); 0 draws only the sky.</summary>
    public int CullingMask = -1;

    /// <summary>The camera the game looks through, or null when none is enabled.</summary>
    public static Camera? Main
    {
        get
        {
            var cams = RenderWorld.Current.Cameras;
            Camera? first = null;
            for (var i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.Tag == "MainCamera")
                {
                    return c;
                }
                first ??= c;
            }
            return first;
        }
    }

    public Color Background
    {
        get => BackgroundColor;
        set => BackgroundColor = value;
    }

    public int PixelWidth => Math.Max(1, Input.ScreenWidth);

    public int PixelHeight => Math.Max(1, Input.ScreenHeight);

    public float Aspect => (float)PixelWidth / PixelHeight;

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Entity.Runtime).Cameras, this);

    protected internal override void OnDisable() => RenderWorld.Of(Entity.Runtime).Cameras.Remove(this);

    /// <summary>World point to screen pixels (bottom-left origin); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = ToCameraSpace(world);
        float halfH = HalfHeightAt(local.Z);
        var halfW = halfH * Aspect;
        if (MathF.Abs(halfH) < 1e-8f)
        {
            return new Vector3(float.NaN, float.NaN, local.Z);
        }
        var x = (local.X / halfW * 0.5f + 0.5f) * PixelWidth;
        var y = (local.Y / halfH * 0.5f + 0.5f) * PixelHeight;
        return new Vector3(x, y, local.Z);
    }

    /// <summary>World point to viewport coordinates (0..1 across the screen, bottom-left origin; z = distance).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / PixelWidth, s.Y / PixelHeight, s.Z);
    }

    /// <summary>Screen pixels plus a distance in front of the camera (z) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (nx, ny) = Normalised(screen);
        var halfH = HalfHeightAt(screen.Z);
        var local = new Vector3(nx * halfH * Aspect, ny * halfH, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var (nx, ny) = Normalised(screen);
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var offset = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, NearClipPlane);
            return new Ray(Transform.Position + Vector3.Transform(offset, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        var t = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var dir = Vector3.Normalize(new Vector3(nx * t * Aspect, ny * t, 1f));
        return new Ray(Transform.Position, Vector3.Transform(dir, rot));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>Camera space: x right, y up, z forward (the entity's rotation and position removed; scale ignored).</summary>
    public Vector3 ToCameraSpace(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    private (float X, float Y) Normalised(Vector3 screen) =>
        (screen.X / PixelWidth * 2f - 1f, screen.Y / PixelHeight * 2f - 1f);

    private float HalfHeightAt(float distance) =>
        Orthographic ? OrthographicSize : distance * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
}
