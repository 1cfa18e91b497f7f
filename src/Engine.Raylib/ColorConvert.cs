/*
 * Turns engine colours into raylib's byte colour through GpuTextures.ToByte, or into float vectors
 * whose channels are copied unscaled and unclamped.
 */
using System.Numerics;

namespace Engine.Raylib;

/// <summary>Engine colours and vectors to raylib's.</summary>
public static class ColorConvert
{
    public static RColor ToRaylib(this Color c) =>
        new(GpuTextures.ToByte(c.r), GpuTextures.ToByte(c.g), GpuTextures.ToByte(c.b), GpuTextures.ToByte(c.a));

    public static Vector3 Rgb(this Color c) => new(c.r, c.g, c.b);

    public static Vector4 Rgba(this Color c) => new(c.r, c.g, c.b, c.a);
}
