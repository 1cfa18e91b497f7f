/*
 * Drives effect and scene-helper components through a frame-stepped Runtime and checks what they
 * leave behind: material and label colours, render settings, colliders, animator parameters and
 * live entities. Each test creates its Runtime before its first Entity, even where the instance is
 * discarded, then sets component fields and advances frames so the components can act on them.
 * Results that belong to no entity are read through static access such as Runtime.Current,
 * RenderSettings and Shader. The test classes share no fields, so each test builds its whole scene
 * itself.
 */
using Engine;
using Engine.Rendering;
using Fx;

namespace Game.Tests.Fx;

public sealed class EffectTests
{
    [Fact]
    public void MaterialBlink_HoldsOffColorForOnDuration_AndOnColorForOffDuration()
    {
        var rt = new Runtime();
        var e = new Entity("blink");
        var renderer = e.AddComponent<MeshRenderer>();
        var blink = e.AddComponent<MaterialBlink>();
        blink.OnDuration = 1f;
        blink.OffDuration = 0.2f;
        blink.OnColor = Color.Green;
        blink.OffColor = Color.Red;

        // Each sample keeps the clock time beside the colour, so the checks below ask by time and
        // not by frame index. 150 frames of 1/60 s make 2.5 s, which covers two full cycles of 1.2
        // s.
        var seen = new List<(float Time, Color Color)>();
        for (var i = 0; i < 150; i++)
        {
            rt.Frame(1f / 60f);
            seen.Add((Runtime.Current.Clock.Time, renderer.material.GetColor("_Color")));
        }

        // Picks the last sample taken at or before t; the 1e-4 allowance absorbs rounding in the
        // summed frame times. At(1.02f) reads the sample of frame 61, at about 1.0167 s.
        Color At(float t) => seen.Last(s => s.Time <= t + 1e-4f).Color;
        // The times bracket both switches: 0.98 and 1.02 lie around the change at 1.0 s, 1.18 and
        // 1.22 around the one at 1.2 s. The colours follow the pairing in the test's name, with
        // red (OffColor) held for the one second of OnDuration.
        Assert.Equal(Color.Red, At(0.05f));
        Assert.Equal(Color.Red, At(0.98f));
        Assert.Equal(Color.Green, At(1.02f));
        Assert.Equal(Color.Green, At(1.18f));
        Assert.Equal(Color.Red, At(1.22f));
    }

    /// <summary>
    /// The fraction is cut towards zero, so -2.7 gives "-2" and not "-3". The sign comes from the
    /// amount before the cut, which is why 0.4 reads "+0" while an exact 0 has no sign.
    /// </summary>
    [Theory]
    [InlineData(2.7f, "+2")]
    [InlineData(-2.7f, "-2")]
    [InlineData(0.4f, "+0")]
    [InlineData(0f, "0")]
    public void DamagePopup_Show_FormatsTheAmount(float damage, string text)
    {
        _ = new Runtime();
        var e = new Entity("popup");
        var label = e.AddComponent<TextLabel3D>();
        var popup = e.AddComponent<DamagePopup>();
        popup.TextMesh = label;

        popup.Show(damage, false, false);

        Assert.Equal(text, label.text);
        // The colour also follows the uncut amount: 0.4 takes PositiveColor although the digits
        // shown are 0.
        var expected = damage > 0 ? popup.PositiveColor : damage < 0 ? popup.NegativeColor : popup.RegularColor;
        Assert.Equal(expected, label.color);
    }

