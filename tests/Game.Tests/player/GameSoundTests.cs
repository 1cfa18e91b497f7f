/*
 * Checks which clips the game plays, how many voices sound at once and how loud the mix gets. Each
 * test calls World first, which makes a runtime, points the static AudioSystem.Output at a
 * recording and adds the component that plays the sounds. It then raises level events or lets
 * balls collide, and steps with Play so that the mix is rendered along with the frames. The
 * assertions read the recording: clip names, sample loudness and the mixer's peaks and voice
 * count. A test that wants to see the calls themselves puts its own wrapper in AudioSystem.Output
 * after World.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Gameplay;
using Kernel;

namespace Game.Tests.Player;

/// <summary>The game's sounds through the real mixer into a recording, with the real physics making the contacts.</summary>
public sealed class GameSoundTests
{
    /// <summary>
    /// The output is assigned before GameSounds is added and Apply is called, so whatever either of
    /// them plays goes into the recording.
    /// </summary>
    private static (Runtime Runtime, RecordingAudioOutput Output) World()
    {
        var runtime = new Runtime();
        var output = new RecordingAudioOutput();
        AudioSystem.Output = output;
        GameLayers.Setup();
        new Entity("GameSounds").AddComponent<GameSounds>();
        // The effects are listened to alone; the music has its own test.
        GameSounds.Apply(sound: true, music: false);
        return (runtime, output);
    }

    /// <summary>Frames of 1/60 s, each followed by the matching slice of the mix.</summary>
    private static void Play(Runtime runtime, RecordingAudioOutput output, int frames)
    {
        // Both calls get the same step, so game time and recorded time stay equal: 18 frames leave
        // 0.3 s of samples, 180 frames leave 3 s.
        for (var i = 0; i < frames; i++)
        {
            runtime.Frame(1f / 60f);
            output.Render(1f / 60f);
        }
    }

    /// <summary>
    /// The collider itself is one unit wide and is stretched by the entity's scale, so size is the
    /// wall's full extent in world units.
    /// </summary>
    private static Entity Box(Vector3 at, Vector3 size, int layer)
    {
        var e = new Entity("Wall") { Layer = layer };
        e.Transform.Position = at;
        e.Transform.LocalScale = size;
        e.AddComponent<BoxCollider>().size = Vector3.One;
        return e;
    }

    private static Ball RealBall(Vector3 at)
    {
        var e = new Entity("Ball") { Layer = GameLayers.Ball };
        e.Transform.Position = at;
        e.Transform.LocalScale = new Vector3(0.5f);
        var body = e.AddComponent<Rigidbody>();
        // Without gravity and with Y frozen the ball keeps its starting height, so bounces turn it
        // only in X and Z.
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        e.AddComponent<SphereCollider>().radius = 0.5f;
        var movement = e.AddComponent<BallMovement>();
        movement.maxSpeed = 12f;
        movement.bounceMask = GameLayers.BallBounceMask;
        e.AddComponent<BallHitDispatcher>();
        return e.AddComponent<Ball>();
    }

    [Fact]
    public void Two_hundred_and_fifty_six_balls_bouncing_in_a_box_sound_on_a_few_voices_and_never_clip()
    {
        var (runtime, output) = World();
        const float half = 12f;
        // The walls are 1 thick and centred 12 from the middle, so their inner faces stand at 11.5
        // and enclose the whole grid of balls.
        Box(new Vector3(half, 0.5f, 0f), new Vector3(1f, 2f, 2 * half), GameLayers.Wall);
        Box(new Vector3(-half, 0.5f, 0f), new Vector3(1f, 2f, 2 * half), GameLayers.Wall);
        Box(new Vector3(0f, 0.5f, half), new Vector3(2 * half, 2f, 1f), GameLayers.Wall);
        Box(new Vector3(0f, 0.5f, -half), new Vector3(2 * half, 2f, 1f), GameLayers.Wall);
        var balls = new List<Ball>();
        for (var i = 0; i < 256; i++)
        {
            // A 16 by 16 grid: the remainder gives the column and the integer division the row.
            // Ball 0 starts at (-10, -10) and ball 255 at (9.5, 9.5), and the spacing of 1.3 keeps
            // neighbours from overlapping at the start.
            var ball = RealBall(new Vector3(-10f + (i % 16 * 1.3f), 0.5f, -10f + (i / 16 * 1.3f)));
            balls.Add(ball);
        }
        var bounces = 0;
        foreach (var ball in balls)
        {
            ball.ballMovement!.OnBounce += _ => bounces++;
            // The heading comes from the ball's position instead of a random number, so directions
            // differ between balls yet repeat on each run; the first ball gets -17 - 10 = -27
            // radians.
            var a = ball.Transform.Position.X * 1.7f + ball.Transform.Position.Z;
            ball.Move(Vector3.Normalize(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a))));
        }

        Play(runtime, output, 180);

        // More bounces than balls are needed, or the limits on sounds and voices below would hold
        // without being put to work.
        Assert.True(bounces > 256, $"only {bounces} bounces");
        var heard = output.Played.Count(n => n == "Bounce");
        // Sounds at least BounceGap apart fit 3 / BounceGap times into the 3 s played, and one
        // more may fall at the very start.
        Assert.InRange(heard, 10, (int)(3f / GameSounds.BounceGap) + 1);
        Assert.InRange(output.Mixer.PeakActiveVoices, 1, AudioMixer.DefaultMaxVoicesPerClip);
        Assert.True(output.Rms() > 0.005f, $"rms {output.Rms()}");
        Assert.InRange(output.Mixer.PeakOutput, 0.01f, AudioMixer.Ceiling);
    }

    [Fact]
    public void A_brick_break_and_a_coin_series_make_sound_the_coins_climb_and_the_mix_never_clips()
    {
        var (runtime, output) = World();
        var brick = new Entity("Brick");
        brick.AddComponent<DestroyableBrick>();
        var events = LevelEvents.Of(runtime);
        // The hit is raised by hand below, so the ball need not be anywhere near the brick.
        var ball = RealBall(new Vector3(100f, 0f, 0f));
        var arriving = new Entity("Coin").AddComponent<Coin>();
        events.RaiseBallHit(ball, brick);
        Play(runtime, output, 18);
        Assert.Equal(["BrickBreak"], output.Played);
        Assert.True(output.Rms() > 0.02f, $"brick rms {output.Rms()}");

        // Marks where the coins' samples begin, so that their loudness is measured without the
        // brick's sound.
        var coinsFrom = output.Samples.Count;
        var pitches = new List<float>();
        var probe = new PitchProbe(output);
        // The probe hands each call on to the same recording, so output.Render in Play still mixes
        // what the coins play.
        AudioSystem.Output = probe;
        for (var coin = 0; coin < 40; coin++)
        {
            // One coin every 2 frames is 30 a second, faster than the chimes are meant to follow
            // one another.
            events.RaiseCoinArrived(arriving);
            Play(runtime, output, 2);
        }
        Play(runtime, output, 30);

        Assert.True(output.Rms(coinsFrom) > 0.02f, $"coin rms {output.Rms(coinsFrom)}");
        // Forty coins may give 20 chimes at most, one for two coins, but not so few that the climb
        // cannot be judged.
        Assert.InRange(probe.Pitches.Count, 10, 40 / 2);
        // Equal to its own sorted copy means that the pitch never falls; equal neighbours are
        // allowed.
        Assert.Equal(probe.Pitches.OrderBy(p => p), probe.Pitches);
        Assert.True(probe.Pitches[^1] > probe.Pitches[0] * 1.5f);
        Assert.InRange(output.Mixer.PeakOutput, 0.05f, AudioMixer.Ceiling);
        Assert.True(output.Mixer.PeakInput < 1f, $"the coins alone should not need the limiter much: {output.Mixer.PeakInput}");
    }

    [Fact]
    public void Sound_off_silences_every_effect_but_leaves_the_music_and_music_off_stops_it()
    {
        var (runtime, output) = World();
        GameSounds.Apply(sound: true, music: true);
        Play(runtime, output, 2);
        Assert.Contains("MusicLoop", output.Played);

        GameSounds.Apply(sound: false, music: true);
        // Clearing drops the MusicLoop entry, so the list shows only what is started after the
        // effects went off.
        output.Played.Clear();
        var events = LevelEvents.Of(runtime);
        events.RaiseBallHit(RealBall(new Vector3(100f, 0f, 0f)), new Entity("Wall"));
        events.RaiseCoinArrived(new Entity("Coin").AddComponent<Coin>());
        Play(runtime, output, 5);
        Assert.Empty(output.Played);
        // One voice left with nothing newly played means that the loop was kept going, not started
        // again.
        Assert.True(output.Mixer.ActiveVoices == 1, "the music plays on");

        GameSounds.Apply(sound: true, music: false);
        Play(runtime, output, 2);
        Assert.Equal(0, output.Mixer.ActiveVoices);
    }

    /// <summary>Passes everything to the recording and remembers the pitch each coin asked for.</summary>
    private sealed class PitchProbe(RecordingAudioOutput inner) : IAudioOutput
    {
        public List<float> Pitches { get; } = new();

        public bool IsAvailable => true;

        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            // Only the coin's clip is noted, before the call is passed on, so the list holds what
            // was asked for whatever the mixer does with it.
            if (clip.name == "CoinChime")
            {
                Pitches.Add(pitch);
            }
            return inner.Play(clip, volume, pitch, loop);
        }

        public void Stop(int voice) => inner.Stop(voice);

        public bool IsPlaying(int voice) => inner.IsPlaying(voice);

        public void SetVolume(int voice, float volume) => inner.SetVolume(voice, volume);
    }
}
