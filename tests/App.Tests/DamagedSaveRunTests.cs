using App;
using Engine;

namespace App.Tests;

[Collection(nameof(GameHost))]
public sealed class DamagedSaveRunTests
{
    public static TheoryData<string, string, byte[]> Damaged => new()
    {
        { "a key twice in an item", "Item_Ball_Lime.save", "{\"IsPurchased\":false,\"IsPurchased\":true,\"UnlockProgress\":100}"u8.ToArray() },
        { "a key twice in the game", "GameModel.save", "{\"Level\":2,\"Money\":40,\"Level\":9}"u8.ToArray() },
        { "broken bytes in the selection", "InventoryModel.selection", [.. "{\"1\":\"Item_Ball_"u8, 0xC3, 0x28, .. "\"}"u8] },
    };

    /// <summary>
    /// A damaged file is set aside with a warning at the start and the run plays on to a clean end that keeps its
    /// recording, instead of failing when the saves are hashed after the level.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedSave_IsSetAside_AndTheRunEndsCleanlyWithItsRecording(string what, string file, byte[] content)
    {
        using var folder = new TestFolder();
        var dir = folder.Path;
        File.WriteAllBytes(Path.Combine(dir, file), content);
        try
        {
            var (code, stderr) = QuietRun.Of(() =>
            {
                using var log = new LogCapture();
                var ran = GameHost.Run(new RunOptions { Headless = true, Autoplay = true, Levels = 1, DataDir = dir });
                Assert.Contains(log.Warnings, w => w.Contains(Path.Combine(dir, file), StringComparison.Ordinal));
                return ran;
            });
            Assert.True(code == ExitCodes.Success, $"{what}: {stderr}");
            Assert.Equal(content, File.ReadAllBytes(Path.Combine(dir, file + ".corrupt")));
            Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays"), "run-*"));
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
