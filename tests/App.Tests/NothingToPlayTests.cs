/*
 * Runs the headless host on a content folder whose level catalogue offers nothing playable. The
 * start must end with a failure code, an error in the log and a notice on screen, all before any
 * frame is played.
 */
using App;
using Content.Levels;
using Engine;
using Engine.UI;

namespace App.Tests;

[Collection(nameof(GameHost))]
public sealed class NothingToPlayTests
{
    /// <summary>
    /// The second catalogue lists two items, but the message counts only 1, so the Boot item is not
    /// counted as an entry.
    /// </summary>
    [Theory]
    [InlineData("""{ "Items": [] }""", "has no entry")]
    [InlineData("""{ "Items": [ { "scene": "Boot", "ix": 0 }, { "scene": "Gone", "ix": 99 } ] }""", "one of the 1 entries")]
    public void A_catalogue_with_nothing_to_play_is_shown_and_a_headless_run_exits_one_before_its_first_frame(string catalogue, string reason)
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources"));
        File.WriteAllText(Path.Combine(content, "Resources", "levels.json"), catalogue);
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        Runtime? runtime = null;
        try
        {
            // Keeps the runtime for the checks after the run and points it at the prepared content
            // before the boot scene needs the catalogue.
            void UseContent(Runtime rt)
            {
                runtime = rt;
                rt.App.DataPath = content;
            }
            // Without the check the bot would idle here for 15 levels' worth of frames.
            var code = 0;
            var log = TestWorld.CaptureLog(() =>
                code = GameHost.Run(new RunOptions { Headless = true, Autoplay = true, Levels = 15, DataDir = Path.Combine(dir, "data") }, UseContent));
            Assert.Equal(ExitCodes.Failure, code);
            // Zero frames shows that the run ended at the check and not through a later frame
            // limit.
            Assert.Equal(0, runtime!.Clock.FrameCount);
            Assert.Contains(log, e => e.Level == LogLevel.Error && e.Text.StartsWith("Boot: Nothing to play: ", StringComparison.Ordinal));
            var texts = runtime.Scenes.FindAll<Label>().Select(l => l.text).ToList();
            Assert.Contains(NothingToPlayNotice.Title, texts);
            Assert.Contains(texts, t => t.Contains(reason, StringComparison.Ordinal));
        }
        finally
        {
            Log.ConsoleEnabled = console;
            Log.CloseFile();
        }
    }
}
