/*
 * Boots the game through BootFixture and checks that bad storage costs the player neither the
 * running session nor a later save. Faults while saving are injected through FileFaults and last
 * as long as the object it returns; unreadable or out-of-range files are placed in a data folder
 * before the game boots on it. Each scenario is then judged by the captured log, the model's
 * values and, where a save follows, the exact text on disk.
 */
using Engine;
using Engine.Tests.IO;
using Game.Tests.Ui;
using Kernel;
using Models;
using Views;

namespace Game.Tests.Core;

/// <summary>Disk faults met at a level end, and files the game model cannot read, in the real boot scene.</summary>
public sealed class SaveFaultTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the file operation that fails, and the
    /// reason that the logged warning must repeat.
    /// </summary>
    public static TheoryData<string, FileOperation, string> DiskFaults => new()
    {
        { "full disk on the temporary file", FileOperation.Write, "No space left on device" },
        { "error on the rename", FileOperation.Replace, "Input/output error" },
        { "write permission lost mid-run", FileOperation.Open, "Access to the path is denied" },
    };

    [Theory]
    [MemberData(nameof(DiskFaults))]
    public void AFailedSave_LetsTheLevelEnd_WarnsOnceShowsTheNotice_AndTheNextSaveSucceeds(string fault, FileOperation step, string reason)
    {
        using var game = new BootFixture();
        var path = game.Model.GetSavePath();
        var notice = game.Find<SaveNotice>();
        // Every data-folder file fails at this step: saves, log and analytics alike.
        Exception? Fail(FileOperation op, string p) =>
            op != step ? null : step == FileOperation.Open ? new UnauthorizedAccessException(reason) : new IOException(reason);

        List<(LogLevel Level, string Text)> log;
        // Only the level is played under the fault. Leaving the block lifts it, so the saves
        // further down reach the disk.
        using (FileFaults.Inject(Fail))
        {
            log = TestWorld.CaptureLog(() => game.PlayLevel(win: true, coins: 7));
        }

        Assert.True(GameState.LevelCompleted == game.Model.State, fault);
        Assert.Equal((1, 7), (game.Model.Level, game.Model.Money));
        // Single fails on a second match, so the warning about the model's file must come exactly
        // once, and no error may be logged.
        var warning = Assert.Single(log, e => e.Level == LogLevel.Warning && e.Text.Contains(path, StringComparison.Ordinal));
        Assert.Contains(reason, warning.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Error);
        Assert.True(notice.IsShowing && notice.Panel!.ActiveInHierarchy);
        Assert.False(File.Exists(path));

        // The flow goes on; once the disk allows, the next save stores everything kept in memory.
        game.Controller.NextLevel(false);
        game.RunUntil(() => game.Model.State == GameState.StartMenu);
        game.PlayLevel(win: true, coins: 3);
        // The 7 coins of the failed save were kept in memory and are stored with the 3 new ones,
        // giving 10, and both levels count. The good save also hides the notice and ends the
        // failing state.
        Assert.Equal("{\"Level\":2,\"Money\":10}", File.ReadAllText(path));
        Assert.False(notice.IsShowing || notice.Panel!.ActiveInHierarchy);
        Assert.False(SaveHealth.For(game.Runtime).IsFailing);
    }

    [Fact]
    public void TheNotice_IsAShortLivedLabelWithTheMessage()
    {
        using var game = new BootFixture();
        var notice = game.Find<SaveNotice>();
        Assert.False(notice.Panel!.ActiveInHierarchy);
        using (FileFaults.Inject((op, p) => op == FileOperation.Write ? FileFaults.DiskFull(p) : null))
        {
            // Changing the money is enough to trigger a save, so no level has to be played to
            // bring up the notice.
            game.Model.AddMoney(1);
        }
        var label = notice.Panel.GetComponentInChildren<Engine.UI.Label>();
        Assert.Equal(SaveNotice.Message, label!.text);
        Assert.Equal("Progress could not be saved", SaveNotice.Message);
        // Half a second more than the display time makes sure that the timer has run out.
        game.Seconds(notice.ShowSeconds + 0.5f);
        Assert.False(notice.Panel.ActiveInHierarchy);
    }

    public static TheoryData<string> UnreadableModels => new()
    {
        "directory",
        "dangling link",
        "looping link",
        "link to a file",
        "named pipe",
        "file over 2 GB",
        "no permission",
    };

    [UnixTheory]
    [MemberData(nameof(UnreadableModels))]
    public void AnUnreadableGameModel_IsWarnedKeptAsideAndTheGamePlaysFromResetValues(string what)
    {
        using var folder = new TestFolder();
        var dir = folder.PathOf("data");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "GameModel.save");
        Planted? planted = null;
        // Makes the bad file and returns the words the warning must contain. The enum is written
        // with its full name because the local function Plant hides it here.
        var reason = what switch
        {
            "directory" => Plant(Engine.Tests.IO.Plant.Directory, "is a directory"),
            "dangling link" => Plant(Engine.Tests.IO.Plant.DanglingLink, "is a symbolic link"),
            "looping link" => Plant(Engine.Tests.IO.Plant.LoopingLink, "is a symbolic link"),
            "link to a file" => Plant(Engine.Tests.IO.Plant.LinkToFile, "is a symbolic link"),
            "named pipe" => Plant(Engine.Tests.IO.Plant.NamedPipe, "is a named pipe"),
            "file over 2 GB" => Sparse(),
            _ => Write("{\"Level\":4}", "denied"),
        };
        string Plant(Engine.Tests.IO.Plant kind, string why)
        {
            planted = Planted.At(kind, path, folder.PathOf("outside"));
            return why;
        }
        string Sparse()
        {
            using var s = File.Create(path);
            // One byte over 2 GB, 2147483648 + 1, set as a length without writing content. The L
            // matters: 2 << 30 would overflow an int. The stream is closed on return, before the
            // game opens the file.
            s.SetLength((2L << 30) + 1);
            return "2147483649 bytes";
        }
        string Write(string text, string why)
        {
            // The text is a valid save with Level 4, so a booted model at level 0 proves that it
            // was not read.
            File.WriteAllText(path, text);
            return why;
        }

        // Running as root, permissions do not stop a read: the lost permission comes through the seam.
        using var noPermission = FileFaults.Inject((op, p) =>
            what == "no permission" && op == FileOperation.OpenRead && p == path ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null);
        // Booted on a guard thread (a pipe must never block), then played on this one.
        var (game, log) = Planted.NeverBlocks(() =>
        {
            BootFixture? booted = null;
            var entries = TestWorld.CaptureLog(() => booted = new BootFixture(dir));
            return (booted!, entries);
        });
        // The game was booted on the guard thread, so its runtime has to be made current on this
        // thread before the game is used here.
        game.Runtime.MakeCurrent();
        using (game)
        {
            Assert.Equal((GameState.StartMenu, 0, 0), (game!.Model.State, game.Model.Level, game.Model.Money));
            var warning = Assert.Single(log, e => e.Level == LogLevel.Warning && e.Text.Contains(path, StringComparison.Ordinal));
            Assert.Contains(reason, warning.Text, StringComparison.Ordinal);
            // Any kind but Missing will do, since a directory, link or pipe is moved aside as what
            // it is.
            Assert.NotEqual(FileKind.Missing, SafeFile.Inspect(path + ".corrupt"));
            planted?.AssertTargetUntouched();

            game.PlayLevel(win: true, coins: 2);
            // A fresh save now sits at the same path, counted from the reset values: one win and 2
            // coins.
            Assert.Equal("{\"Level\":1,\"Money\":2}", File.ReadAllText(path));
        }
    }

    /// <summary>
    /// Each row gives the file, its text and the words expected in the warning. The texts parse
    /// well; only the numbers are outside their range.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRangeSaves => new()
    {
        { "GameModel.save", "{\"Level\":-5,\"Money\":-100,\"BestScore\":-1}", "Level -5" },
        { "Item_Skin_Coral.save", "{\"UnlockProgress\":-50}", "UnlockProgress -50" },
        { "Item_Skin_Coral.save", "{\"UnlockProgress\":1000,\"UnlockSuggested\":true}", "UnlockProgress 1000" },
    };

    /// <summary>
    /// Both ends, 0 and 100, belong to the range. BringIntoRange answers null when it had nothing
    /// to change.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    public void An_unlock_progress_at_an_end_of_its_range_is_no_damage(int progress)
    {
        using var world = new TestWorld();
        var item = ShopFixture.Item("Edge");
        item.UnlockProgress = progress;
        Assert.Null(item.BringIntoRange());
        Assert.Equal(progress, item.UnlockProgress);
    }

    [Theory]
    [MemberData(nameof(OutOfRangeSaves))]
    public void ASaveWithValuesTheGameNeverWrites_IsWarnedAndBroughtIntoRange(string file, string text, string named)
    {
        using var folder = new TestFolder();
        var dir = folder.PathOf("data");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, file);
        File.WriteAllText(path, text);

        BootFixture? booted = null;
        var log = TestWorld.CaptureLog(() => booted = new BootFixture(dir));
        using var game = booted!;

        var warning = Assert.Single(log, e => e.Level == LogLevel.Warning && e.Text.Contains(path, StringComparison.Ordinal));
        Assert.Contains(named, warning.Text, StringComparison.Ordinal);
        // Holds for all rows: the negative values are raised to 0, and in the item rows there is
        // no model file, so the model starts at 0.
        Assert.Equal((0, 0, 0), (game.Model.Level, game.Model.Money, game.Model.BestScore));
        var coral = game.Find<Controllers.ShopController>().Model!.Items.Single(i => i.Name == "Item_Skin_Coral");
        Assert.InRange(coral.UnlockProgress, 0, 100);
        // 1000 is lowered to 100 and -50 raised to 0. In the model row the item has no file and
        // stays at 0.
        Assert.Equal(text.Contains("1000", StringComparison.Ordinal) ? 100 : 0, coral.UnlockProgress);
    }
}
