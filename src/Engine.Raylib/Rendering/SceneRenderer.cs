using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using EngineShader = Engine.Rendering.Shader;
using Material = Engine.Rendering.Material;
using Shader = Raylib_cs.Shader;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Draws a runtime's render data with raylib. The engine's world is left-handed (+x right, +y up, +z forward)
/// and OpenGL's right-handed, so every world position, direction and model matrix is mirrored in x on the way
/// in (a model matrix M becomes S·M·S with S = scale(−1, 1, 1)). Conjugating keeps each matrix's handedness,
/// so triangle winding and back-face culling stay as raylib expects, and the primitives (symmetric in x) look
/// the same; on screen, +x ends up on the right. Main thread only.
/// </summary>
internal sealed partial class SceneRenderer
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);
    private static readonly Vector4 UvIdentity = new(1, 1, 0, 0);

    /// <summary>What a frame without a 3D view shows: a dark slate rather than pure black.</summary>
    private static readonly RColor Slate = new(22, 26, 38, 255);

    private readonly Mesh[] meshes = new Mesh[6];
    private readonly Matrix4x4[] meshLocal = new Matrix4x4[6];
    private readonly List<MeshRenderer> transparent = new();
    private readonly List<MeshRenderer> opaque = new();
    private readonly Comparison<MeshRenderer> byBatch = ByBatch;
    private readonly Matrix4x4[] instanceScratch = new Matrix4x4[Graphics.MaxInstances];
    private Matrix4x4[] opaqueModels = new Matrix4x4[256];
    private readonly List<int> batchEnds = new();
    private LitShader lit = null!;
    private LitShader instanced = null!;
    private Shader sky;
    private int skyRes, skyFwd, skyRight, skyUp, skyBottom, skyTop, skyTan, skyIntensity, skyExponent;
    private readonly Comparison<MeshRenderer> farToNear;
    private Camera3D view;
    private Vector3 viewPos;
    private ViewFrustum frustum;

    public SceneRenderer()
    {
        // Far to near, so nearer see-through objects blend over farther ones.
        farToNear = (a, b) =>
        {
            var byDistance = Vector3.DistanceSquared(ToGl(Placed(b).Position), viewPos)
                .CompareTo(Vector3.DistanceSquared(ToGl(Placed(a).Position), viewPos));
            return byDistance != 0 ? byDistance : a.DrawSequence.CompareTo(b.DrawSequence);
        };
    }

    /// <summary>When set, the next frames' draws are also written into it (the render benchmark's bare replay).</summary>
    internal DrawRecording? Recording { get; set; }

    /// <summary>The loaded primitive meshes, by <see cref="PrimitiveMesh"/>.</summary>
    internal ReadOnlySpan<Mesh> Meshes => meshes;

    internal LitShader Lit => lit;

    internal Shader Sky => sky;

    /// <summary>Mesh draws in the last frame (the performance overlay shows it).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draws in one pass, as before the depth pass: the sky first, then every opaque object shaded in draw order.
    /// The same picture at a higher cost; the render benchmark and the tests compare the two.
    /// </summary>
    internal bool OnePass { get; set; }

    /// <summary>Everything the last frame asked of raylib (the render benchmark reports it).</summary>
    internal RenderCounts Counts => counts;

    private RenderCounts counts;
    private int uploadsAtStart;

    public bool Ready { get; private set; }

    /// <summary>
    /// Needs an open graphics context. Call Unload before loading again, because the handles are
    /// overwritten here without being freed.
    /// </summary>
    public void Load()
    {
        for (var i = 0; i < meshes.Length; i++)
        {
            meshes[i] = MeshFactory.Create((PrimitiveMesh)i, out meshLocal[i]);
        }
        lit = new LitShader(ShaderSources.LitVertex, instanced: false);
        instanced = new LitShader(ShaderSources.InstancedVertex, instanced: true);
        // With a null vertex stage raylib uses its default one, which is enough for the flat
        // rectangle in DrawSky.
        sky = RL.LoadShaderFromMemory(null, ShaderSources.SkyFragment);
        skyRes = RL.GetShaderLocation(sky, "uRes");
        skyFwd = RL.GetShaderLocation(sky, "uFwd");
        skyRight = RL.GetShaderLocation(sky, "uRight");
        skyUp = RL.GetShaderLocation(sky, "uUp");
        skyBottom = RL.GetShaderLocation(sky, "uBottom");
        skyTop = RL.GetShaderLocation(sky, "uTop");
        skyTan = RL.GetShaderLocation(sky, "uTanHalfFov");
        skyIntensity = RL.GetShaderLocation(sky, "uIntensity");
        skyExponent = RL.GetShaderLocation(sky, "uExponent");
        if (!lit.IsValid || !instanced.IsValid || !RL.IsShaderValid(sky))
        {
            Log.Warning("A scene shader failed to compile; objects may draw unlit.");
        }
        LoadEffects();
        Ready = true;
    }

    public void Unload()
    {
        // Keeps a repeated Unload, or one without a Load, from freeing handles that are not held.
        if (!Ready)
        {
            return;
        }
        UnloadEffects();
        lit.Unload();
        instanced.Unload();
        RL.UnloadShader(sky);
        foreach (var m in meshes)
        {
            RL.UnloadMesh(m);
        }
        Ready = false;
    }

    /// <summary>A frame whose 3D view is painted over whole by the UI: nothing is drawn and nothing counted.</summary>
    public void Skip() => DrawCalls = 0;

    /// <summary>Draws the scene as the main camera sees it; call between BeginDrawing and the 2D overlays.</summary>
    public void Draw(Runtime runtime)
    {
        DrawCalls = 0;
        counts = default;
        uploadsAtStart = lit.Uploads + instanced.Uploads;
        DrawScene(runtime);
        counts.Uniforms += lit.Uploads + instanced.Uploads - uploadsAtStart;
    }

    private void DrawScene(Runtime runtime)
    {
        var world = RenderWorld.Of(runtime);
        var cam = MainCamera(world);
        if (cam is null)
        {
            // Screens without a 3D view (boot, menus) sit on a dark slate rather than pure black.
            RL.ClearBackground(Slate);
            return;
        }
        SetupView(cam, world, runtime.Clock.UnscaledTime);
        Recording?.Clear();
        if (Recording is { } rec)
        {
            rec.View = view;
            rec.Background = cam.BackgroundColor.ToRaylib();
        }
        var skybox = world.Settings.Skybox;
        var withSky = cam.ClearFlags == CameraClearFlags.Skybox && skybox is not null && skybox.Shader == EngineShader.Sky;
        RL.ClearBackground(cam.BackgroundColor.ToRaylib());
        if (withSky)
        {
            SetSkyUniforms(cam, skybox!);
            Recording?.Sky = true;
        }
        if (withSky && (OnePass || cam.CullingMask == 0))
        {
            DrawSkyRectangle();
        }
        if (cam.CullingMask == 0)
        {
            return;
        }
        Rlgl.SetClipPlanes(Math.Max(0.01, cam.NearClipPlane), Math.Max(cam.NearClipPlane + 0.1, cam.FarClipPlane));
        RL.BeginMode3D(view);
        SetFrameUniforms(lit, world);
        SetFrameUniforms(instanced, world);
        DrawRenderers(world, cam.CullingMask);
        DrawInstanced(world, runtime.Clock.FrameCount);
        if (withSky && !OnePass)
        {
            DrawSkyBehind();
        }
        DrawShadows(world, cam.CullingMask);
        DrawTransparent();
        DrawTrails(world);
        DrawParticles(world);
        RL.EndMode3D();
        DrawLabels(world, cam);
    }

    /// <summary>
    /// The first camera tagged MainCamera wins, otherwise the first in the list; null when there is
    /// none.
    /// </summary>
    private static Camera? MainCamera(RenderWorld world)
    {
        var cams = world.Cameras;
        Camera? first = null;
        for (var i = 0; i < cams.Count; i++)
        {
            if (cams[i].Tag == "MainCamera")
            {
                return cams[i];
            }
            first ??= cams[i];
        }
        return first;
    }

    private void SetupView(Camera cam, RenderWorld world, float now)
    {
        var t = cam.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var shake = world.Shake.Offset(now);
        // The shake is in the camera's own axes, so it is turned by the rotation before it moves
        // the eye.
        pos += Vector3.Transform(shake, rot);
        // The frustum stays in engine space, so Sees takes unmirrored positions. Both sizes are
        // held at 1 or more, so a window without height does not divide by zero.
        frustum.Set(cam, (float)Math.Max(1, RL.GetScreenWidth()) / Math.Max(1, RL.GetScreenHeight()));
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        viewPos = ToGl(pos);
        // raylib reads this value as degrees in perspective but as the view's height in world
        // units in orthographic mode. OrthographicSize is half that height, so 5 becomes 10.
        view = new Camera3D(viewPos, ToGl(pos + fwd), ToGl(up), cam.Orthographic ? cam.OrthographicSize * 2 : cam.FieldOfView,
            cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
    }

    private void SetSkyUniforms(Camera cam, Material skybox)
    {
        var t = cam.Transform;
        var res = new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());
        RL.SetShaderValue(sky, skyRes, res, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(sky, skyFwd, t.Forward, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, skyRight, t.Right, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, skyUp, t.Up, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, skyBottom, skybox.GetColor("_Color1").Rgb(), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, skyTop, skybox.GetColor("_Color2").Rgb(), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, skyTan, MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f), ShaderUniformDataType.Float);
        RL.SetShaderValue(sky, skyIntensity, skybox.GetFloat("_Intensity"), ShaderUniformDataType.Float);
        RL.SetShaderValue(sky, skyExponent, skybox.GetFloat("_Exponent"), ShaderUniformDataType.Float);
        counts.Uniforms += 9;
    }

    /// <summary>The sky over the whole frame, for a view that draws nothing else.</summary>
    private void DrawSkyRectangle()
    {
        RL.BeginShaderMode(sky);
        RL.DrawRectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight(), RColor.White);
        counts.Draws++;
        RL.EndShaderMode();
    }

    /// <summary>
    /// The sky after the opaque objects, as a quad on the far plane: the depth test (less or equal, against the
    /// cleared 1.0) lets it through only where nothing was drawn, so the software rasteriser shades only the sky
    /// that shows. Its colour depends on the pixel alone, so the frame is the one the sky drawn first would give.
    /// </summary>
    private void DrawSkyBehind()
    {
        Rlgl.DrawRenderBatchActive();
        var modelView = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        RL.BeginShaderMode(sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 1);
        Rlgl.Vertex3f(1, -1, 1);
        Rlgl.Vertex3f(1, 1, 1);
        Rlgl.Vertex3f(-1, 1, 1);
        Rlgl.End();
        RL.EndShaderMode();
        counts.Draws++;
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.SetMatrixProjection(projection);
    }

    /// <summary>
    /// Runs for both lit shaders, since each program keeps its own uniform values, and after
    /// SetupView, which sets viewPos. Without a sun, a fixed slanting light of strength 0.9 is
    /// used.
    /// </summary>
    private void SetFrameUniforms(LitShader s, RenderWorld world)
    {
        var sun = world.Sun;
        var dir = sun is null ? new Vector3(0.3f, -1f, 0.5f) : sun.Transform.Forward;
        var light = sun is null ? new Vector3(0.9f) : sun.color.Rgb() * sun.intensity;
        s.Set(s.LightDir, ToGl(dir));
        s.Set(s.LightColor, light);
        s.Set(s.Ambient, world.Settings.AmbientLight.Rgb());
        var g = world.Globals;
        var rim = g.Vectors.TryGetValue("_RimDir", out var r) ? new Vector3(r.X, r.Y, r.Z) : Vector3.UnitY;
        // A missing or near-zero _RimDir becomes straight up, as a zero vector has no direction.
        s.Set(s.RimDir, ToGl(rim.LengthSquared() > 1e-8f ? rim : Vector3.UnitY));
        s.Set(s.RimColor, g.Colors.TryGetValue("_RimColor", out var rc) ? rc.Rgba() : Vector4.Zero);
        s.Set(s.ViewPos, viewPos);
        var st = world.Settings;
        // w acts as the switch: 1 with fog, 0 without.
        s.Set(s.FogColor, st.Fog ? new Vector4(st.FogColor.Rgb(), 1) : Vector4.Zero);
        s.Set(s.Fog, new Vector2(st.FogStart, st.FogEnd));
    }

    /// <summary>
    /// The opaque renderers, those that share a mesh and a material in one instanced draw each; the see-through
    /// ones wait for <see cref="DrawTransparent"/>. They are drawn twice: first into the depth buffer alone, then
    /// in colour with the depth test (less or equal) passing only the nearest surface, so each pixel is shaded
    /// once instead of once per layer (floor, lane, stripes, objects) on a software rasteriser. The same shaders
    /// place the vertices in both passes, so the depths match exactly, and each pixel ends with the colour of the
    /// last-drawn surface at its nearest depth, as a single pass gives it, whichever renderers the depth pass took.
    /// </summary>
    private unsafe void DrawRenderers(RenderWorld world, int mask)
    {
        transparent.Clear();
        opaque.Clear();
        var list = world.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!Visible(r, mask) || !OnScreen(r) || (uint)r.Mesh >= (uint)meshes.Length)
            {
                continue;
            }
            var m = r.DrawnMaterial;
            (m is not null && m.color.a < 0.999f ? transparent : opaque).Add(r);
        }
        SortKeepingOrder(opaque, byBatch);
        if (opaqueModels.Length < opaque.Count)
        {
            opaqueModels = new Matrix4x4[Math.Max(opaque.Count, opaqueModels.Length * 2)];
        }
        batchEnds.Clear();
        for (var i = 0; i < opaque.Count;)
        {
            var first = opaque[i];
            var material = first.DrawnMaterial;
            var end = i + 1;
            while (end < opaque.Count && end - i < Graphics.MaxInstances && opaque[end].Mesh == first.Mesh && ReferenceEquals(opaque[end].DrawnMaterial, material))
            {
                end++;
            }
            for (var k = i; k < end; k++)
            {
                opaqueModels[k] = Placed(opaque[k]).Model;
            }
            batchEnds.Add(end);
            i = end;
        }
        fixed (Matrix4x4* models = opaqueModels)
        {
            if (!OnePass)
            {
                Rlgl.ColorMask(false, false, false, false);
                DrawOpaque(models, shade: false);
                Rlgl.ColorMask(true, true, true, true);
            }
            DrawOpaque(models, shade: true);
        }
        opaque.Clear();
    }

    /// <summary>
    /// Boxes and flat meshes go through the depth pass: a few vertices each, and they are what covers the screen in
    /// layers (the floor, the lane and its stripes, walls, brick stacks). The round meshes, whose vertices cost more
    /// than the pixels they hide, are drawn in colour only; the result is the same either way.
    /// </summary>
    private static bool InDepthPass(PrimitiveMesh mesh) => mesh is PrimitiveMesh.Cube or PrimitiveMesh.Plane or PrimitiveMesh.Quad;

    /// <summary>The opaque batches of this frame: one DrawMesh for a lone renderer, one instanced draw for the others.</summary>
    private unsafe void DrawOpaque(Matrix4x4* models, bool shade)
    {
        var start = 0;
        for (var b = 0; b < batchEnds.Count; b++)
        {
            var end = batchEnds[b];
            var first = opaque[start];
            var kind = (int)first.Mesh;
            var shader = end - start == 1 ? lit : instanced;
            if (!shade && !InDepthPass(first.Mesh))
            {
                start = end;
                continue;
            }
            if (shade)
            {
                ApplyMaterial(shader, first.DrawnMaterial);
            }
            if (end - start == 1)
            {
                RL.DrawMesh(meshes[kind], lit.Material, models[start]);
            }
            else
            {
                RL.DrawMeshInstanced(meshes[kind], instanced.Material, models + start, end - start);
            }
            counts.Draws++;
            if (shade)
            {
                DrawCalls++;
                for (var k = start; k < end && Recording is not null; k++)
                {
                    Record(kind, models[k], shader, first.DrawnMaterial);
                }
            }
            start = end;
        }
    }

    /// <summary>
    /// Sorts <paramref name="list"/> by <paramref name="comparison"/>, keeping the list order of equal keys: the
    /// comparisons end on <see cref="MeshRenderer.DrawSequence"/>, numbered here.
    /// </summary>
    internal static void SortKeepingOrder(List<MeshRenderer> list, Comparison<MeshRenderer> comparison)
    {
        for (var i = 0; i < list.Count; i++)
        {
            list[i].DrawSequence = i;
        }
        list.Sort(comparison);
    }

    // A total order (material, mesh, then list order): the list's sort is unstable, and equal keys drawn in a
    // different order each run could let coplanar faces swap pixels between runs.
    internal static int ByBatch(MeshRenderer a, MeshRenderer b)
    {
        // Renderers without a material sort under key 0. If a real Serial were 0 as well,
        // DrawRenderers would still split the run, because it compares material references.
        var byMaterial = (a.DrawnMaterial?.Serial ?? 0).CompareTo(b.DrawnMaterial?.Serial ?? 0);
        if (byMaterial != 0)
        {
            return byMaterial;
        }
        var byMesh = ((int)a.Mesh).CompareTo((int)b.Mesh);
        return byMesh != 0 ? byMesh : a.DrawSequence.CompareTo(b.DrawSequence);
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0)
        {
            return;
        }
        SortKeepingOrder(transparent, farToNear);
        for (var i = 0; i < transparent.Count; i++)
        {
            // Drawn one at a time, as grouping by material would break the far-to-near order.
            DrawRenderer(transparent[i]);
        }
        transparent.Clear();
    }

    private bool OnScreen(MeshRenderer r)
    {
        ref readonly var placed = ref Placed(r);
        return frustum.Sees(placed.Position, ViewFrustum.Radius(r.Mesh, placed.Scale));
    }

    /// <summary>The world position and scale the next frame draws <paramref name="r"/> at.</summary>
    internal (Vector3 Position, Vector3 Scale) PlacedAt(MeshRenderer r) => (Placed(r).Position, Placed(r).Scale);

    /// <summary>
    /// The renderer's world position, scale and draw matrix (mirrored and transposed for raylib), worked out again
    /// only when its transform or mesh changed: walking the parents for them every frame was most of the frame's
    /// own work.
    /// </summary>
    private ref readonly RenderCache Placed(MeshRenderer r)
    {
        ref var c = ref r.Cache;
        var t = r.Transform;
        if (!c.Valid || c.Version != t.Version || c.Mesh != r.Mesh)
        {
            c.Position = t.Position;
            c.Scale = t.LossyScale;
            var kind = (uint)r.Mesh < (uint)meshLocal.Length ? (int)r.Mesh : 0;
            c.Model = Matrix4x4.Transpose(Mirror * meshLocal[kind] * t.LocalToWorldMatrix * Mirror);
            c.Version = t.Version;
            c.Mesh = r.Mesh;
            c.Valid = true;
        }
        return ref c;
    }

    /// <summary>
    /// Layer n passes when bit n of the mask is set: layer 3 needs the bit worth 8.
    /// </summary>
    private static bool Visible(Component c, int mask) =>
        c.IsActiveAndEnabled && (mask & (1 << (c.Entity.Layer & 31))) != 0;

    private void DrawRenderer(MeshRenderer r)
    {
        var m = r.DrawnMaterial;
        var kind = (int)r.Mesh;
        if ((uint)kind >= (uint)meshes.Length)
        {
            return;
        }
        ApplyMaterial(lit, m);
        var model = Placed(r).Model;
        RL.DrawMesh(meshes[kind], lit.Material, model);
        DrawCalls++;
        counts.Draws++;
        Record(kind, model, lit, m);
    }

    private unsafe void ApplyMaterial(LitShader s, Material? m)
    {
        counts.Materials++;
        ref var map = ref s.Material.Maps[(int)MaterialMapIndex.Albedo];
        if (m is null)
        {
            map.Color = RColor.White;
            map.Texture = s.DefaultTexture;
            s.Set(s.Color2, Vector4.Zero);
            s.Set(s.Uv, UvIdentity);
            s.Set(s.Gloss, 0.3f);
            s.Set(s.Unlit, 0f);
            s.Set(s.Outline, Vector4.Zero);
            return;
        }
        map.Color = m.color.ToRaylib();
        var tex = m.MainTexture;
        map.Texture = tex is null ? s.DefaultTexture : GpuTextures.Get(tex);
        s.Set(s.Color2, m.GetColor("_Color2").Rgba());
        var scale = m.MainTextureScale;
        var offset = m.MainTextureOffset;
        s.Set(s.Uv, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        s.Set(s.Gloss, m.GetFloat("_Glossiness"));
        s.Set(s.Unlit, m.Shader == EngineShader.Unlit ? 1f : 0f);
        s.Set(s.Outline, m.GetColor(Engine.Rendering.Material.OutlineProperty).Rgba());
    }

    private void DrawInstanced(RenderWorld world, int frame)
    {
        var q = world.Instanced;
        var n = q.CountFor(frame);
        for (var i = 0; i < n; i++)
        {
            var d = q[i];
            var kind = (int)d.Mesh;
            var local = meshLocal[kind];
            for (var k = 0; k < d.Count; k++)
            {
                instanceScratch[k] = Matrix4x4.Transpose(Mirror * local * d.Matrices[k] * Mirror);
            }
            ApplyMaterial(instanced, d.Material);
            RL.DrawMeshInstanced(meshes[kind], instanced.Material, instanceScratch, d.Count);
            DrawCalls++;
            counts.Draws++;
            for (var k = 0; k < d.Count && Recording is not null; k++)
            {
                Record(kind, instanceScratch[k], instanced, d.Material);
            }
        }
    }

    /// <summary>
    /// Call after ApplyMaterial and before the next one: colour and texture are read back from the
    /// shader's map, not from m.
    /// </summary>
    private unsafe void Record(int kind, Matrix4x4 model, LitShader s, Material? m)
    {
        if (Recording is { } rec)
        {
            ref var map = ref s.Material.Maps[(int)MaterialMapIndex.Albedo];
            rec.Meshes.Add(new DrawRecording.MeshDraw(kind, model, map.Color, map.Texture, m is not null && m.color.a < 0.999f));
        }
    }

    /// <summary>Engine world to OpenGL world: x mirrored.</summary>
    internal static Vector3 ToGl(Vector3 v) => new(-v.X, v.Y, v.Z);
}
