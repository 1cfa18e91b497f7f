/*
 * Registers two demo scenes for the UI kit and builds both from the same code, differing only in
 * the opening screen. Build sets up the sky and camera, then the kit, then a second canvas with a
 * grid of buttons whose handlers call the kit or the DemoHelper. The level, coin and progress
 * values are locals captured by those handlers, so they last from click to click. UiKitDemoOpening
 * reaches the kit through ProtoUIManager.Instance, so the kit has to be built before its Start
 * runs.
 */
using System.Numerics;
using Content.UiKit;
using Engine;
using Engine.Rendering;
using Engine.UI;
using QuillonProtoUI.Core;

namespace Content;

public static partial class SceneCatalog
{
    public const string UiKitDemoPath = "Demos/uikit-demo";

    /// <summary>The same demo opening on the level-completed screen (for screenshots).</summary>
    public const string UiKitDemoCompletedPath = "Demos/uikit-demo-completed";

    private static void RegisterUiKitDemo(SceneManager scenes)
    {
        scenes.Register(new SceneDefinition(UiKitDemoPath, s => UiKitDemo.Build(s, false)));
        scenes.Register(new SceneDefinition(UiKitDemoCompletedPath, s => UiKitDemo.Build(s, true)));
    }
}

/// <summary>The prototype UI kit on its own: buttons that show every screen, message and widget of the kit.</summary>
internal static class UiKitDemo
{
    private static readonly (string Caption, TutorialType Type)[] Tutorials =
    {
        ("SLIDE", TutorialType.Slide),
        ("SWERVE", TutorialType.Swerve),
        ("SWIPE", TutorialType.Swipe),
    };

    public static void Build(Scene scene, bool openCompleted)
    {
        var sky = new Material("Sky", Shader.Sky);
        sky.SetSkyGradient(new Color(0.98f, 0.72f, 0.6f), new Color(0.36f, 0.3f, 0.78f), 1f, 0.8f);
        RenderSettings.Skybox = sky;
        var camera = new Entity("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();

        var kit = ProtoUITemplate.Build();
        var helper = new Entity("DemoHelper").AddComponent<DemoHelper>();
        var level = 1;
        // Shares the level variable with the WIN button, so after one NEXT the completed screen is
        // shown for level 2. Progress goes back to 0 for both a new level and a retry.
        kit.onNextLevelEvent.Add(() =>
        {
            level++;
            kit.Progress?.SetLevel(level);
            kit.Progress?.SetProgress01(0, true);
        });
        kit.onRestartLevelEvent.Add(() => kit.Progress?.SetProgress01(0, true));

        var buttons = new Entity("Demo buttons");
        // Below the kit's canvas, which uses 10, so an open result screen covers the buttons.
        buttons.AddComponent<Canvas>().SortingOrder = 5;
        var t = buttons.Transform;
        var size = new Vector2(300, 110);
        for (var i = 0; i < Tutorials.Length; i++)
        {
            // Copied inside the loop so that each handler keeps its own type. A handler reading
            // Tutorials[i] would share i, which is 3 by the time of a click and outside the array.
            var type = Tutorials[i].Type;
            KitUi.Button(t, Tutorials[i].Caption, Tutorials[i].Caption, new Vector2(0.5f, 0.5f), new Vector2(-330 + (i * 330), 700), size,
                new Color(0.35f, 0.5f, 0.95f), () => kit.ShowTutorial(type));
        }
        // The coin handler sends the new total, not the increment. If the kit has no counter, the
        // null check also skips the addition.
        var coins = 0;
        var progress = 0f;
        var rows = new (string Caption, Color Colour, Action Click)[]
        {
            ("WIN", KitUi.Good, () => { kit.HideTutorial(); kit.ShowLevelCompletedScreen(level); }),
            ("FAIL", KitUi.Bad, () => { kit.HideTutorial(); kit.ShowLevelFailedScreen("Out of balls!"); }),
            ("MESSAGE", KitUi.Accent, () => helper.ShowMessageAlways("Nice combo!")),
            ("2 S MESSAGE", KitUi.Accent, () => helper.ShowMessage2s("Perfect!")),
            ("HIDE MSG", new Color(0.5f, 0.5f, 0.6f), () => kit.HideMessage()),
            ("+10 COINS", new Color(0.95f, 0.75f, 0.2f), () => kit.Coins?.SetValue(coins += 10, true)),
            ("PROGRESS", new Color(0.3f, 0.7f, 0.95f), () =>
            {
                // Steps through 0.25, 0.5, 0.75 and 1, then wraps to 0. Quarters are exact in
                // floating point, so the full bar is reached without rounding error.
                progress = progress >= 1f ? 0f : progress + 0.25f;
                kit.Progress?.SetProgress01(progress, false);
            }),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            // Fills three columns row by row: index 4 gives column 1, row 1, which lies at (0,
            // 440). Steps of 330 and 130 leave gaps of 30 and 20 between buttons of 300 by 110.
            var col = i % 3;
            var row = i / 3;
            KitUi.Button(t, rows[i].Caption, rows[i].Caption, new Vector2(0.5f, 0.5f), new Vector2(-330 + (col * 330), 570 - (row * 130)),
                size, rows[i].Colour, rows[i].Click);
        }
        _ = scene;
        // Completed is assigned after the component is added, so the choice of opening is left to
        // Start and not made on creation.
        new Entity("Opening").AddComponent<UiKitDemoOpening>().Completed = openCompleted;
    }
}

/// <summary>What the demo shows before the first button press: a tutorial hint, or the completed screen.</summary>
internal sealed class UiKitDemoOpening : Component
{
    public bool Completed;

    protected override void Start()
    {
        var kit = ProtoUIManager.Instance;
        kit.Coins?.SetValue(120);
        kit.Progress?.SetProgress01(0.6f, true);
        if (Completed)
        {
            kit.ShowLevelCompletedScreen(3);
        }
        else
        {
            kit.ShowTutorial(TutorialType.Slide);
        }
    }
}
