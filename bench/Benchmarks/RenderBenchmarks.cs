using System.Globalization;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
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
/// One window frame of a real level's 3D view (after two seconds of play, 540 × 960, no anti-aliasing, no frame
/// cap): through the engine's renderer, and as the same draw list replayed with bare Raylib-cs calls (the
/// baseline: one DrawMesh per object and per blob shadow, on the renderer's own meshes, shaders and textures). The
/// list is recorded from the engine's own frame, so both draw the same primitives. A third case draws with the
/// renderer in one pass (<see cref="SceneRenderer.OnePass"/>: the sky first, no depth pass), the same picture as it
/// was drawn before the depth pass. Level05 (coins) and Level13 (brick stacks, the most objects). All run in this
/// process, one window; it needs a display (run under
/// xvfb-run), without one the cases fail. Besides the wall time, each frame's CPU time is taken: the process's
/// (every thread, the software rasteriser's too) and the window thread's (issuing the draws); the CPU columns
/// are their medians over every frame of the case, and CPU ratio the process's over the bare case's of the same
/// level. Draws are the program's draw calls into raylib in one frame (mesh, instanced mesh, billboard, text, rectangle;
/// a trail's triangles count one), uniforms the shader values it sets itself (raylib's own per-draw uploads of the
/// colour and matrices come on top, for every draw).
/// </summary>
[Config(typeof(InProcessShortRun))]
public partial class RenderBenchmarks
{
    /// <summary>Both cases in this process (one window, one GL context), short: the machine is shared.</summary>
    private sealed class InProcessShortRun : ManualConfig
    {
        public InProcessShortRun()
        {
            AddJob(Job.ShortRun.WithIterationCount(10).WithToolchain(InProcessEmitToolchain.Instance));
            AddColumn(new FrameCpuColumn(FrameCpuColumn.Kind.Process), new FrameCpuColumn(FrameCpuColumn.Kind.Ratio),
                new FrameCpuColumn(FrameCpuColumn.Kind.Thread), new FrameCpuColumn(FrameCpuColumn.Kind.Draws),
                new FrameCpuColumn(FrameCpuColumn.Kind.Uniforms));
        }
    }

    private static readonly Action BareFrameAction = BareFrame;
    private static readonly Action EngineFrameAction = EngineFrame;
    private static readonly Action EngineOnePassFrameAction = EngineOnePassFrame;
    private static GlThread? gl;
    private static TestWorld? world;
    private static Runtime? runtime;
    private static SceneRenderer? renderer;
    private static readonly DrawRecording Recording = new();
    private static Material blobMaterial;
    private static string? loaded;
    private static FrameSamples? samples;
    private static RenderCounts bareCounts;
    private static RenderCounts onePassCounts;

    [Params("Level05", "Level13")]
    public string Level { get; set; } = "Level05";

    [GlobalSetup(Target = nameof(Bare))]
    public void SetupBare() => Setup(nameof(Bare));

    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine() => Setup(nameof(Engine));

    [GlobalSetup(Target = nameof(EngineOnePass))]
    public void SetupEngineOnePass() => Setup(nameof(EngineOnePass));

    private void Setup(string method)
    {
        if (gl is null)
        {
            if (!DisplayProbe.IsAvailable(out var why))
            {
                throw new InvalidOperationException($"The render benchmark needs a display ({why}).");
            }
            gl = new GlThread();
            gl.Run(Open);
        }
        var level = Level;
        gl.Run(() => Load(level));
        samples = FrameSamples.For(method, level);
        samples.Counts = method switch
        {
            nameof(Bare) => bareCounts,
            nameof(EngineOnePass) => onePassCounts,
            _ => renderer!.Counts,
        };
    }

