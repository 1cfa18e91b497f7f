/*
 * Checks that per-type local state is kept by each runtime separately, and that asking for the
 * current runtime on a thread that has none throws.
 */
namespace Engine.Tests.Core;

public sealed class RuntimeIndexTests
{
    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public void LocalState_BelongsToItsRuntime_AndAThreadWithoutARuntimeIsTold()
    {
        var a = new Runtime();
        a.Local<Counter>().Value = 3;
        var b = new Runtime();
        Assert.Equal(0, b.Local<Counter>().Value);
        Assert.Same(a.Local<Counter>(), a.Get<Counter>());
        a.Set<Counter>(null);
        Assert.Null(a.Get<Counter>());

        Exception? seen = null;
        // The exception is recorded inside the thread, because one that escaped it would end the
        // process.
        var thread = new Thread(() => seen = Record.Exception(() => Runtime.Current));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(seen);
    }
}
