using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib.Rendering;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Draws every mesh once with each of the scene's shaders and depth states, into one pixel of the back buffer,
    /// so the GL driver builds what it builds on a first draw (on a software rasteriser, tens of milliseconds of
    /// compiling) before there is a frame to show. Asks <paramref name="goOn"/> before each draw and stops when it
    /// says no: the warm-up only pays while there is time to wait anyway. The frame is then cleared to the slate of
    /// a frame without a view.
    /// </summary>
    public void WarmUp(Func<bool> goOn)
    {
        ArgumentNullException.ThrowIfNull(goOn);
        if (!Ready)
        {
            return;
        }
        var view = new Camera3D(new Vector3(0, 1, -4), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
        RL.BeginScissorMode(0, 0, 1, 1);
        RL.BeginMode3D(view);
        instanceScratch[0] = Matrix4x4.Identity;
        // Once told to stop, it stops: nothing more is drawn or asked.
        var going = true;
        bool More() => going = going && goOn();
        for (var i = 0; i < meshes.Length && More(); i++)
        {
            RL.DrawMesh(meshes[i], lit.Material, Matrix4x4.Identity);
            if (More())
            {
                RL.DrawMeshInstanced(meshes[i], instanced.Material, instanceScratch, 1);
            }
        }
        // The see-through passes: blob shadows and particles draw without writing depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (More())
        {
            RL.DrawMeshInstanced(blobMesh, blobMaterial, instanceScratch, 1);
        }
        foreach (var mode in (ReadOnlySpan<BlendMode>)[BlendMode.Alpha, BlendMode.Additive])
        {
            if (!More())
            {
                break;
            }
            RL.BeginBlendMode(mode);
            RL.DrawMesh(meshes[0], lit.Material, Matrix4x4.Identity);
            RL.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        RL.EndMode3D();
        RL.EndScissorMode();
        RL.ClearBackground(Slate);
    }
}