    private static void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "Render benchmark");
        Raylib.SetTargetFPS(0);
        // The window and its runtime live as long as the process, and so does their data folder.
        world = new TestWorld(shippedContent: true);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => world.Dispose();
        runtime = world.Runtime;
        SceneCatalog.RegisterAll(runtime);
        renderer = new SceneRenderer();
        renderer.Load();
        blobMaterial = Raylib.LoadMaterialDefault();
        unsafe
        {
            blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = renderer.BlobTexture;
        }
    }

    /// <summary>Plays the level's first two seconds (once per level) and records the engine's frame for the bare replay.</summary>
    private static void Load(string name)
    {
        if (loaded == name)
        {
            return;
        }
        loaded = name;
        runtime!.Random.InitState(1);
        var level = runtime.Scenes.BuildList.First(d => d.Name == name);
        runtime.Scenes.LoadScene(level.BuildIndex);
        runtime.Frames(120);
        samples = null;
        for (var i = 0; i < 30; i++)
        {
            EngineFrame();
        }
        renderer!.Recording = Recording;
        EngineFrame();
        renderer.Recording = null;
        bareCounts = new RenderCounts
        {
            Draws = Recording.Meshes.Count + Recording.Blobs.Count + Recording.Billboards.Count + Recording.Texts.Count
                + (Recording.TrailVertices.Count > 0 ? 1 : 0) + (Recording.Sky ? 1 : 0),
        };
        renderer.OnePass = true;
        EngineFrame();
        onePassCounts = renderer.Counts;
        renderer.OnePass = false;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        EngineFrame();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine($"// {name}: recorded {Recording.Meshes.Count} meshes, {Recording.Blobs.Count} shadows, {Recording.Texts.Count} texts, {Recording.Billboards.Count} particles, {Recording.TrailVertices.Count} trail vertices; engine {renderer.Counts}, {allocated} B allocated per frame; in one pass {onePassCounts}; bare {bareCounts}");
    }

    [Benchmark(Baseline = true, Description = "Bare Raylib-cs, the same draw list")]
    public void Bare() => gl!.Run(BareFrameAction);

    [Benchmark(Description = "Engine renderer")]
    public void Engine() => gl!.Run(EngineFrameAction);

    [Benchmark(Description = "Engine renderer, one pass (sky first, no depth pass)")]
    public void EngineOnePass() => gl!.Run(EngineOnePassFrameAction);

    private static void BareFrame()
    {
        var cpu = FrameSamples.Start();
        Raylib.BeginDrawing();
        Replay(renderer!, Recording);
        Raylib.EndDrawing();
        samples?.Add(cpu);
    }

    private static void EngineOnePassFrame()
    {
        renderer!.OnePass = true;
        EngineFrame();
        renderer.OnePass = false;
    }

    private static void EngineFrame()
    {
        var cpu = FrameSamples.Start();
        Raylib.BeginDrawing();
        renderer!.Draw(runtime!);
        Raylib.EndDrawing();
        samples?.Add(cpu);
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
    /// <summary>Per-frame CPU times of one case (process and window thread, in milliseconds), taken with clock_gettime.</summary>
    internal sealed partial class FrameSamples
    {
        private static readonly Dictionary<(string, string), FrameSamples> All = new();
        private readonly List<double> process = new(1 << 16);
        private readonly List<double> thread = new(1 << 16);

        public RenderCounts Counts { get; set; }

        public static FrameSamples For(string method, string level)
        {
            lock (All)
            {
                if (!All.TryGetValue((method, level), out var s))
                {
                    All[(method, level)] = s = new FrameSamples();
                }
                return s;
            }
        }

        public static FrameSamples? Find(string method, string level)
        {
            lock (All)
            {
                return All.GetValueOrDefault((method, level));
            }
        }

        public static (long Process, long Thread) Start() => (Now(ProcessClock), Now(ThreadClock));

        public void Add((long Process, long Thread) start)
        {
            process.Add((Now(ProcessClock) - start.Process) / 1e6);
            thread.Add((Now(ThreadClock) - start.Thread) / 1e6);
        }

        public double? MedianProcess => Median(process);

        public double? MedianThread => Median(thread);

        private static double? Median(List<double> values)
        {
            if (values.Count == 0)
            {
                return null;
            }
            var sorted = values.ToArray();
            Array.Sort(sorted);
            return sorted[sorted.Length / 2];
        }

        private const int ProcessClock = 2;
        private const int ThreadClock = 3;

        private static long Now(int clock)
        {
            _ = ClockGetTime(clock, out var ts);
            return ts.Seconds * 1_000_000_000 + ts.Nanoseconds;
        }

        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [LibraryImport("libc", EntryPoint = "clock_gettime")]
        private static partial int ClockGetTime(int clock, out TimeSpec time);
    }

    /// <summary>The medians of <see cref="FrameSamples"/>: process CPU, its ratio to the bare case of the level, the window thread's, calls.</summary>
    private sealed class FrameCpuColumn(FrameCpuColumn.Kind kind) : CustomColumn
    {
        public enum Kind
        {
            Process,
            Ratio,
            Thread,
            Draws,
            Uniforms,
        }

        public override string Id => nameof(FrameCpuColumn) + kind;

        public override string ColumnName => kind switch
        {
            Kind.Process => "CPU/frame",
            Kind.Ratio => "CPU ratio",
            Kind.Thread => "Window thread CPU",
            Kind.Draws => "Draws/frame",
            _ => "Uniforms/frame",
        };

        public override int PriorityInCategory => (int)kind;

        public override bool IsNumeric => true;

        public override string Legend => kind switch
        {
            Kind.Process => "Median CPU time of the whole process per frame (all threads)",
            Kind.Ratio => "CPU/frame over the bare case's of the same level",
            Kind.Thread => "Median CPU time of the window's thread per frame (issuing the draws)",
            Kind.Draws => "Draw calls into raylib in one frame",
            _ => "Shader values the program sets in one frame (raylib's per-draw uploads not counted)",
        };

        public override string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var method = benchmarkCase.Descriptor.WorkloadMethod.Name;
            var level = (string)benchmarkCase.Parameters["Level"];
            if (FrameSamples.Find(method, level) is not { } s)
            {
                return "?";
            }
            var inv = CultureInfo.InvariantCulture;
            return kind switch
            {
                Kind.Process => s.MedianProcess is { } p ? p.ToString("0.00 ms", inv) : "?",
                Kind.Thread => s.MedianThread is { } t ? t.ToString("0.00 ms", inv) : "?",
                Kind.Draws => s.Counts.Draws.ToString(inv),
                Kind.Uniforms => s.Counts.Uniforms.ToString(inv),
                _ => s.MedianProcess is { } own && FrameSamples.Find(nameof(Bare), level)?.MedianProcess is { } bare && bare > 0
                    ? (own / bare).ToString("0.00", inv)
                    : "?",
            };
        }
    }
}
