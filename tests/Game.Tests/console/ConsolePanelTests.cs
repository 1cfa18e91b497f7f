/*
 * Drives the HyperConsole panel built by ConsoleContent through a real Runtime with scripted
 * input, and checks its rows against a component whose members are commands. Scene builds the
 * runtime, the component and the console and runs one frame; tests then open the panel with Show,
 * step frames and inspect labels, sliders and selectors. Rows are fetched by child index, which
 * follows the discovery order Press, Presses, Speed, Mode. Show acts as a toggle, so the number of
 * calls decides whether the panel is open.
 */
using System.Globalization;
using Content;
using Engine;
using Engine.UI;
using Kernel;

namespace Game.Tests.Console;

public sealed class ConsolePanelTests
{
    private const float Frame = 1f / 60f;

    private sealed class Tunables : Component
    {
        public int Presses;
        public float speed = 1f;
        public int mode;

        [ConsoleCommand("Press", Key.P)]
        public void Press() => Presses++;

        [ConsoleCommand("Presses")]
        public string PressCount() => "n=" + Presses.ToString(CultureInfo.InvariantCulture);

        [ConsoleCommand("Speed", 0f, 5f)]
        public float Speed
        {
            get => speed;
            set => speed = value;
        }

        [ConsoleCommand("Mode", nameof(Modes))]
        public int Mode
        {
            get => mode;
            set => mode = value;
        }

        private SelectorList<int> Modes()
        {
            var list = new SelectorList<int>();
            list.Add("Easy", 0);
            list.Add("Normal", 1);
            list.Add("Hard", 2);
            return list;
        }
    }

