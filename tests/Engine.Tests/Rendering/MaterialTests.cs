/*
 * Tests which object owns which rendering state: shared materials, the private copies renderers
 * make, copies by constructor or Instantiate, and the global shader values and settings held per
 * Runtime. The usual pattern is to change one owner and read the other, which must not have moved.
 * Colour tweens and the list of renderers are checked by stepping frames.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Material_FirstAccessMakesAPrivateCopy_LeavingTheSharedOneAndOtherRenderersAlone()
    {
        var rt = new Runtime();
        var shared = new Material("Brick") { color = Color.Red };
        var a = new Entity("A").AddComponent<MeshRenderer>();
        var b = new Entity("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read of a.material clones Brick and puts the clone in a.SharedMaterial. Later
        // reads return that same clone, so the next write lands on it too.
        a.material.SetColor("_Color2", Color.White);
        a.material.color = Color.Green;

        Assert.Same(a.material, a.material);
        Assert.Same(a.material, a.SharedMaterial);
        Assert.Equal(Color.Red, shared.color);
        // A colour that was never set reads as Color.Clear, so the write above did not reach the
        // shared material.
        Assert.Equal(Color.Clear, shared.GetColor("_Color2"));
        // DrawnMaterial is read because b.material would itself make a private copy.
        Assert.Same(shared, b.DrawnMaterial);
        Assert.Equal(Color.Green, a.DrawnMaterial!.color);
        _ = rt;
    }

    [Fact]
    public void TemplateCopy_GetsItsOwnInstanceMaterial()
    {
        var rt = new Runtime();
        var template = new Entity("Brick").AddComponent<MeshRenderer>();
        template.SharedMaterial = new Material("Shared") { color = Color.Blue };
        // Gives the template its private material before it is copied, the case in which both
        // renderers could end up sharing one.
        _ = template.material;

        var copy = EngineObject.Instantiate(template.Entity).GetComponent<MeshRenderer>()!;
        copy.material.color = Color.Yellow;

        Assert.Equal(Color.Blue, template.material.color);
        Assert.Equal(Color.Yellow, copy.material.color);
        _ = rt;
    }

    [Fact]
    public void Properties_DefaultSensibly_AndCopiesAreIndependent()
    {
        var m = new Material("M");
        Assert.True(m.HasProperty("_Color"));
        Assert.True(m.HasProperty("_MainTex"));
        Assert.False(m.HasProperty("_Nope"));
        Assert.Equal(Color.White, m.color);
        Assert.Equal(Vector2.One, m.GetTextureScale("_MainTex"));
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        m.SetFloat("_Speed", 3);
        m.SetVector("_Dir", Vector4.UnitX);

        var c = new Material(m);
        c.SetTextureOffset("_MainTex", Vector2.Zero);
        c.SetFloat("_Speed", 1);

        Assert.Equal(new Vector2(0.25f, 0.5f), m.MainTextureOffset);
        Assert.Equal(3, m.GetFloat("_Speed"));
        // Set only on m before the copy, so it shows that the constructor carries values over.
        Assert.Equal(Vector4.UnitX, c.GetVector("_Dir"));
        Assert.True(c.HasProperty("_Speed"));

        var sky = new Material("Sky", Shader.Sky);
        Assert.True(sky.HasProperty("_Color1") && sky.HasProperty("_Color2") && sky.HasProperty("_Intensity") && sky.HasProperty("_Exponent"));
    }

    [Fact]
    public void MaterialsAndLabels_TakeColourTweens()
    {
        var rt = new Runtime();
        var m = new Material("M") { color = Color.Black };
        var label = new Entity("L").AddComponent<TextLabel3D>();
        Engine.Tweening.ColorTweenExtensions.ColorTo(m, Color.White, 0.5f);
        Engine.Tweening.ColorTweenExtensions.ColorTo(label, Color.Red, 0.5f);
        // Enough frames to outlast the tweens of 0.5 s, after which the target colours must be hit
        // exactly.
        rt.Frames(40);
        Assert.Equal(Color.White, m.color);
        Assert.Equal(Color.Red, label.color);
    }

    [Fact]
    public void GlobalsAndSettings_BelongToTheirRuntime()
    {
        var first = new Runtime();
        // The static setters write to the current runtime, which at this point is first.
        Shader.SetGlobalColor("_ShadowColor", Color.Red);
        Shader.SetGlobalVector("_RimDir", new Vector4(1, 2, 3, 0));
        RenderSettings.AmbientLight = Color.Green;
        Assert.Equal(Color.Red, Shader.GetGlobalColor("_ShadowColor"));

        // Construction makes second current, so the same getters now read its values. MakeCurrent
        // below brings back those of first.
        var second = new Runtime();
        Assert.NotEqual(Color.Red, Shader.GetGlobalColor("_ShadowColor"));
        Assert.NotEqual(Color.Green, RenderSettings.AmbientLight);

        first.MakeCurrent();
        Assert.Equal(new Vector4(1, 2, 3, 0), Shader.GetGlobalVector("_RimDir"));
        Assert.Equal(Color.Green, RenderSettings.AmbientLight);
        _ = second;
    }

    [Fact]
    public void RenderWorld_ListsOnlyActiveEnabledRenderers()
    {
        var rt = new Runtime();
        var r = new Entity("R").AddComponent<MeshRenderer>();
        var world = RenderWorld.Of(rt);
        Assert.Contains(r, world.Renderers);
        r.Entity.SetActive(false);
        Assert.DoesNotContain(r, world.Renderers);
        // Activated again so that the absence checked below is due to Destroy and not to the
        // inactive state. Deactivation takes effect at once, whereas destruction is checked after
        // a frame.
        r.Entity.SetActive(true);
        EngineObject.Destroy(r.Entity);
        rt.Frame(1f / 60f);
        Assert.DoesNotContain(r, world.Renderers);
    }
}
