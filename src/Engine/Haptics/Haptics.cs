using Engine.Rendering;

namespace Engine.Haptics;

public enum HapticType
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}

/// <summary>Performs haptic feedback: a phone's vibrator, or on the desktop a log line and a view shake.</summary>
public interface IHapticsOutput
{
    void Play(HapticType type);
}

/// <summary>
/// The desktop stand-in: records each request in the log at debug level and shakes the view a little, more
/// for stronger kinds.
/// </summary>
public sealed class DesktopHaptics : IHapticsOutput
{
    private static readonly string[] Messages = Enum.GetNames<HapticType>().Select(n => "Haptic: " + n).ToArray();

    private readonly Runtime runtime;

    public DesktopHaptics(Runtime runtime) => this.runtime = runtime;

    /// <summary>Shake amplitude in world units per kind.</summary>
    public static float Strength(HapticType type) => type switch
    {
        HapticType.Selection => 0.02f,
        HapticType.LightImpact => 0.04f,
        HapticType.Success => 0.05f,
        HapticType.MediumImpact => 0.07f,
        HapticType.Warning => 0.08f,
        HapticType.Failure => 0.1f,
        HapticType.HeavyImpact => 0.12f,
        _ => 0f,
    };

    public void Play(HapticType type)
    {
        if ((uint)type >= (uint)Messages.Length)
        {
            Log.Warning($"Haptic: unknown kind {(int)type} ignored.");
            return;
        }
        Log.Debug(Messages[(int)type]);
        RenderWorld.Of(runtime).Shake.Add(Strength(type), runtime.Clock.UnscaledTime);
    }
}

/// <summary>Haptic feedback of the current runtime.</summary>
public static class Haptics
{
    private sealed class State
    {
        public IHapticsOutput? Output;
        public bool Enabled = true;
    }

    private static State S => Runtime.Current.Local<State>();

    /// <summary>The output in use; the desktop form by default.</summary>
    public static IHapticsOutput Output
    {
        get
        {
            var runtime = Runtime.Current;
            var s = runtime.Local<State>();
            return s.Output ??= new DesktopHaptics(runtime);
        }
        set => Runtime.Current.Local<State>().Output = value;
    }

    /// <summary>False when the player turned vibration off: requests then reach no output.</summary>
    public static bool Enabled
    {
        get => S.Enabled;
        set => S.Enabled = value;
    }

    public static void Play(HapticType type)
    {
        if (S.Enabled)
        {
            Output.Play(type);
        }
    }
}
