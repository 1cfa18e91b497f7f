using Engine.Haptics;

namespace TestSupport;

/// <summary>A haptics output that keeps the kinds played, in order.</summary>
public sealed class RecordingHaptics : IHapticsOutput
{
    public List<HapticType> Played { get; } = new();

    public void Play(HapticType type) => Played.Add(type);
}
