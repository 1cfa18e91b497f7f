/*
 * Plays one autoplayed headless level on a data folder where an injected fault refuses opens for
 * writing, replaces and renames, then checks the exit code, the warning, the progress in memory
 * and the files on disk. The save is written before the fault starts and read back after it is
 * lifted, so only the run itself meets the refusals.
 */
using App;
using Controllers;
using Engine;

namespace App.Tests;

[Collection(nameof(GameHost))]
public sealed class ReadOnlyFolderRunTests
{
    [Fact]
    public void AFolderThatTakesNoWrite_StillPlays_FromTheSavedProgress_AndExitsCleanly()
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        var save = Path.Combine(dir, "GameModel.save");
        File.WriteAllText(save, "{\"Level\":2,\"Money\":40}");
        Runtime? runtime = null;
        try
        {
            // What a read-only mount answers: every create, replace and rename is refused; reads work.
            (int Code, string Stderr) run;
            using (FileFaults.Inject((op, p) => op is FileOperation.Open or FileOperation.Replace or FileOperation.Move
                ? new UnauthorizedAccessException($"Read-only file system : '{p}'") : null))
            {
                run = QuietRun.Of(() => GameHost.Run(new RunOptions { Headless = true, Autoplay = true, Levels = 1, DataDir = dir }, rt => runtime = rt));
            }
            Assert.True(run.Code == ExitCodes.Success, run.Stderr);
            Assert.Contains($"the data folder '{dir}' cannot be locked", run.Stderr, StringComparison.Ordinal);
            runtime!.MakeCurrent();
            var model = EngineObject.FindFirst<GameController>(true)!.GameModel;
            // The save starts at level 2 and one level is played, so the model in memory reaches 3
            // while the file still says 2.
            Assert.Equal(3, model.Level);
            Assert.True(model.Money > 40);
            Assert.Equal("{\"Level\":2,\"Money\":40}", File.ReadAllText(save));
            Assert.Equal([save], Directory.GetFiles(dir, "*", SearchOption.AllDirectories));
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