    [Fact]
    public void Popup_JumpsThenDestroysItselfAfterFloating()
    {
        var rt = new Runtime();
        var e = new Entity("popup");
        var popup = e.AddComponent<Popup>();
        // The two checks bracket the lifetime: an entity destroyed at once fails after 20 frames,
        // and one that never goes fails after 200.
        rt.Frames(20);
        Assert.True(e.IsAlive);
        rt.Frames(60 * 3);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void LightSettings_AppliesSkyAmbientAndShadowColour()
    {
        var rt = new Runtime();
        var settings = new Entity("light").AddComponent<LightSettings>();
        settings.skyTop = Color.Blue;
        settings.skyBottom = Color.White;
        settings.shadows = Color.Black;
        rt.Frame(1f / 60f);

        // The top colour belongs in _Color2 and the bottom one in _Color1; swapping the two shader
        // properties would turn the sky upside down.
        Assert.Equal(Color.Blue, RenderSettings.Skybox!.GetColor("_Color2"));
        Assert.Equal(Color.White, RenderSettings.Skybox.GetColor("_Color1"));
        Assert.Equal(settings.ambient, RenderSettings.AmbientLight);
        Assert.Equal(Color.Black, Shader.GetGlobalColor("_ShadowColor"));
        Assert.Same(settings.skyCacheCube, RenderSettings.CustomReflection);
        // Shows that the scene has no camera, so the settings above were applied without needing
        // one.
        Assert.Null(EngineObject.FindFirst<Camera>());
    }
}

public sealed class FadeInFxTests
{
    [Fact]
    public void ReEnablingMidFade_RestartsEveryFadeFromZero()
    {
        var rt = new Runtime();
        var panel = new Entity("panel");
        // The panel is inactive while it is built, so the fade is first enabled by SetActive(true)
        // below, when the image, the child label and Duration are all in place.
        panel.SetActive(false);
        var image = panel.AddComponent<Engine.UI.Image>();
        var label = new Entity("text", panel.Transform).AddComponent<Engine.UI.Label>();
        var fade = panel.AddComponent<FadeInFx>();
        fade.Duration = 1f;
        panel.SetActive(true);
        // No frame has run since activation, so the zero alpha must be set on enabling; otherwise
        // the panel could show at full alpha before the first update.
        Assert.Equal(0f, image.color.a);

        rt.Frames(30);
        // The wide range asks only that the fade is under way, without fixing its curve.
        Assert.InRange(image.color.a, 0.3f, 0.99f);
        Assert.InRange(label.color.a, 0.3f, 0.99f);

        // Switching the component off and on with no frame between must reset both alphas at once.
        // The label sits on a child entity, so the restart has to reach descendants as well as the
        // panel's own image.
        fade.Enabled = false;
        fade.Enabled = true;
        Assert.Equal(0f, image.color.a);
        Assert.Equal(0f, label.color.a);
        rt.Frames(70);
        Assert.Equal(1f, image.color.a);
        Assert.Equal(1f, label.color.a);
    }
}

public sealed class VolumeAndAnimatorTests
{
    /// <summary>
    /// Counts trigger entries. It sits on the zone's own entity, because the callback goes to
    /// components beside the collider.
    /// </summary>
    private sealed class TriggerProbe : Component
    {
        public int Enters;

        protected override void OnTriggerEnter(Engine.Physics.Collider other) => Enters++;
    }

    [Fact]
    public void Volume_WithTrigger_BecomesATriggerBoxOfItsBounds()
    {
        var rt = new Runtime();
        var zone = new Entity("zone");
        zone.Transform.Position = new System.Numerics.Vector3(0, 0, 5);
        var volume = zone.AddComponent<Volume>();
        volume.Trigger = true;
        // Taken as an offset from the zone at z = 5, these bounds span z 4 to 6 and y 0 to 2. The
        // ball, with radius 0.3 and starting at z = 0, begins outside and flies along y = 1
        // through the middle.
        volume.Bounds = new Bounds(new System.Numerics.Vector3(0, 1, 0), new System.Numerics.Vector3(4, 2, 2));
        var probe = zone.AddComponent<TriggerProbe>();

        var ball = new Entity("ball");
        ball.AddComponent<Engine.Physics.SphereCollider>().radius = 0.3f;
        var body = ball.AddComponent<Engine.Physics.Rigidbody>();
        body.UseGravity = false;
        ball.Transform.Position = new System.Numerics.Vector3(0, 1, 0);
        rt.Frame(1f / 60f);
        body.velocity = new System.Numerics.Vector3(0, 0, 10);
        rt.Frames(90);

        var box = zone.GetComponent<Engine.Physics.BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal(new System.Numerics.Vector3(4, 2, 2), box.size);
        // Crossing the whole box counts as one entry, however many frames the ball spends inside.
        // A position past z = 7, beyond the far face at 6, shows that the box did not block it.
        Assert.Equal(1, probe.Enters);
        Assert.True(ball.Transform.Position.Z > 7f);
    }

