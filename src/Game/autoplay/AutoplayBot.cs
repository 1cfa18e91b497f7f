using System.Numerics;
using Controllers;
using Engine;
using Engine.Physics;
using Engine.Platform.Ads;
using Gameplay;
using Models;

namespace Autoplay;

/// <summary>
/// Plays the game through the same pointer a player uses: taps to start and to launch, then holds and drags the
/// runner towards coins and around stop zones, and at each level end goes on (or restarts after a loss). It lives
/// in the persistent scene and drives its own scripted input source. An advertisement on screen (in the window)
/// is watched to its end and closed with its close button, as a player does; the bot's timers wait meanwhile.
/// Stops after <see cref="levelsToPlay"/> finished levels and asks the application to quit.
/// </summary>
[ExecutionOrder(-500)]
public sealed class AutoplayBot : Component
{
    /// <summary>How far ahead of the runner hazards and coins are considered, world units.</summary>
    public float lookAhead = 14f;

    /// <summary>Clearance kept from a hazard's side, world units: more than the paddle's half-width, which halts the runner too.</summary>
    public float margin = 1.5f;

    /// <summary>When false the bot launches and runs but never drags (a runner that meets a stop zone loses).</summary>
    public bool steer = true;

    public int levelsToPlay = int.MaxValue;

    public int played;
    public int won;
    public int lost;

    /// <summary>Frames in an end state before the bot moves on.</summary>
    public int endPause = 30;

    /// <summary>Frames a screen is given to react to a press before the bot calls the controller itself.</summary>
    public const int FallbackFrames = 150;

    /// <summary>Frames between two taps on an advertisement's close button while it stays on screen.</summary>
    public const int AdCloseRetryFrames = 20;

    /// <summary>When aiming, the bot launches once the arrow swings within this many degrees of straight ahead.</summary>
    public float aimTolerance = 6f;

    /// <summary>Frames between the bot's looks at the level: a slower player steers on what it saw that long ago (1 = every frame).</summary>
    public int reactionFrames = 1;

    /// <summary>Largest miss, world units, of where the bot steers to; drawn anew at each look from <see cref="skillSeed"/>.</summary>
    public float aimError;

    /// <summary>Chance, 0 to 1, that a look ends in no drag at all: the runner keeps its line until the next look.</summary>
    public float dragMissChance;

    /// <summary>Seed of the bot's own random draws (aim error, missed drags); the game's generator is left alone.</summary>
    public int skillSeed;

    private readonly ScriptedInput input = new();
    private GlobalRandom? skillRandom;
    private float heldTarget;
    private bool dragMissed;
    private int untilLook;
    private readonly List<(float Min, float Max)> blocked = new();
    private readonly List<StopZone> stops = new();
    private readonly List<Coin> coins = new();
    private readonly List<Ball> balls = new();
    private float runnerSpeed;
    private GameController? controller;
    private GameState lastState = GameState.Unknown;
    private int framesInState;
    private int refresh;
    private bool holding;
    private bool startPressed;
    private int pressedAt;
    private int adFrames;

    /// <summary>Raised once, when the requested number of levels has been played.</summary>
    public event Action<AutoplayBot>? Done;

    public ScriptedInput BotInput => input;

    /// <summary>Makes a bot in the persistent scene of <paramref name="runtime"/>.</summary>
    public static AutoplayBot Attach(Runtime runtime, int levels, bool steer = true)
    {
        var e = new Entity("AutoplayBot");
        EngineObject.DontDestroyOnLoad(e);
        var bot = e.AddComponent<AutoplayBot>();
        bot.levelsToPlay = levels;
        bot.steer = steer;
        bot.input.ScreenWidth = Math.Max(1, runtime.Input.ScreenWidth);
        bot.input.ScreenHeight = Math.Max(1, runtime.Input.ScreenHeight);
        runtime.Input = bot.input;
        return bot;
    }

