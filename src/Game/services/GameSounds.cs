using Controllers;
using Engine;
using Engine.Audio;
using Gameplay;
using Models;

namespace Kernel;

/// <summary>
/// The game's sound effects and music. It hears what happened in play on the runtime's <see cref="LevelEvents"/>
/// (a ball's hit, a coin's arrival, a gate, a pickup) and decides whether and how it sounds: effects are spaced out in unscaled time so a crowd of balls is
/// heard as a patter rather than a roar (the mixer also caps voices per clip), bounces vary in pitch, coins
/// arriving in a quick series climb in pitch. The win and fail stingers follow the game state; the music loops
/// from the first frame. Without an instance (gameplay tests) every call does nothing.
/// </summary>
public sealed class GameSounds : Singleton<GameSounds>
{
    public const float MusicVolume = 0.55f;

    /// <summary>The music's share of its volume while play is paused or the window is away.</summary>
    public const float QuietMusicShare = 0.3f;

    /// <summary>Shortest gap between two sounds of one kind, unscaled seconds.</summary>
    public const float BounceGap = 0.045f;
    public const float CoinGap = 0.07f;
    public const float HitGap = 0.03f;

    /// <summary>Coins closer together than this make one rising series.</summary>
    public const float CoinSeriesGap = 0.6f;

    private readonly float[] lastPlayed = Never((int)Kind.Count);
    private GameModel? model;
    private int musicVoice;
    private bool musicOn;
    private float musicShare = 1f;

    /// <summary>The music's volume as last asked of the output, before the master volume (0 while it is off).</summary>
    public float MusicLevel => musicOn ? MusicVolume * musicShare : 0f;
    private int coinStep;
    private float lastCoin = float.NegativeInfinity;
    private uint noise = 0x9E3779B9u;

    private enum Kind
    {
        Bounce,
        Brick,
        Target,
        Coin,
        Gate,
        Pickup,
        Combo,
        Count,
    }

    /// <summary>The player's switches: sound silences every effect, music the loop.</summary>
    public static void Apply(bool sound, bool music)
    {
        AudioSystem.EffectsOn = sound;
        AudioSystem.MusicOn = music;
    }

    /// <summary>A ball touched <paramref name="other"/>: a brick breaks, a target rings, anything else bounces.</summary>
    private void OnBallHit(Ball ball, Entity other)
    {
        if (other.GetComponentInParent<DestroyBallOnHit>() is not null)
        {
            // A lost ball is told by its own cue, not by a bounce.
            return;
        }
        if (other.GetComponentInParent<DestroyableBrick>() is not null)
        {
            Effect(Kind.Brick, AudioClips.BrickBreak, HitGap, 0.9f, Vary(0.08f));
        }
        else if (other.GetComponentInParent<SpawnCoinsOnHit>() is not null)
        {
            Effect(Kind.Target, AudioClips.TargetHit, HitGap, 0.8f, Vary(0.05f));
        }
        else
        {
            Effect(Kind.Bounce, AudioClips.Bounce, BounceGap, 0.7f, Vary(0.18f));
        }
    }

    /// <summary>The <paramref name="combo"/>th brick of a quick chain: a tick a semitone higher per brick, up to an octave and a half.</summary>
    public static void ComboTick(int combo)
    {
        if (!HasInstance)
        {
            return;
        }
        Instance.Effect(Kind.Combo, AudioClips.CoinChime, HitGap, 0.5f, MathF.Pow(2f, Math.Min(18, combo - 1) / 12f));
    }

    /// <summary>A coin reached the runner: the chime climbs a semitone per coin of a quick series, up to an octave.</summary>
    private void OnCoinArrived(Coin coin)
    {
        var now = Clock.UnscaledTime;
        coinStep = now - lastCoin <= CoinSeriesGap ? Math.Min(12, coinStep + 1) : 0;
        lastCoin = now;
        Effect(Kind.Coin, AudioClips.CoinChime, CoinGap, 0.6f, MathF.Pow(2f, coinStep / 12f));
    }

    private void OnBallCloned(BallMultiplier gate, Ball clone) => Effect(Kind.Gate, AudioClips.Gate, HitGap, 0.7f, 1f);

    private void OnPickupTaken(Collectible pickup) => Effect(Kind.Pickup, AudioClips.Pickup, HitGap, 0.8f, 1f);

    // ComboTick asks HasInstance, which only knows an instance once it has been looked up. The sounds listen for as
    // long as the instance lives, whether or not its entity is active.
    protected override void Awake()
    {
        _ = Instance;
        var events = LevelEvents.Of(Entity.Runtime);
        events.BallHit += OnBallHit;
        events.CoinArrived += OnCoinArrived;
        events.BallCloned += OnBallCloned;
        events.PickupTaken += OnPickupTaken;
    }

    protected override void Start()
    {
        model = FindFirst<GameController>()?.gameModel;
        if (model is not null)
        {
            model.StateChangedEvent += OnStateChanged;
        }
        UpdateMusic();
    }

    protected override void Update() => UpdateMusic();

    protected override void OnDestroy()
    {
        var events = LevelEvents.Of(Entity.Runtime);
        events.BallHit -= OnBallHit;
        events.CoinArrived -= OnCoinArrived;
        events.BallCloned -= OnBallCloned;
        events.PickupTaken -= OnPickupTaken;
        if (model is not null)
        {
            model.StateChangedEvent -= OnStateChanged;
        }
        AudioSystem.Output.Stop(musicVoice);
        base.OnDestroy();
    }

    private void OnStateChanged()
    {
        if (!AudioSystem.EffectsOn)
        {
            return;
        }
        if (model?.State == GameState.LevelCompleted)
        {
            AudioSystem.Output.Play(AudioClips.WinStinger, 0.9f * AudioSystem.MasterVolume, 1f, false);
        }
        else if (model?.State == GameState.LevelFailed)
        {
            AudioSystem.Output.Play(AudioClips.FailStinger, 0.9f * AudioSystem.MasterVolume, 1f, false);
        }
    }

    private void UpdateMusic()
    {
        var want = AudioSystem.MusicOn;
        var output = AudioSystem.Output;
        var share = Clock.Paused || !Entity.Runtime.App.HasFocus ? QuietMusicShare : 1f;
        if (want && (musicVoice == 0 || !output.IsPlaying(musicVoice)) && output.IsAvailable)
        {
            musicVoice = output.Play(AudioClips.MusicLoop, MusicVolume * share * AudioSystem.MasterVolume, 1f, true);
        }
        else if (want && share != musicShare && musicVoice != 0)
        {
            output.SetVolume(musicVoice, MusicVolume * share * AudioSystem.MasterVolume);
        }
        else if (!want && musicOn)
        {
            output.Stop(musicVoice);
            musicVoice = 0;
        }
        musicShare = share;
        musicOn = want;
    }

    private void Effect(Kind kind, AudioClip clip, float gap, float volume, float pitch)
    {
        if (!AudioSystem.EffectsOn)
        {
            return;
        }
        var now = Clock.UnscaledTime;
        ref var last = ref lastPlayed[(int)kind];
        if (now - last < gap)
        {
            return;
        }
        last = now;
        AudioSystem.Output.Play(clip, volume * AudioSystem.MasterVolume, pitch, false);
    }

    private static float[] Never(int count)
    {
        var a = new float[count];
        Array.Fill(a, float.NegativeInfinity);
        return a;
    }

    // Its own generator: the game's random sequence must not depend on what was heard.
    private float Vary(float range)
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        var u = (noise / (float)uint.MaxValue * 2f) - 1f;
        return 1f + (u * range);
    }
}
