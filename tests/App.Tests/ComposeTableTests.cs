using Engine.Raylib;

namespace App.Tests;

/// <summary>
/// The common start points X's input method at an empty compose table in the process's native environment; it
/// shares the collection of the window tests, whose GL driver reads that environment while it loads.
/// </summary>
[Collection(nameof(GameHost))]
public sealed class ComposeTableTests
{
    [Fact]
    public void The_compose_table_is_skipped_unless_the_user_named_one_and_only_once()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var before = ComposeTable.NativeValue("XCOMPOSEFILE");
        Assert.Equal(before is null, ComposeTable.SkipForThisProcess());
        Assert.Equal(before ?? "/dev/null", ComposeTable.NativeValue("XCOMPOSEFILE"));
        // Set now, by the user or by the first call: it stays as it is.
        Assert.False(ComposeTable.SkipForThisProcess());
        Assert.Equal(before ?? "/dev/null", ComposeTable.NativeValue("XCOMPOSEFILE"));
    }
}
