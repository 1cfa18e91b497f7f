using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Content;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Raylib_cs;
using TestSupport;
using Color = Raylib_cs.Color;

namespace Benchmarks;

/// <summary>
/// One window frame of a real level's 3D view (Level05 after two seconds of play, 540 × 960, no anti-aliasing,
/// no frame cap): through the engine's renderer, and as the same draw list replayed with bare Raylib-cs calls (the
/// baseline: one DrawMesh per object and per blob shadow, on the renderer's own meshes, shaders and textures). The
/// list is recorded from the engine's own frame, so both draw the same primitives. Both run in this process, one
/// window; it needs a display (run under xvfb-run), without one the cases fail.
/// </summary>
[Config(typeof(InProcessShortRun))]
public class RenderBenchmarks
{
    /// <summary>Both cases in this process (one window, one GL context), short: the machine is shared.</summary>
    private sealed class InProcessShortRun : ManualConfig
    {
        public InProcessShortRun() => AddJob(Job.ShortRun.WithIterationCount(10).WithToolchain(InProcessEmitToolchain.Instance));
    }

    private static readonly Action BareFrameAction = BareFrame;
    private static readonly Action EngineFrameAction = EngineFrame;
    private static GlThread? gl;
    private static Runtime? runtime;
    private static SceneRenderer? renderer;
    private static readonly DrawRecording Recording = new();
    private static Material blobMaterial;

    [GlobalSetup]
    public void Setup()
    {
        if (gl is not null)
        {
            return;
        }
        if (!DisplayProbe.IsAvailable(out var why))
        {
            throw new InvalidOperationException($"The render benchmark needs a display ({why}).");
        }
        gl = new GlThread();
        gl.Run(Open);
    }

    private static void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "Render benchmark");
        Raylib.SetTargetFPS(0);
        // The window and its runtime live as long as the process, and so does their data folder.
        var world = new TestWorld(shippedContent: true);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => world.Dispose();
        runtime = world.Runtime;
        runtime.Random.InitState(1);
        SceneCatalog.RegisterAll(runtime);
        var level = runtime.Scenes.BuildList.First(d => d.Name == "Level05");
        runtime.Scenes.LoadScene(level.BuildIndex);
        runtime.Frames(120);
        renderer = new SceneRenderer();
        renderer.Load();
        blobMaterial = Raylib.LoadMaterialDefault();
        unsafe
        {
            blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = renderer.BlobTexture;
        }
        for (var i = 0; i < 30; i++)
        {
            EngineFrame();
        }
        renderer.Recording = Recording;
        EngineFrame();
        renderer.Recording = null;
        Console.WriteLine($"// recorded {Recording.Meshes.Count} meshes, {Recording.Blobs.Count} shadows, {Recording.Texts.Count} texts, {Recording.Billboards.Count} particles, {Recording.TrailVertices.Count} trail vertices");
    }

    [Benchmark(Baseline = true, Description = "Bare Raylib-cs, the same draw list")]
    public void Bare() => gl!.Run(BareFrameAction);

    [Benchmark(Description = "Engine renderer, Level05")]
    public void Engine() => gl!.Run(EngineFrameAction);

    private static void BareFrame()
    {
        Raylib.BeginDrawing();
        Replay(renderer!, Recording);
        Raylib.EndDrawing();
    }

    private static void EngineFrame()
    {
        Raylib.BeginDrawing();
        renderer!.Draw(runtime!);
        Raylib.EndDrawing();
    }

    /// <summary>What a plain Raylib-cs program would call to draw the recorded frame.</summary>
    private static unsafe void Replay(SceneRenderer r, DrawRecording rec)
    {
        Raylib.ClearBackground(rec.Background);
        if (rec.Sky)
        {
            Raylib.BeginShaderMode(r.Sky);
            Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Color.White);
            Raylib.EndShaderMode();
        }
        Raylib.BeginMode3D(rec.View);
        var meshes = r.Meshes;
        var material = r.Lit.Material;
        for (var i = 0; i < rec.Meshes.Count; i++)
        {
            if (i == rec.ShadowsAt)
            {
                DrawBlobs(rec);
            }
            var d = rec.Meshes[i];
            material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Colour;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
            Raylib.DrawMesh(meshes[d.Mesh], material, d.Model);
        }
        if (rec.ShadowsAt >= rec.Meshes.Count)
        {
            DrawBlobs(rec);
        }
        if (rec.TrailVertices.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Rlgl.Begin(DrawMode.Triangles);
            foreach (var (p, c) in rec.TrailVertices)
            {
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        if (rec.Billboards.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var b in rec.Billboards)
            {
                Raylib.BeginBlendMode(b.Additive ? BlendMode.Additive : BlendMode.Alpha);
                Raylib.DrawBillboard(rec.View, r.ParticleTexture, b.Position, b.Size, b.Colour);
                Raylib.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
        foreach (var t in rec.Texts)
        {
            Raylib.DrawTextEx(r.LabelFont, t.Text, t.At, t.Size, 0, t.Colour);
        }
    }

    private static unsafe void DrawBlobs(DrawRecording rec)
    {
        if (rec.Blobs.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var blob = blobMaterial;
        foreach (var (model, colour) in rec.Blobs)
        {
            blob.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
            Raylib.DrawMesh(renderer!.BlobMesh, blob, model);
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The thread that owns the window: a GL context is current on one thread only, and the in-process toolchain
    /// runs each case on a thread of its own, so every frame is handed to this one (the same hand-off for both).
    /// </summary>
    private sealed class GlThread
    {
        private readonly SemaphoreSlim go = new(0);
        private readonly SemaphoreSlim done = new(0);
        private Action? work;
        private Exception? error;

        public GlThread() => new Thread(Loop) { IsBackground = true, Name = "GL" }.Start();

        public void Run(Action action)
        {
            work = action;
            go.Release();
            done.Wait();
            if (error is { } e)
            {
                error = null;
                throw new InvalidOperationException("The frame failed on the window's thread.", e);
            }
        }

        private void Loop()
        {
            while (true)
            {
                go.Wait();
                try
                {
                    work!();
                }
#pragma warning disable CA1031 // handed back to the benchmark's thread
                catch (Exception e)
#pragma warning restore CA1031
                {
                    error = e;
                }
                done.Release();
            }
        }
    }
}
