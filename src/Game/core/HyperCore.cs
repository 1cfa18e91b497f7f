using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Haptics;

namespace Kernel;

/// <summary>
/// Core services: fixes the frame rate and prepares haptics at creation, and offers vibrate, click and play to
/// gameplay and screens. The click sound is the clip of the audio source on the instance's entity, so the boot
/// scene's HyperCore entity carries one.
/// </summary>
public class HyperCore : Singleton<HyperCore>
{
    [Assert(AssertionConditionType.False)]
    public bool Debug = true;

    public bool AutoSave = true;

    /// <summary>Frames per second asked of the engine at creation.</summary>
    public int TargetFrameRate = 60;

    public static bool autoSaveSubscribed;

    protected override void Awake()
    {
        Application.TargetFrameRate = TargetFrameRate;
        // Resolving the output is the haptics library's set-up.
        _ = Haptics.Output;
    }

    /// <summary>One haptic of the given kind (0 selection … 6 heavy impact).</summary>
    public static void Vibrate(HapticType kind) => Haptics.Play(kind);

    /// <summary>Plays the instance's audio source from its start, then vibrates when asked.</summary>
    public static void Click(bool vibrate, HapticType kind)
    {
        var source = Instance.GetComponent<AudioSource>();
        if (source is null)
        {
            Log.Warning($"{Instance}: no audio source for the click sound.");
        }
        else
        {
            source.Play();
        }
        if (vibrate)
        {
            Vibrate(kind);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once through the instance's audio source, after <paramref name="delay"/> seconds of game time when positive.</summary>
    public static void Play(AudioClip clip, float delay)
    {
        var core = Instance;
        if (delay > 0)
        {
            core.StartCoroutine(core.PlayLater(clip, delay));
        }
        else
        {
            core.PlayOnce(clip);
        }
    }

    private IEnumerator PlayLater(AudioClip clip, float delay)
    {
        yield return new WaitForSeconds(delay);
        PlayOnce(clip);
    }

    private void PlayOnce(AudioClip clip)
    {
        var source = GetComponent<AudioSource>();
        if (source is null)
        {
            Log.Warning($"{this}: no audio source to play '{clip.name}'.");
            return;
        }
        source.PlayOneShot(clip);
    }
}