    public string Summary(int money, int level) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"levels: {played} won: {won} lost: {lost} money: {money} level: {level}");

    protected override void Update()
    {
        if (Entity.Runtime.Input != input)
        {
            input.ScreenWidth = Math.Max(1, Input.ScreenWidth);
            input.ScreenHeight = Math.Max(1, Input.ScreenHeight);
            Entity.Runtime.Input = input;
        }
        controller ??= EngineObject.FindFirst<GameController>();
        var model = controller?.gameModel;
        if (model is null)
        {
            // A level opened on its own (no boot scene): just play it.
            Play();
            return;
        }
        var state = model.State;
        if (state != lastState)
        {
            OnStateEntered(state);
            lastState = state;
            framesInState = 0;
            startPressed = false;
        }
        if (HandleAdOverlay())
        {
            return;
        }
        framesInState++;
        switch (state)
        {
            case GameState.StartMenu:
                // The start panel's button begins the level; without a screen the controller is asked directly.
                // The same press launches the level, so with the arrow on it waits for a good angle.
                if (!startPressed && framesInState >= 5 && AimReady(framesInState))
                {
                    PressScreen();
                    startPressed = true;
                    pressedAt = framesInState;
                }
                else if (startPressed && framesInState == pressedAt + FallbackFrames)
                {
                    controller!.BeginGame();
                }
                break;
            case GameState.Game:
                Play();
                break;
            case GameState.LevelCompleted:
            case GameState.LevelFailed:
            case GameState.ItemUnlocked:
                Release();
                if (played >= levelsToPlay)
                {
                    break;
                }
                if (framesInState == endPause || framesInState == endPause + 60)
                {
                    PressScreen();
                }
                else if (framesInState == endPause + FallbackFrames)
                {
                    // No screen took the press: go on through the controller as the screens would.
                    if (state == GameState.LevelFailed)
                    {
                        controller!.RestartLevel(false);
                    }
                    else
                    {
                        controller!.NextLevel(false);
                    }
                }
                break;
            default:
                Release();
                break;
        }
    }

    private void OnStateEntered(GameState state)
    {
        if (state is not (GameState.LevelCompleted or GameState.LevelFailed))
        {
            return;
        }
        played++;
        if (state == GameState.LevelCompleted)
        {
            won++;
        }
        else
        {
            lost++;
        }
        if (played >= levelsToPlay)
        {
            Done?.Invoke(this);
        }
    }

    /// <summary>
    /// While an advertisement covers the window: lets go of the runner, waits until the overlay may be closed (a
    /// rewarded video until its reward is granted) and taps its close button, again now and then until it is gone.
    /// True while an overlay is on screen, so nothing else is pressed and no fallback timer runs.
    /// </summary>
    private bool HandleAdOverlay()
    {
        var overlay = AdMediation.For(Entity.Runtime).Overlay;
        if (overlay is null)
        {
            adFrames = 0;
            return false;
        }
        Release();
        var watched = overlay.CanClose && (overlay.Kind != AdKind.RewardedVideo || overlay.RewardGranted);
        if (watched && adFrames++ % AdCloseRetryFrames == 0)
        {
            TapAdClose();
        }
        return true;
    }

    /// <summary>Taps the middle of the advertisement's close button (pointer pixels, origin bottom-left).</summary>
    private void TapAdClose()
    {
        var r = AdOverlay.CloseButton(input.ScreenWidth, input.ScreenHeight);
        input.MoveTo(r.X + (r.Width / 2f), input.ScreenHeight - (r.Y + (r.Height / 2f)));
        input.Tap();
    }

    /// <summary>True unless the level's arrow is shown and points more than <see cref="aimTolerance"/> off straight ahead (given up after 10 s).</summary>
    private static bool AimReadyFor(LevelController? level, float tolerance, int waited) =>
        level is null || !level.choiceDirection || level.ballDirectionChoice is not { } aim || !aim.Entity.ActiveInHierarchy
        || MathF.Abs(aim.angle) <= tolerance || waited > 600;

    private bool AimReady(int waited) => AimReadyFor(EngineObject.FindFirst<LevelController>(), aimTolerance, waited);

    /// <summary>Taps the visible screen's primary control, or the middle of the screen when none is offered.</summary>
    private void PressScreen()
    {
        if (Views.ScreenButtons.TryGetPrimaryScreenPoint(out var at))
        {
            input.MoveTo(at.X, at.Y);
        }
        else
        {
            input.MoveTo(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.4f);
        }
        input.Tap();
    }

    private void Release()
    {
        if (holding)
        {
            input.Release();
            holding = false;
        }
    }

    private void Play()
    {
        var level = EngineObject.FindFirst<LevelController>();
        var player = level?.player;
        if (level is null || player is null)
        {
            return;
        }
        if (!holding && !level.launched && !AimReady(framesInState))
        {
            return;
        }
        if (!holding)
        {
            // The press launches the level and starts the drag in the same motion.
            input.MoveTo(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.4f);
            input.Press();
            holding = true;
            return;
        }
        // Held again every frame: the release of a tap on the start panel may land after the press.
        input.Press();
        if (!steer || !level.launched)
        {
            return;
        }
        if (refresh-- <= 0)
        {
            refresh = 10;
            stops.Clear();
            stops.AddRange(EngineObject.FindAll<StopZone>());
            coins.Clear();
            coins.AddRange(EngineObject.FindAll<Coin>());
        }
        balls.Clear();
        Entity.Runtime.Scenes.FindAll(balls);
        runnerSpeed = player.speed;
        var p = player.Transform.Position;
        if (--untilLook <= 0)
        {
            untilLook = Math.Max(1, reactionFrames);
            heldTarget = ChooseTarget(p, player.zoneWidth);
            if (aimError > 0f)
            {
                skillRandom ??= new GlobalRandom(skillSeed);
                heldTarget += skillRandom.Range(-aimError, aimError);
            }
            if (dragMissChance > 0f)
            {
                skillRandom ??= new GlobalRandom(skillSeed);
                dragMissed = skillRandom.Value < dragMissChance;
            }
        }
        if (dragMissed)
        {
            return;
        }
        var target = heldTarget;
        var dt = Math.Max(1e-4f, Clock.DeltaTime);
        var want = Math.Clamp(target - p.X, -player.maxSpeed * 3f * dt, player.maxSpeed * 3f * dt);
        if (player.sens > 0f)
        {
            var delta = want / (player.sens * CharPlayer.SteerFrameTime);
            var pointer = input.MousePosition;
            input.MoveTo(pointer.X + (delta * input.ScreenWidth * 0.5f), pointer.Y);
        }
    }

    /// <summary>The x the runner should head for: where a returning ball meets the paddle, else the nearest reachable coin ahead, kept clear of hazards.</summary>
    public float ChooseTarget(Vector3 p, float zoneWidth)
    {
        blocked.Clear();
        foreach (var stop in stops)
        {
            if (!stop.IsAlive || stop.GetComponent<BoxCollider>() is not { } box)
            {
                continue;
            }
            var b = box.bounds;
            if (b.Max.Z > p.Z - 1f && b.Min.Z < p.Z + lookAhead)
            {
                blocked.Add((b.Min.X - margin, b.Max.X + margin));
            }
        }
        var goal = p.X;
        var best = float.MaxValue;
        foreach (var coin in coins)
        {
            if (!coin.IsAlive || coin.collected)
            {
                continue;
            }
            var c = coin.Transform.Position;
            var dz = c.Z - p.Z;
            if (dz < -0.5f || dz > lookAhead || IsBlocked(c.X))
            {
                continue;
            }
            var score = dz + (MathF.Abs(c.X - p.X) * 0.7f);
            if (score < best)
            {
                best = score;
                goal = c.X;
            }
        }
        // A ball comes first: a ball lost behind the runner earns nothing more.
        if (BotBallAim.Target(balls, p, runnerSpeed) is { } meet
            && BotBallAim.PathClear(stops, p.X, Math.Clamp(meet.X, -zoneWidth, zoneWidth), p.Z, meet.Z, margin))
        {
            goal = meet.X;
        }
        goal = Math.Clamp(goal, -zoneWidth, zoneWidth);
        return IsBlocked(goal) ? NearestFree(goal, zoneWidth) : goal;
    }

    private bool IsBlocked(float x)
    {
        foreach (var (min, max) in blocked)
        {
            if (x > min && x < max)
            {
                return true;
            }
        }
        return false;
    }

    private float NearestFree(float x, float zoneWidth)
    {
        var bestX = x;
        var bestD = float.MaxValue;
        for (var i = 0; i <= 40; i++)
        {
            var candidate = -zoneWidth + (2f * zoneWidth * i / 40f);
            var d = MathF.Abs(candidate - x);
            if (!IsBlocked(candidate) && d < bestD)
            {
                bestD = d;
                bestX = candidate;
            }
        }
        return bestX;
    }
}
