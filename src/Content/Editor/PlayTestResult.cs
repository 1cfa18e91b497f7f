using System.Globalization;
using System.Numerics;
using Content.Levels;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Gameplay;

namespace Content.Editor;

/// <summary>How a level played on its own ended, with the figures the result panel shows.</summary>
public sealed record PlayOutcome(bool Won, string Why, int Coins, float Seconds, float BallInPlayShare, float LongestHoldSeconds)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{(Won ? "Won" : "Lost")}: {Why}. Coins {Coins}, time {Seconds:0.0} s, ball in play {BallInPlayShare * 100f:0}%, longest hold {LongestHoldSeconds:0.0} s");
}

/// <summary>
/// Ends a level played without the game (the editor's play-test, <c>--scene LevelNN</c>): when the runner reaches
/// the finish or falls out of the camera's view it shows a result panel (won or lost and why, coins, time, the
/// share of time with a ball in play, the longest hold). R plays again; the editor's play-test also says that Esc
/// returns to the editor, which its own keys do.
/// </summary>
public sealed class PlayTestResult : Component
{
    /// <summary>Plays the level again (R).</summary>
    public Action? Again;

    /// <summary>What Esc does at the end, said on the panel ("Esc returns to the editor"), or null; the key is the caller's.</summary>
    public string? BackHint;

    /// <summary>The level as built, to name what held the runner.</summary>
    public LevelData? Level;

    private LevelController? level;
    private CameraController? watched;
    private LevelStatsCollector stats = null!;
    private bool cameraLost;
    private Entity panel = null!;
    private Label title = null!;
    private Label body = null!;

    public PlayOutcome? Outcome { get; private set; }

    /// <summary>Adds the result's referee and its hidden panel to the scene being built.</summary>
    public static PlayTestResult Attach(LevelData level, Action again, string? backHint)
    {
        var e = new Entity("PlayTestResult");
        var result = e.AddComponent<PlayTestResult>();
        result.Level = level;
        result.Again = again;
        result.BackHint = backHint;
        result.stats = new Entity("LevelStats", e.Transform).AddComponent<LevelStatsCollector>();
        result.BuildPanel(e);
        return result;
    }

    private void BuildPanel(Entity e)
    {
        var canvas = e.AddComponent<Canvas>();
        canvas.SortingOrder = 60;
        // Sized for the portrait game window and kept whole in the editor's wide one.
        canvas.ReferenceResolution = new Vector2(540, 960);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        var rt = RectTransform.Create(canvas.Transform, "Result", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 360));
        Image.AddTo(rt, SpriteFactory.RoundedPanel(18), new Color(0.07f, 0.08f, 0.13f, 0.94f)).RaycastTarget = false;
        title = Text(rt, "Title", new Vector2(0, -24), new Vector2(460, 56), 44);
        body = Text(rt, "Body", new Vector2(0, -92), new Vector2(460, 250), 22);
        body.Wrap = true;
        body.Alignment = TextAnchor.UpperCenter;
        panel = rt.Entity;
        panel.SetActive(false);
    }

    private static Label Text(RectTransform parent, string name, Vector2 top, Vector2 size, int fontSize)
    {
        var rt = RectTransform.Create(parent.Transform, name, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), top, size);
        var label = rt.Entity.AddComponent<Label>();
        label.FontSize = fontSize;
        label.color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RichText = false;
        label.RaycastTarget = false;
        return label;
    }

    protected override void Update()
    {
        if (Outcome is not null)
        {
            if (Input.GetKeyDown(Key.R) && Again is { } again)
            {
                Again = null;
                again();
            }
            return;
        }
        level ??= FindFirst<LevelController>();
        if (level is null || !level.launched || level.player is not { } player)
        {
            return;
        }
        if (watched is null && level.cameraController is { } camera)
        {
            watched = camera;
            camera.OnPlayerOutOfCamera += OnOutOfCamera;
        }
        if (player.isFinished)
        {
            End(true, "the runner reached the finish");
        }
        else if (cameraLost)
        {
            End(false, WhyLost(player));
        }
    }

    private void OnOutOfCamera() => cameraLost = true;

    protected override void OnDestroy()
    {
        if (watched is not null)
        {
            watched.OnPlayerOutOfCamera -= OnOutOfCamera;
        }
    }

    /// <summary>What left the runner behind the camera: the stop that holds it, by the level's objects, else its pace.</summary>
    private string WhyLost(CharPlayer player)
    {
        var p = player.Transform.Position;
        var at = new Vector2(p.X, p.Z);
        if (Level is { } data)
        {
            for (var i = 0; i < data.Objects.Count; i++)
            {
                var obj = data.Objects[i];
                if (obj is StopObject && Touches(obj, data, at))
                {
                    return string.Create(CultureInfo.InvariantCulture,
                        $"held by the stop barrier (object {i}, at z {obj.Position.Y:0.#}) until the camera left the runner out of its view");
                }
            }
        }
        return player.speed <= 0f
            ? string.Create(CultureInfo.InvariantCulture, $"the runner was halted at z {p.Z:0.#} and the camera left it out of its view")
            : string.Create(CultureInfo.InvariantCulture, $"the runner fell out of the camera's view at z {p.Z:0.#}");
    }

    /// <summary>Reach of the runner's body and paddle ahead of its position, where a stop's trigger halts it.</summary>
    private const float Reach = 3f;

    private static bool Touches(LevelObject obj, LevelData data, Vector2 at)
    {
        for (var d = 0f; d <= Reach; d += 0.25f)
        {
            if (Footprint.Contains(obj, data, at + new Vector2(0f, d)))
            {
                return true;
            }
        }
        return false;
    }

    private void End(bool won, string why)
    {
        var s = stats.Current;
        Outcome = new PlayOutcome(won, why, level!.coinsTaken, s?.Seconds ?? 0f, s?.BallInPlayShare ?? 0f, s?.LongestHoldSeconds ?? 0f);
        Log.Info("Play-test ended. " + Outcome);
        title.text = won ? "Won" : "Lost";
        title.color = won ? new Color(0.55f, 0.95f, 0.55f) : new Color(1f, 0.45f, 0.42f);
        body.text = string.Create(CultureInfo.InvariantCulture,
            $"{char.ToUpperInvariant(why[0])}{why[1..]}.\n\nCoins {Outcome.Coins}    Time {Outcome.Seconds:0.0} s\nBall in play {Outcome.BallInPlayShare * 100f:0}% of the time\nLongest hold {Outcome.LongestHoldSeconds:0.0} s\n\nR plays again{(BackHint is null ? "" : ", " + BackHint)}");
        panel.SetActive(true);
    }
}
