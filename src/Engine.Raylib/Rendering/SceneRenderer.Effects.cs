/*
 * Draws a frame's soft extras: blob shadows, trails and particles. LoadEffects builds the
 * textures, blob mesh and material they use and must run before them; UnloadEffects releases that
 * set. Shadows are gathered into instanceScratch and sent by DrawBlobs, while trails and particles
 * go through raylib's own vertex batch. Each pass flushes that batch before it turns depth writes
 * off, so geometry queued earlier is drawn under its own state, and turns them on again at its
 * end.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Texture2D = Raylib_cs.Texture2D;

namespace Engine.Raylib.Rendering;

internal sealed partial class SceneRenderer
{
    private Mesh blobMesh;
    private Raylib_cs.Material blobMaterial;
    private Texture2D blobTexture;
    private Texture2D particleTexture;
    /// <summary>
    /// The texture the default material came with, kept so that UnloadEffects can put it back.
    /// </summary>
    private Raylib_cs.Texture2D defaultBlobMap;

    internal Mesh BlobMesh => blobMesh;

    internal Texture2D BlobTexture => blobTexture;

    internal Texture2D ParticleTexture => particleTexture;

    internal Font LabelFont => labelFont;

    private unsafe void LoadEffects()
    {
        // White throughout with only the alpha falling to zero at the rim, so the tint alone
        // decides the colour.
        var g = RL.GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        blobTexture = RL.LoadTextureFromImage(g);
        RL.UnloadImage(g);
        var p = RL.GenImageGradientRadial(32, 32, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        particleTexture = RL.LoadTextureFromImage(p);
        RL.UnloadImage(p);
        RL.SetTextureFilter(blobTexture, TextureFilter.Bilinear);
        RL.SetTextureFilter(particleTexture, TextureFilter.Bilinear);
        blobMesh = RL.GenMeshPlane(1, 1, 1, 1);
        blobMaterial = RL.LoadMaterialDefault();
        defaultBlobMap = blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        blobMaterial.Shader = RL.LoadShaderFromMemory(ShaderSources.BlobVertex, ShaderSources.BlobFragment);
        // DrawMeshInstanced feeds its matrices to the attribute at the MatrixModel location, so
        // that slot must point at instanceTransform.
        blobMaterial.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(blobMaterial.Shader, "instanceTransform");
        blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = blobTexture;
        LoadLabelFont();
    }

    private unsafe void UnloadEffects()
    {
        UnloadLabelFont();
        // UnloadMaterial frees a non-default map, so with blobTexture still in place it would be
        // freed here and again below.
        blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = defaultBlobMap;
        RL.UnloadMaterial(blobMaterial);
        RL.UnloadMesh(blobMesh);
        RL.UnloadTexture(blobTexture);
        RL.UnloadTexture(particleTexture);
    }

    /// <summary>A soft dark disc on the ground under each shadow caster, fainter and wider the higher it floats.</summary>
    private unsafe void DrawShadows(RenderWorld world, int mask)
    {
        // A world that sets no shadow colour gets black at 40% alpha.
        var shadow = world.Globals.Colors.TryGetValue("_ShadowColor", out var sc) ? sc : new Color(0, 0, 0, 0.4f);
        if (shadow.a <= 0.001f)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Recording?.ShadowsAt = Recording.Meshes.Count;
        var blobs = 0;
        var list = world.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.CastShadow || r.Mesh is PrimitiveMesh.Plane or PrimitiveMesh.Quad || !Visible(r, mask))
            {
                continue;
            }
            ref readonly var placed = ref Placed(r);
            var pos = placed.Position;
            var scale = placed.Scale;
            // Cylinders and capsules are two units tall at scale 1, the other casters one.
            // Rotation is not taken into account.
            var halfHeight = MathF.Abs(scale.Y) * (r.Mesh is PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule ? 1f : 0.5f);
            var height = pos.Y - halfHeight - r.ShadowHeight;
            // True when the caster's centre lies below the shadow plane; one only partly sunk
            // passes and has its height clamped to 0.
            if (height < -halfHeight)
            {
                continue;
            }
            height = MathF.Max(0, height);
            // Fades linearly to nothing 8 units up: at height 2 the fade is 0.75 and a unit cube's
            // disc grows from 1.35 to about 1.57 wide.
            var fade = Math.Clamp(1f - height / 8f, 0f, 1f);
            if (fade <= 0.01f)
            {
                continue;
            }
            var size = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * 1.35f * (1f + height * 0.08f);
            // 0.71 is just over half the diagonal of a unit square, so the tested radius reaches
            // the quad's corners.
            if (!frustum.Sees(new Vector3(pos.X, r.ShadowHeight, pos.Z), size * 0.71f))
            {
                continue;
            }
            // Lifted slightly off the ground so the disc does not flicker against a surface at the
            // same height.
            var gl = ToGl(new Vector3(pos.X, r.ShadowHeight + 0.015f, pos.Z));
            // The transpose moves the translation from the bottom row to the last column, which
            // leaves M41 free.
            var m = Matrix4x4.Transpose(Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(gl));
            var c = (shadow with { a = shadow.a * fade }).ToRaylib();
            // Recorded before M41 is overwritten, so the recording has a plain matrix with the
            // colour beside it.
            Recording?.Blobs.Add((m, c));
            // The unused bottom row (M41 after the transpose) carries the alpha, as the single draws' colour had it.
            m.M41 = c.A / 255f;
            instanceScratch[blobs++] = m;
            // A full scratch array is sent at once and filled again from the start; the call after
            // the loop sends the remainder.
            if (blobs == instanceScratch.Length)
            {
                DrawBlobs(blobs, shadow);
                blobs = 0;
            }
        }
        DrawBlobs(blobs, shadow);
        Rlgl.EnableDepthMask();
    }

    /// <summary>The gathered blob shadows in one instanced draw.</summary>
    private unsafe void DrawBlobs(int count, Color shadow)
    {
        if (count == 0)
        {
            return;
        }
        // Opaque here because each instance brings its own faded alpha in M41.
        blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = (shadow with { a = 1f }).ToRaylib();
        RL.DrawMeshInstanced(blobMesh, blobMaterial, instanceScratch, count);
        DrawCalls++;
        counts.Draws++;
    }

    /// <summary>Camera-facing ribbons through each trail's points, tapering and fading towards the oldest.</summary>
    private void DrawTrails(RenderWorld world)
    {
        var trails = world.Trails;
        if (trails.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            if (!tr.IsActiveAndEnabled || tr.PositionCount == 0)
            {
                continue;
            }
            DrawTrail(tr);
            counts.Draws++;
        }
        // The ribbons are only queued until this flush; restoring the states first would draw them
        // with depth writes and culling on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Joins the stored points from index 0 onwards and ends at the object's present position, so
    /// three points give up to three segments. Each end has a freshness t, 1 when new and 0 once
    /// its age reaches Time, which blends width and colour from the End to the Start values.
    /// </summary>
    private void DrawTrail(TrailRenderer tr)
    {
        var n = tr.PositionCount;
        var life = MathF.Max(tr.Time, 1e-3f);
        var head = ToGl(tr.Transform.Position);
        Rlgl.Begin(DrawMode.Triangles);
        var prev = ToGl(tr.GetPosition(0));
        var prevT = 1f - Math.Clamp(tr.GetAge(0) / life, 0, 1);
        for (var k = 1; k <= n; k++)
        {
            var cur = k < n ? ToGl(tr.GetPosition(k)) : head;
            var curT = k < n ? 1f - Math.Clamp(tr.GetAge(k) / life, 0, 1) : 1f;
            var seg = cur - prev;
            // Steps under 0.0001 units are skipped with prev left in place, so tiny moves add up
            // until they make a drawable segment.
            if (seg.LengthSquared() < 1e-8f)
            {
                continue;
            }
            // Perpendicular to both the segment and the line to the camera, which turns the
            // ribbon's flat side to the viewer. It vanishes when the segment points at the camera
            // and could not be normalised, so that segment is left out.
            var side = Vector3.Cross(seg, viewPos - prev);
            if (side.LengthSquared() < 1e-10f)
            {
                prev = cur;
                prevT = curT;
                continue;
            }
            side = Vector3.Normalize(side);
            // Half widths, as the ribbon extends to both sides: StartWidth 0.4, EndWidth 0 and t
            // 0.5 give 0.1.
            var w0 = float.Lerp(tr.EndWidth, tr.StartWidth, prevT) * 0.5f;
            var w1 = float.Lerp(tr.EndWidth, tr.StartWidth, curT) * 0.5f;
            var c0 = Color.LerpUnclamped(tr.EndColor, tr.StartColor, prevT).ToRaylib();
            var c1 = Color.LerpUnclamped(tr.EndColor, tr.StartColor, curT).ToRaylib();
            Vertex(prev - side * w0, c0);
            Vertex(prev + side * w0, c0);
            Vertex(cur + side * w1, c1);
            Vertex(prev - side * w0, c0);
            Vertex(cur + side * w1, c1);
            Vertex(cur - side * w1, c1);
            prev = cur;
            prevT = curT;
        }
        Rlgl.End();
    }

    private void Vertex(Vector3 p, RColor c)
    {
        // rlgl gives each vertex the colour current at that moment, so the colour has to come
        // first.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        Recording?.TrailVertices.Add((p, c));
    }

    /// <summary>Soft round billboards that shrink and fade with age.</summary>
    private void DrawParticles(RenderWorld world)
    {
        var systems = world.ParticleSystems;
        if (systems.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0)
            {
                continue;
            }
            RL.BeginBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            var span = ps.Particles;
            for (var k = 0; k < span.Length; k++)
            {
                ref readonly var p = ref span[k];
                // Runs from 1 at birth to 0 at the end of Lifetime; the floor avoids dividing by
                // zero. At half life a particle has half its alpha and 0.4 + 0.6 × 0.5 = 0.7 of
                // its size.
                var life = 1f - p.Age / MathF.Max(p.Lifetime, 1e-3f);
                var c = ps.color with { a = ps.color.a * life };
                RL.DrawBillboard(view, particleTexture, ToGl(p.position), p.size * (0.4f + 0.6f * life), c.ToRaylib());
                counts.Draws++;
                Recording?.Billboards.Add(new DrawRecording.Billboard(ToGl(p.position), p.size * (0.4f + 0.6f * life), c.ToRaylib(), ps.Additive));
            }
            RL.EndBlendMode();
            // Counts one per system, whereas counts.Draws above counts each billboard.
            DrawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// FieldOfView is the full angle in degrees; 60 gives tan 30° ≈ 0.577.
    /// </summary>
    private static float TanHalfFov(Camera cam) => MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
}
