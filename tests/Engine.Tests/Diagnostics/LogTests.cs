namespace Engine.Tests.Diagnostics;

public sealed class LogTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>Level</b> <color=#ff8800>3</color> <size=20>big</size>", "Level 3 big")]
    [InlineData("a < b and <unknown>", "a < b and <unknown>")]
    public void StripTags_RemovesRichTextTagsOnly(string text, string expected) =>
        Assert.Equal(expected, Log.StripTags(text));

    [Fact]
    public void ToAnsi_TurnsBoldAndColoursIntoEscapes_RestoringTheOuterColour()
    {
        Assert.Equal(
            "\u001b[1mHi\u001b[22m \u001b[38;2;255;136;0mA\u001b[38;2;0;255;0mB\u001b[38;2;255;136;0mC\u001b[39m",
            Log.ToAnsi("<b>Hi</b> <color=#ff8800>A<color=#00ff00>B</color>C</color>"));
        Assert.Equal("\u001b[31mred\u001b[39m", Log.ToAnsi("<color=red>red</color>"));
    }

    [Fact]
    public void OpenFile_WritesEveryLevelWithTagsStripped()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ricochet-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "log.txt");
        try
        {
            Log.OpenFile(path);
            Log.Debug("debug line");
            Log.Warning("<color=#ff0000>hot</color> <b>stuff</b>");
            Log.CloseFile();
            Log.Info("after close");
            var lines = File.ReadAllLines(path);
            Assert.Contains(lines, l => l.EndsWith("[debug] debug line", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith("[warning] hot stuff", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("after close", StringComparison.Ordinal));
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(dir, true);
        }
    }
}
