/*
 * Tests of the UI kit's progress bars, bumps, messages, screens and safe area, run without a
 * window by stepping a Runtime frame by frame. Each test builds its entities after creating a
 * Runtime, runs a first frame where start-up matters, then calls the component and steps on to
 * read the result. TwoSegmentBar and Kit build the larger set-ups, and the small components that
 * act in their Start reproduce calls arriving before the receiver's first frame. Times are given
 * as frame counts, so 60 frames of the usual length make one second.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using QuillonProtoUI.Core;

namespace Game.Tests.UiKit;

public sealed class UiKitTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The width matters beyond layout: the progress bar shares its value among the images in
    /// proportion to it.
    /// </summary>
    private static Image Segment(Entity parent, float width)
    {
        var e = new Entity("segment", parent.Transform);
        var rt = e.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(width, 20);
        return e.AddComponent<Image>();
    }

    /// <summary>
    /// Segments of 100 and 300 give the bar a total width of 400, so the first covers a quarter of
    /// the value range. Both are in the list before the first frame runs.
    /// </summary>
    private static (Runtime Rt, MultiImageProgressbar Bar, Image A, Image B) TwoSegmentBar()
    {
        var rt = new Runtime();
        var canvas = new Entity("canvas");
        canvas.AddComponent<Canvas>();
        var a = Segment(canvas, 100);
        var b = Segment(canvas, 300);
        var bar = canvas.AddComponent<MultiImageProgressbar>();
        bar.images.Add(a);
        bar.images.Add(b);
        rt.Frame(Frame);
        return (rt, bar, a, b);
    }

    [Fact]
    public void MultiImageProgressbar_SharesTheValueByWidth()
    {
        var (_, bar, a, b) = TwoSegmentBar();
        Assert.Equal(0f, a.FillAmount);
        Assert.Equal(0f, b.FillAmount);

        // Half of 400 is 200: the first segment takes its whole 100, and the remaining 100 fill a
        // third of the second's 300.
        bar.SetValue(0.5f);

        Assert.Equal(1f, a.FillAmount);
        Assert.Equal(1f / 3f, b.FillAmount, 5);
    }

    [Fact]
    public void MultiImageProgressbar_OneSegmentFillsByTheValue()
    {
        var rt = new Runtime();
        var canvas = new Entity("canvas");
        canvas.AddComponent<Canvas>();
        var a = Segment(canvas, 250);
        var bar = canvas.AddComponent<MultiImageProgressbar>();
        bar.images.Add(a);
        rt.Frame(Frame);

        bar.SetValue(0.3f);

        Assert.Equal(0.3f, a.FillAmount, 5);
    }

    [Fact]
    public void LevelProgress_InstantClampsButRemembersTheRawValue_ThenAnimatesFromIt()
    {
        var (rt, bar, a, b) = TwoSegmentBar();
        var progress = new Entity("progress").AddComponent<LevelProgress>();
        progress.progressbar = bar;

        progress.SetProgress01(1.4f, true);
        Assert.Equal(1f, b.FillAmount);
        Assert.Equal(1.4f, progress._lastValue);

        // Animating down from the raw 1.4 passes through values above 1 first, which is what tells
        // it apart from a tween starting at the clamped 1.
        progress.SetProgress01(0f, false);
        rt.Frame(Frame);
        // The tween starts at 1.4, so the bar is still full after the first step.
        Assert.Equal(1f, b.FillAmount);
        // Half a second more, by which time the tween has to be over and the last value has to be
        // the target itself.
        rt.Frames(30);
        Assert.Equal(0f, a.FillAmount);
        Assert.Equal(0f, progress._lastValue);
    }

    [Fact]
    public void Bumpable_PeaksAtHalfTime_ReturnsAtTheEnd_AndRestartsOnASecondBump()
    {
        var rt = new Runtime();
        // Raises the cap on a frame's time so that the 0.1 second steps below count in full.
        rt.Clock.MaximumDeltaTime = 1f;
        var bump = new Entity("bump").AddComponent<Bumpable>();
        rt.Frame(0.01f);

        bump.Bump();
        // With a bump of 0.2 seconds, this frame still draws the full countdown (scale 1), the
        // next draws 0.1 left (the peak, 1.25) and the third draws 0 left (back to 1).
        rt.Frame(0.1f);
        rt.Frame(0.1f);
        // The scale at each frame reflects the countdown before that frame's step.
        Assert.Equal(1.25f, bump.Transform.LocalScale.X, 4);
        rt.Frame(0.1f);
        Assert.Equal(1f, bump.Transform.LocalScale.X, 4);

        bump.Bump();
        rt.Frame(0.05f);
        rt.Frame(0.05f);
        // The bump is cut off part-way up, and the scale has to be back at rest at once, with no
        // frame run in between.
        bump.Bump();
        Assert.Equal(1f, bump.Transform.LocalScale.X, 4);
    }

    private sealed class MessageAtStart : Component
    {
        /// <summary>
        /// A negative duration keeps the message up until it is hidden by a call.
        /// </summary>
        public float duration = -1f;

        protected override void Start() => ProtoUIManager.Instance.ShowMessage("early", duration);
    }

    private sealed class BumpAtStart : Component
    {
        /// <summary>
        /// Set after the component is added but before the first frame, because Start uses it
        /// unchecked.
        /// </summary>
        public Bumpable? target;

        protected override void Start() => target!.Bump();
    }

    /// <summary>
    /// Builds a whole kit in a new runtime and runs its first frame. What the callback creates
    /// comes before the kit's entities, so its Start runs ahead of theirs. The root stays inactive
    /// until the manager, added last, has every screen beneath it; nothing here hands the screens
    /// over, so the manager has to find them itself.
    /// </summary>
    private static (Runtime Rt, ProtoUIManager Manager) Kit(Action? before = null)
    {
        var rt = new Runtime();
        before?.Invoke();
        var root = new Entity("ProtoUI");
        root.SetActive(false);
        root.AddComponent<Canvas>();
        new Entity("success", root.Transform).AddComponent<ScreenSuccess>().levelText = new Entity("t").AddComponent<Label>();
        new Entity("fail", root.Transform).AddComponent<ScreenFail>().reasonText = new Entity("r").AddComponent<Label>();
        new Entity("slide", root.Transform).AddComponent<ScreenTutorialSlide>();
        new Entity("swipe", root.Transform).AddComponent<ScreenTutorialSwipe>();
        new Entity("swerve", root.Transform).AddComponent<ScreenTutorialSwerve>();
        var message = new Entity("message", root.Transform);
        message.AddComponent<RectTransform>();
        message.AddComponent<Label>();
        message.AddComponent<SimpleMessage>();
        var manager = root.AddComponent<ProtoUIManager>();
        root.SetActive(true);
        rt.Frame(Frame);
        return (rt, manager);
    }

    [Fact]
    public void Tutorials_AndResultScreens_HideEachOther()
    {
        var (_, kit) = Kit();
        Assert.False(kit._slideTutorial!.Entity.ActiveSelf);

        kit.ShowTutorial(TutorialType.Slide);
        kit.ShowTutorial(TutorialType.Swipe);
        Assert.False(kit._slideTutorial.Entity.ActiveSelf);
        Assert.True(kit._swipeTutorial!.Entity.ActiveSelf);
        Assert.False(kit._swerveTutorial!.Entity.ActiveSelf);

        kit.ShowLevelFailedScreen("Out of time");
        kit.ShowLevelCompletedScreen(3);
        Assert.False(kit._failScreen!.Entity.ActiveSelf);
        Assert.True(kit._successScreen!.Entity.ActiveSelf);
        Assert.Equal("Level 3", kit._successScreen.levelText!.text);
        // Hiding the failure screen leaves its text as it was.
        Assert.Equal("Out of time", kit._failScreen.reasonText!.text);

        // The cast gets an undefined value past the compiler, so the method itself has to refuse
        // it.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => kit.ShowTutorial((TutorialType)7));
        Assert.Equal("type", e.ParamName);
    }

    [Fact]
    public void ShowMessage_KeepsWithoutDuration_HidesAfterItsDuration_AndAlignsThePivot()
    {
        var (rt, kit) = Kit();
        var label = kit._message!._textfield!;
        Assert.False(label.Enabled);

        kit.ShowMessage("stays");
        rt.Frames(600);
        Assert.True(label.Enabled);

        // The last argument is measured from the top: 0.2 gives a pivot height of 1 - 0.2 = 0.8.
        kit.ShowMessage("brief", 2f, 0.2f);
        Assert.Equal(new Vector2(0.5f, 0.8f), label.RectTransform.Pivot);
        // Two seconds are 120 frames; one more carries the countdown to zero or below, as
        // _elapsedTime holds the time left. The label may take up to 20 further frames to go.
        rt.Frames(121);
        Assert.True(kit._message._elapsedTime <= 0);
        rt.Frames(20);
        Assert.False(label.Enabled);
    }

    /// <summary>Components created before the kit have their first frame first; what they ask for is not lost.</summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_message_asked_for_before_the_kits_first_frame_shows_and_hides_after_its_duration(float duration)
    {
        var (rt, kit) = Kit(() => new Entity("early caller").AddComponent<MessageAtStart>().duration = duration);
        var label = kit._message!._textfield!;
        Assert.True(label.Enabled);
        Assert.Equal("early", label.text);

        // Two seconds outlast the one-second message and its hiding, while the message with
        // duration -1 must still show. The HideMessage call below then also covers hiding one that
        // has already gone.
        rt.Frames(120);
        Assert.Equal(duration < 0, label.Enabled);
        kit.HideMessage();
        rt.Frames(20);
        Assert.False(label.Enabled);
    }

    [Fact]
    public void A_bump_asked_for_before_the_bumped_elements_first_frame_bumps_from_its_own_scale()
    {
        var rt = new Runtime();
        rt.Clock.MaximumDeltaTime = 1f;
        // Created before the bumped element so that its Start calls Bump first. The scale of 2 is
        // set only after Bumpable is added, so a resting scale read at creation would be wrong.
        var caller = new Entity("early caller").AddComponent<BumpAtStart>();
        var bump = new Entity("bump").AddComponent<Bumpable>();
        bump.Transform.LocalScale = new Vector3(2f);
        caller.target = bump;

        rt.Frame(0.01f);
        rt.Frame(0.1f);
        rt.Frame(0.1f);
        // Growing by a quarter from 2 peaks near 2.5, whereas a bump from a scale of 1 would reach
        // only 1.25.
        Assert.True(bump.Transform.LocalScale.X > 2.2f, $"scale {bump.Transform.LocalScale.X} did not bump");
        rt.Frames(30);
        Assert.Equal(2f, bump.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Instance_FailsWithoutAManager_AndFindsOneThatNeverRegistered()
    {
        // A new runtime holds no manager yet, so the lookup has to fail here; Kit then makes
        // another runtime, whose manager must be the one found.
        _ = new Runtime();
        var error = Assert.Throws<InvalidOperationException>(() => ProtoUIManager.Instance);
        Assert.Contains("template", error.Message, StringComparison.Ordinal);

        var (_, kit) = Kit();
        Assert.Same(kit, ProtoUIManager.Instance);
    }

    [Fact]
    public void SafeArea_IgnoringVertical_AnchorsTheFullHeight()
    {
        var rt = new Runtime();
        // On a screen 540 wide, the area spans x from 10 to 10 + 520 = 530, which gives the
        // horizontal anchors. Its vertical inset of 40 must leave no trace.
        Screen.SetSafeArea(new Rect(10, 40, 520, 880));
        var panel = new Entity("panel");
        var rect = panel.AddComponent<RectTransform>();
        var safe = panel.AddComponent<SafeArea>();
        safe.ignoreVertical = true;
        rt.Frame(Frame);

        Assert.Equal(0f, rect.AnchorMin.Y);
        Assert.Equal(1f, rect.AnchorMax.Y);
        Assert.Equal(10f / 540f, rect.AnchorMin.X, 5);
        Assert.Equal(530f / 540f, rect.AnchorMax.X, 5);
    }
}

/// <summary>
/// Covers a bump requested through CoinCounter before its first frame: once the bump has run out,
/// the counter must rest at the scale of 2 set after creation, not at a default.
/// </summary>
public sealed class BumpBeforeFirstFrameTests
{
    [Fact]
    public void CoinCounter_BumpedAtCreation_KeepsItsScale()
    {
        var rt = new Runtime();
        var counter = new Entity("coins").AddComponent<CoinCounter>();
        counter.Transform.LocalScale = new System.Numerics.Vector3(2f);

        counter.SetValue(5, true);
        rt.Frames(30);

        Assert.Equal(2f, counter.Transform.LocalScale.X, 4);
    }
}
