/*
 * Draws one scene twice with the same renderer, first in one pass and then with the depth pass,
 * and compares the two images byte by byte. BuildLayeredScene fills the runtime with surfaces that
 * nearly or exactly coincide, where a change in depth testing or draw order would show. Frame
 * draws and reads back one image with its draw counts, and DistinctColours guards against two
 * equal but empty images. The scene is not stepped between the two draws, so the renderer's mode
 * is the only thing the test changes.
 */
using System.Numerics;
using Engine;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Color;
using Material = Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;
using Shader = Engine.Rendering.Shader;

namespace App.Tests;

/// <summary>The renderer's depth pass and late sky change what a frame costs, never what it shows.</summary>
[Collection(nameof(GameHost))]
public sealed class DepthPassTests
{
    [WindowFact]
    public void A_frame_drawn_with_the_depth_pass_and_the_late_sky_equals_the_one_pass_frame_pixel_for_pixel()
    {
        using var world = new TestWorld();
        var runtime = world.Runtime;
        BuildLayeredScene(runtime);
        // The scene is stepped once, before both draws, so both images show the same state.
        runtime.Frames(1);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag only takes effect on a window opened after it is set.
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(180, 320, "Depth pass test");
        try
        {
            var renderer = new SceneRenderer();
            // Loading needs the window's graphics context, so it follows InitWindow, and the
            // nested finally blocks unload the renderer before the window closes.
            renderer.Load();
            try
            {
                var onePass = Frame(renderer, runtime, onePass: true, out var onePassCounts);
                var layered = Frame(renderer, runtime, onePass: false, out var layeredCounts);

                // The depth pass ran (its draws come on top), and the scene drew more than a cleared frame.
                Assert.True(layeredCounts.Draws > onePassCounts.Draws, $"{layeredCounts} against {onePassCounts}");
                // Two blank frames would match as well; a frame of a single clear colour counts as
                // 1 here.
                Assert.True(DistinctColours(onePass) >= 8, "the scene drew next to nothing");
                var differing = 0;
                // Four bytes make one pixel. Differing pixels are counted, not stopped at, so a
                // failure tells how much of the image is off.
                for (var i = 0; i < onePass.Length; i += 4)
                {
                    if (onePass.AsSpan(i, 4).SequenceCompareTo(layered.AsSpan(i, 4)) != 0)
                    {
                        differing++;
                    }
                }
                Assert.Equal(0, differing);
            }
            finally
            {
                renderer.Unload();
            }
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    /// <summary>
    /// Layers as a level builds them (a floor, a lane on it, a patch whose top face is the lane's, stripes), objects
    /// the depth pass leaves out (round meshes) cutting into them, a stack of boxes drawn as one instanced batch, a
    /// see-through box over all of it, and the sky behind.
    /// </summary>
    private static void BuildLayeredScene(Runtime runtime)
    {
        var render = RenderWorld.Of(runtime);
        var sky = new Material("Sky", Shader.Sky);
        sky.SetSkyGradient(new Color(1f, 0.9f, 0.7f), new Color(0.3f, 0.5f, 0.9f), 1f, 0.8f);
        render.Settings.Skybox = sky;
        var cam = new Entity("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 4, -7);
        cam.Transform.LookAt(new Vector3(0, 0, 8), Vector3.UnitY);
        // The floor reaches from z = -5 to z = 25, well inside the far plane.
        cam.AddComponent<Camera>().FarClipPlane = 100f;
        var sun = new Entity("Sun");
        sun.Transform.LookAt(new Vector3(0.3f, -1f, 0.5f), Vector3.UnitY);
        sun.AddComponent<Light>();

        void Box(PrimitiveMesh mesh, Vector3 at, Vector3 size, Material m)
        {
            var e = new Entity(m.Name);
            e.Transform.Position = at;
            e.Transform.LocalScale = size;
            var r = e.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = m;
        }

        // Each call makes a new material, so objects meant to share one, like the stripes and the
        // bricks, must reuse the returned instance.
        Material Paint(string name, Color c) => new(name) { color = c };
        // Heights are centre plus half the size: the floor's top is at -0.5 + 0.5 = 0, and the
        // lane's underside, 0.005 - 0.005, lies exactly on it.
        Box(PrimitiveMesh.Cube, new Vector3(0, -0.5f, 10), new Vector3(12, 1, 30), Paint("floor", new Color(0.8f, 0.7f, 0.5f)));
        Box(PrimitiveMesh.Cube, new Vector3(0, 0.005f, 10), new Vector3(5, 0.01f, 30), Paint("lane", new Color(0.95f, 0.95f, 0.9f)));
        // Same height and thickness as the lane, so both tops are at 0.01 and only the order of
        // drawing decides which colour shows.
        Box(PrimitiveMesh.Cube, new Vector3(1, 0.005f, 4), new Vector3(2, 0.01f, 2), Paint("patch", new Color(0.2f, 0.8f, 0.6f)));
        var stripe = Paint("stripe", new Color(1f, 0.85f, 0.7f));
        // Six stripes, at z = 0 to 20. Each spans heights 0.007 to 0.017, so it starts inside the
        // lane and its top stands 0.007 above it.
        for (var z = 0; z < 24; z += 4)
        {
            Box(PrimitiveMesh.Cube, new Vector3(0, 0.012f, z), new Vector3(5, 0.01f, 1), stripe);
        }
        var brick = Paint("brick", new Color(0.9f, 0.3f, 0.4f));
        // Five unit cubes with centres at 0.5 to 4.5, so each one's top face coincides with the
        // next one's bottom face.
        for (var y = 0; y < 5; y++)
        {
            Box(PrimitiveMesh.Cube, new Vector3(-1.5f, 0.5f + y, 9), Vector3.One, brick);
        }
        Box(PrimitiveMesh.Sphere, new Vector3(1.2f, 0.2f, 6), new Vector3(1.4f, 1.4f, 1.4f), Paint("ball", new Color(1f, 0.55f, 0.1f)));
        // Centred at the floor's top, so its lower half is sunk into the floor and the lane.
        Box(PrimitiveMesh.Cylinder, new Vector3(-0.5f, 0f, 3), new Vector3(0.9f, 0.1f, 0.9f), Paint("coin", new Color(1f, 0.8f, 0.2f)));
        Box(PrimitiveMesh.Capsule, new Vector3(2f, 0.6f, 12), new Vector3(0.6f, 0.8f, 0.6f), Paint("runner", new Color(0.2f, 0.4f, 1f)));
        // An alpha of 0.4 lets what lies behind show through, so an error in the opaque layers
        // there would still reach the image.
        Box(PrimitiveMesh.Cube, new Vector3(0.5f, 1f, 7), new Vector3(3, 2, 0.1f), Paint("glass", new Color(0.7f, 0.5f, 1f, 0.4f)));
    }

    /// <summary>
    /// Draws the scene in the chosen mode and returns the screen as RGBA bytes, four to a pixel. It
    /// needs an open window and a loaded renderer.
    /// </summary>
    private static unsafe byte[] Frame(SceneRenderer renderer, Runtime runtime, bool onePass, out RenderCounts counts)
    {
        renderer.OnePass = onePass;
        RL.BeginDrawing();
        renderer.Draw(runtime);
        // Draws still waiting in raylib's batch are not on the screen yet; they are flushed before
        // the pixels are read.
        Rlgl.DrawRenderBatchActive();
        counts = renderer.Counts;
        // Read before EndDrawing, which swaps the buffers and after which the back buffer need not
        // hold this frame.
        var image = RL.LoadImageFromScreen();
        try
        {
            // The pixels are native memory that UnloadImage frees, so they are copied into a
            // managed array first.
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            RL.UnloadImage(image);
            RL.EndDrawing();
        }
    }

    private static int DistinctColours(byte[] rgba)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // The four bytes serve as one key for equality only, so the machine's byte order does
            // not affect the count.
            seen.Add(BitConverter.ToInt32(rgba, i));
        }
        return seen.Count;
    }
}