    [Fact]
    public void Volume_WithoutTrigger_AddsNothing()
    {
        var rt = new Runtime();
        var zone = new Entity("zone");
        zone.AddComponent<Volume>();
        rt.Frame(1f / 60f);
        Assert.Null(zone.GetComponent<Engine.Physics.BoxCollider>());
    }

    [Fact]
    public void RandomAnimatorParam_DrawsOnEachEntryOfItsState()
    {
        var rt = new Runtime();
        var animator = new Entity("runner").AddComponent<Engine.Animation.Animator>();
        animator.Driver = new global::Gameplay.RunnerPose();
        var random = new RandomAnimatorParam { min = 2f, max = 3f };
        random.States.Add(global::Gameplay.RunnerPose.DanceState);
        animator.AddBehaviour(random);
        rt.Frame(1f / 60f);
        // The dance state has not been entered yet, so nothing has been drawn and the parameter
        // still reads 0.
        Assert.Equal(0f, animator.GetFloat("Random"));

        animator.SetBool("Dance", true);
        rt.Frame(1f / 60f);
        var first = animator.GetFloat("Random");
        Assert.InRange(first, 2f, 3f);
        // Staying in the state must keep the value; a draw on each update would change it during
        // these five frames.
        rt.Frames(5);
        Assert.Equal(first, animator.GetFloat("Random"));

        animator.SetBool("Dance", false);
        // This frame lets the animator leave the dance state. Without it the flag would go false
        // and true between two updates, and there would be no second entry to draw on.
        rt.Frame(1f / 60f);
        animator.SetBool("Dance", true);
        rt.Frame(1f / 60f);
        Assert.NotEqual(first, animator.GetFloat("Random"));
    }
}

public sealed class PopupOnHitTests
{
    [Fact]
    public void EachHit_FloatsTheAmountAboveTheTarget_ThenTheLabelGoes()
    {
        var rt = new Runtime();
        var templates = new Entity("templates");
        // The inactive parent keeps the template out of play and out of FindAll, so the counts
        // below cover only the popups made by hits.
        templates.SetActive(false);
        var template = new Entity("popup", templates.Transform);
        var label = template.AddComponent<TextLabel3D>();
        var popup = template.AddComponent<DamagePopup>();
        popup.TextMesh = label;
        popup.FloatDuration = 0.2f;
        var target = new Entity("target");
        target.Transform.Position = new System.Numerics.Vector3(1, 0, 5);
        var hit = target.AddComponent<PopupOnHit>();
        hit.popupTemplate = popup;
        hit.amount = 3;
        var ball = new Entity("ball").AddComponent<global::Gameplay.Ball>();

        // Two hits with no frame between them must give two separate labels, not one that is
        // reused.
        hit.OnBallHit(ball);
        hit.OnBallHit(ball);
        rt.Frame(1f / 60f);

        var shown = EngineObject.FindAll<DamagePopup>();
        Assert.Equal(2, shown.Count);
        Assert.All(shown, p => Assert.Equal("+3", p.TextMesh!.text));
        Assert.All(shown, p => Assert.True(p.Transform.Position.Y > 0.5f));
        // The float time of 0.2 s was set on the template, so the popups made from it have to
        // carry it over and be gone well within these frames.
        rt.Frames(120);
        Assert.Empty(EngineObject.FindAll<DamagePopup>());
    }
}
