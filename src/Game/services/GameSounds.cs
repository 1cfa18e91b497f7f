using Controllers;
using Engine;
using Engine.Audio;
using Models;

namespace Kernel;

/// <summary>
/// The game's sound effects and music. Gameplay reports what happened (<see cref="BallHit"/>, <see cref="Coin"/>,
/// ...); this decides whether and how it sounds: effects are spaced out in unscaled time so a crowd of balls is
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
    public static void BallHit(Entity other)
    {
        if (!HasInstance || other is null)
        {
            return;
        }
        var s = Instance;
        if (other.GetComponentInParent<Gameplay.DestroyBallOnHit>() is not null)
        {
            // A lost ball is told by its own cue, not by a bounce.
            return;
        }
        if (other.GetComponentInParent<Gameplay.DestroyableBrick>() is not null)
        {
            s.Effect(Kind.Brick, AudioClips.BrickBreak, HitGap, 0.9f, s.Vary(0.08f));
        }
        else if (other.GetComponentInParent<Gameplay.SpawnCoinsOnHit>() is not null)
        {
            s.Effect(Kind.Target, AudioClips.TargetHit, HitGap, 0.8f, s.Vary(0.05f));
        }
        else
        {
            s.Effect(Kind.Bounce, AudioClips.Bounce, BounceGap, 0.7f, s.Vary(0.18f));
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
    public static void Coin()
    {
        if (!HasInstance)
        {
            return;
        }
        var s = Instance;
        var now = Runtime.Current.Clock.UnscaledTime;
        s.coinStep = now - s.lastCoin <= CoinSeriesGap ? Math.Min(12, s.coinStep + 1) : 0;
        s.lastCoin = now;
        s.Effect(Kind.Coin, AudioClips.CoinChime, CoinGap, 0.6f, MathF.Pow(2f, s.coinStep / 12f));
    }

    public static void Gate()
    {
        if (HasInstance)
        {
            Instance.Effect(Kind.Gate, AudioClips.Gate, HitGap, 0.7f, 1f);
        }
    }

    public static void Pickup()
    {
        if (HasInstance)
        {
            Instance.Effect(Kind.Pickup, AudioClips.Pickup, HitGap, 0.8f, 1f);
        }
    }

    // Gameplay asks HasInstance, which only knows an instance once it has been looked up.
    protected override void Awake() => _ = Instance;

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
