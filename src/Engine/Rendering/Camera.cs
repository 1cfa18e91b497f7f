using System.Numerics;

namespace Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>The scene's sky material (<see cref="RenderSettings.skybox"/>), else the background colour.</summary>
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
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Larger draws later; the main camera is the lowest enabled one tagged "MainCamera", else the first.</summary>
    public float depth;

    public bool orthographic;

    /// <summary>Half the view height in world units when <see cref="orthographic"/>.</summary>
    public float orthographicSize = 5f;

    /// <summary>Which layers it draws (bit per layer); 0 draws only the sky.</summary>
    public int cullingMask = -1;

    /// <summary>The camera the game looks through, or null when none is enabled.</summary>
    public static Camera? main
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

    public Color background
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    public int pixelWidth => Math.Max(1, Input.screenWidth);

    public int pixelHeight => Math.Max(1, Input.screenHeight);

    public float aspect => (float)pixelWidth / pixelHeight;

    protected internal override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Entity.Runtime).Cameras, this);

    protected internal override void OnDisable() => RenderWorld.Of(Entity.Runtime).Cameras.Remove(this);

    /// <summary>World point to screen pixels (bottom-left origin); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = ToCameraSpace(world);
        float halfH = HalfHeightAt(local.Z);
        var halfW = halfH * aspect;
        if (MathF.Abs(halfH) < 1e-8f)
        {
            return new Vector3(float.NaN, float.NaN, local.Z);
        }
        var x = (local.X / halfW * 0.5f + 0.5f) * pixelWidth;
        var y = (local.Y / halfH * 0.5f + 0.5f) * pixelHeight;
        return new Vector3(x, y, local.Z);
    }

    /// <summary>World point to viewport coordinates (0..1 across the screen, bottom-left origin; z = distance).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / pixelWidth, s.Y / pixelHeight, s.Z);
    }

    /// <summary>Screen pixels plus a distance in front of the camera (z) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (nx, ny) = Normalised(screen);
        var halfH = HalfHeightAt(screen.Z);
        var local = new Vector3(nx * halfH * aspect, ny * halfH, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var (nx, ny) = Normalised(screen);
        var rot = Transform.Rotation;
        if (orthographic)
        {
            var offset = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, nearClipPlane);
            return new Ray(Transform.Position + Vector3.Transform(offset, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        var t = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        var dir = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1f));
        return new Ray(Transform.Position, Vector3.Transform(dir, rot));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>Camera space: x right, y up, z forward (the entity's rotation and position removed; scale ignored).</summary>
    public Vector3 ToCameraSpace(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    private (float X, float Y) Normalised(Vector3 screen) =>
        (screen.X / pixelWidth * 2f - 1f, screen.Y / pixelHeight * 2f - 1f);

    private float HalfHeightAt(float distance) =>
        orthographic ? orthographicSize : distance * MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
}