    /// <summary>
    /// The component is created before the console, and one frame runs before the tuple is
    /// returned, so tests start with a console that has already been through a frame.
    /// </summary>
    private static (Runtime Rt, HyperConsole Console, Tunables Tunables, ScriptedInput Input) Scene(bool enabled)
    {
        var input = new ScriptedInput();
        var rt = new Runtime(input);
        var tunables = new Entity("tunables").AddComponent<Tunables>();
        var console = ConsoleContent.Build(new Entity("boot").Transform, enabled);
        rt.Frame(Frame);
        return (rt, console, tunables, input);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for the next. Callers must count on two frames
    /// passing, and the release lets a later call register as a new press.
    /// </summary>
    private static void PressKey(Runtime rt, ScriptedInput input, Key key)
    {
        input.SetKey(key, true);
        rt.Frame(Frame);
        input.SetKey(key, false);
        rt.Frame(Frame);
    }

    [Fact]
    public void Disabled_HidesTheCanvas_DiscoversNothing_IgnoresShowAndKeys()
    {
        var (rt, console, tunables, input) = Scene(enabled: false);

        Assert.False(console.ConsoleCanvas!.Entity.ActiveSelf);
        // The cache stays null when disabled, so there is no entry that a shortcut key could
        // reach.
        Assert.Null(console.cache);
        console.Show();
        Assert.False(console.consoleVisible);
        PressKey(rt, input, Key.P);
        Assert.Equal(0, tunables.Presses);
    }

    [Fact]
    public void ShortcutKeys_WorkBeforeThePanelWasEverOpened()
    {
        var (rt, console, tunables, input) = Scene(enabled: true);

        // The panel has not been set up yet, which shows that shortcuts do not depend on its rows.
        Assert.False(console.inited);
        PressKey(rt, input, Key.P);
        Assert.Equal(1, tunables.Presses);
    }

    [Fact]
    public void Opening_BuildsRowsOnce_AndClosingKeepsThemAndTheRotation()
    {
        var (rt, console, _, _) = Scene(enabled: true);
        var image = console.ActivateButtonView!;
        Assert.Equal(0f, image.color.a);

        // The first call opens the panel, the second closes it and the third opens it again; the
        // image's alpha follows as 1, 0, and the row count must not grow on reopening.
        console.Show();
        var rows = console.Container!.Transform.ChildCount;
        Assert.Equal(4, rows);
        Assert.Equal(1f, image.color.a);
        // Thirty frames give the image time to turn, so the comparison after closing is made with
        // an angle reached while open.
        rt.Frames(30);
        var angle = image.Transform.LocalEulerAngles;

        console.Show();
        Assert.False(console.Container.ActiveSelf);
        Assert.Equal(0f, image.color.a);
        Assert.Equal(angle, image.Transform.LocalEulerAngles);
        console.Show();
        Assert.Equal(rows, console.Container.Transform.ChildCount);
    }

    [Fact]
    public void ValueReturningButton_ShowsItsNameFirst_ThenTheCurrentValueEveryFrame()
    {
        var (rt, console, tunables, input) = Scene(enabled: true);
        console.Show();
        // Child 1 is the Presses row, whose method returns a string and is therefore shown as a
        // value.
        var label = console.Container!.Transform.GetChild(1).Entity.GetComponentInChildren<Label>()!;
        Assert.Equal("Presses", label.text);

        // The name is replaced by the value when a frame runs, not at the moment of opening.
        rt.Frame(Frame);
        Assert.Equal("n=0", label.text);
        // This second call closes the panel. The key still works and the label still moves on to
        // n=1 while it is closed.
        console.Show();
        PressKey(rt, input, Key.P);
        Assert.Equal("n=1", label.text);
        Assert.Equal(1, tunables.Presses);
    }

    [Fact]
    public void Slider_WritesTheMember_AndShowsTwoDecimals()
    {
        // The expected texts use a decimal point, so the culture is pinned for the test and
        // restored in the finally block, even when an assertion fails.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var (_, console, tunables, _) = Scene(enabled: true);
            console.Show();
            var row = console.Container!.Transform.GetChild(2).Entity.GetComponent<ConsoleSlider>()!;
            Assert.Equal("1.00", row.Value!.text);

            // Setting the slider's value writes through the Speed property and refreshes the text
            // without a frame in between.
            row.Slider!.value = 2.5f;

            Assert.Equal(2.5f, tunables.speed);
            Assert.Equal("2.50", row.Value.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Selector_WrapsBothWays_AndAppliesTheChosenValue()
    {
        var (rt, console, tunables, _) = Scene(enabled: true);
        tunables.mode = 0;
        console.Show();
        rt.Frame(Frame);
        var row = console.Container!.Transform.GetChild(3).Entity.GetComponent<ConsoleSelector>()!;
        Assert.Equal("Mode - Easy", row.actionText!.text);

        // Left from Easy (index 0) wraps to Hard (index 2), and right wraps back to Easy. One more
        // right chooses Normal, and the action button then writes its value 1 to the member.
        row.leftButton!.OnClick.Invoke();
        Assert.Equal("Mode - Hard", row.actionText.text);
        row.rightButton!.OnClick.Invoke();
        Assert.Equal("Mode - Easy", row.actionText.text);
        row.rightButton.OnClick.Invoke();
        row.actionButton!.OnClick.Invoke();
        Assert.Equal(1, tunables.mode);
    }

    [Fact]
    public void Selector_WithOnePair_IgnoresItsButtons()
    {
        var rt = new Runtime();
        var row = ConsoleContent.Build(new Entity("boot").Transform, true).ConsoleSelector!;
        // Works on a copy of the built selector row, activated by hand, so no command or open
        // panel is involved.
        var copy = EngineObject.Instantiate(row);
        copy.SetActive(true);
        var selector = copy.GetComponent<ConsoleSelector>()!;
        var single = new SelectorList<int>();
        single.Add("Only", 7);
        selector.Set("One");
        selector.SetValues(single);
        var fired = 0;
        selector.actionExecuted += _ => fired++;
        rt.Frame(Frame);

        // With a single pair there is nothing to choose: the text stays the same and the action
        // button does not raise actionExecuted either.
        selector.leftButton!.OnClick.Invoke();
        selector.actionButton!.OnClick.Invoke();

        Assert.Equal("One - Only", selector.actionText!.text);
        Assert.Equal(0, fired);
    }
}
