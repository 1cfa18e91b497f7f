using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// One <typeparamref name="T"/> per runtime, made on first use, so that render, audio and haptics state stays
/// with its runtime (tests each make their own) without the core knowing about those areas.
/// </summary>
internal static class RuntimeLocal<T>
    where T : class
{
    private static readonly ConditionalWeakTable<Runtime, T> Table = new();

    [ThreadStatic]
    private static Runtime? lastRuntime;

    [ThreadStatic]
    private static T? lastValue;

    public static T Get(Runtime runtime, Func<Runtime, T> create)
    {
        if (ReferenceEquals(runtime, lastRuntime) && lastValue is not null)
        {
            return lastValue;
        }
        if (!Table.TryGetValue(runtime, out var value))
        {
            value = create(runtime);
            Table.AddOrUpdate(runtime, value);
        }
        lastRuntime = runtime;
        lastValue = value;
        return value;
    }
}
