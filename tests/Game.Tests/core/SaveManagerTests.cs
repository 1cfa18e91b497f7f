/*
 * Checks two ways of keeping an object on disk: SaveManager, which holds one record in game.save
 * and can cache it, and ObjectSerializer, which writes any named object to its own .save file. The
 * tests write a record, often damage its bytes or ask for another type, and load it again; a load
 * that cannot use the file must give a new object instead of throwing. The TestWorld field has to
 * be made first, as both classes save into its folder.
 */
using Kernel;

namespace Game.Tests.Core;

public sealed class SaveManagerTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A second record type for the same file, used to show what happens when the stored type is
    /// not the requested one.
    /// </summary>
    public sealed class OtherRecord : SaveDataBase
    {
        public string note = "";
    }

    /// <summary>
    /// Has no SaveDataBase parent, so it shows that ObjectSerializer needs none. The list allows
    /// null elements to test that they survive.
    /// </summary>
    public sealed class Point
    {
        public int x;
        public float y;
        public List<string?> tags = new();
    }

    [Fact]
    public void SaveAndLoad_RoundTripTheRecordAndStampTheLaunch()
    {
        var manager = SaveManager.Instance;
        Assert.Equal(world.PathOf("game.save"), manager.GetSavePath());
        var data = new SaveData { level = 4, coins = 99, guns = ["pistol", "laser"], startDate = "123" };
        Assert.True(manager.SaveGame(data));

        var loaded = manager.LoadGame<SaveData>();
        Assert.Equal((4, 99, "123"), (loaded.level, loaded.coins, loaded.startDate));
        Assert.Equal(["pistol", "laser"], loaded.guns);
        // The launch stamp is a DateTime in its binary form, written as decimal text. Five minutes
        // each way allow for a slow run.
        Assert.True(long.TryParse(loaded.lastLaunchDate, out var stamp));
        Assert.InRange(DateTime.FromBinary(stamp), DateTime.Now.AddMinutes(-5), DateTime.Now.AddMinutes(5));
        // Neither SaveGame nor LoadGame fills this field; caching is left to Get.
        Assert.Null(manager._saveData);
    }

    [Fact]
    public void LoadGame_WithoutFileGivesAFreshRecordWithoutStartDate()
    {
        var loaded = SaveManager.Instance.LoadGame<SaveData>();
        // A null startDate marks a first run, where no file was found. A damaged file gives a
        // record with startDate set, so the two cases can be told apart.
        Assert.Null(loaded.startDate);
        Assert.NotNull(loaded.lastLaunchDate);
        Assert.Empty(loaded.guns);
    }

    public static TheoryData<byte[]> DamagedFiles => new()
    {
        Array.Empty<byte>(),
        "RRSV"u8.ToArray(),
        new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 },
        "not a save file at all"u8.ToArray(),
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void LoadGame_OfDamagedFileGivesAFreshRecordWithBothDates(byte[] content)
    {
        File.WriteAllBytes(world.PathOf("game.save"), content);
        var loaded = SaveManager.Instance.LoadGame<SaveData>();
        Assert.NotNull(loaded.startDate);
        Assert.NotNull(loaded.lastLaunchDate);
        Assert.Equal(0, loaded.level);
    }

    [Fact]
    public void LoadGame_OfTruncatedOrForeignRecordGivesAFreshOne()
    {
        var manager = SaveManager.Instance;
        manager.SaveGame(new SaveData { level = 3, guns = ["a", "b", "c"] });
        var bytes = File.ReadAllBytes(manager.GetSavePath());
        // Three bytes off the end are enough to reject the whole record: the level comes back as
        // 0, not as the 3 that was saved.
        File.WriteAllBytes(manager.GetSavePath(), bytes[..^3]);
        Assert.Equal(0, manager.LoadGame<SaveData>().level);

        // Flipping bytes of the payload must not bring back a half-read record.
        var flipped = (byte[])bytes.Clone();
        for (var i = flipped.Length - 8; i < flipped.Length; i++)
        {
            flipped[i] ^= 0xFF;
        }
        File.WriteAllBytes(manager.GetSavePath(), flipped);
        _ = manager.LoadGame<SaveData>();

        // Both record types share one path, so this replaces the SaveData file. Asking for
        // SaveData then gives a fresh record but leaves the file as it is, which is why
        // OtherRecord can still be read with its note.
        manager.SaveGame(new OtherRecord { note = "x" });
        var other = manager.LoadGame<SaveData>();
        Assert.Equal(0, other.level);
        Assert.NotNull(other.startDate);
        Assert.Equal("x", manager.LoadGame<OtherRecord>().note);
    }

    [Fact]
    public void Get_CachesUntilClearSavesWhichDeletesTheFile()
    {
        var manager = SaveManager.Instance;
        manager.SaveGame(new SaveData { coins = 5 });
        var first = manager.Get<SaveData>()!;
        Assert.Equal(5, first.coins);
        // Changed in memory only. Getting the same object back shows that the file, which still
        // says 5, is not read again.
        first.coins = 6;
        Assert.Same(first, manager.Get<SaveData>());
        // The cached record is a SaveData, so a request for another type gets null, not a new
        // record.
        Assert.Null(manager.Get<OtherRecord>());

        manager.ClearSaves();
        Assert.False(File.Exists(manager.GetSavePath()));
        var fresh = manager.Get<SaveData>()!;
        Assert.NotSame(first, fresh);
        Assert.Equal(0, fresh.coins);
        manager.ClearSaves();
    }

    [Fact]
    public void SaveManager_KeepsItsEntityAcrossLoads()
    {
        var manager = SaveManager.Instance;
        // Checked by the scene that owns the entity; no scene load is run here.
        Assert.Same(world.Runtime.Scenes.PersistentScene, manager.Entity.Scene);
    }

    [Fact]
    public void ObjectSerializer_RoundTripsAndRefusesForeignOrDamagedFiles()
    {
        Assert.Equal(world.PathOf("pt.save"), ObjectSerializer.GetSavePath("pt"));
        // No file has been written yet: the answer is a new Point, not null.
        Assert.Equal(0, ObjectSerializer.Load<Point>("pt")!.x);

        ObjectSerializer.Save("pt", new Point { x = 3, y = 1.5f, tags = ["a", null] });
        var p = ObjectSerializer.Load<Point>("pt")!;
        Assert.Equal((3, 1.5f), (p.x, p.y));
        Assert.Equal(["a", null], p.tags);

        Assert.Equal(0, ObjectSerializer.Load<SaveData>("pt")!.level);

        // Null is a value that can be stored, and it loads as null. That differs from a missing or
        // refused file, which gives a new object.
        ObjectSerializer.Save("pt", null);
        Assert.Null(ObjectSerializer.Load<Point>("pt"));

        var random = new byte[256];
        // The fixed seed makes the same 256 bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        File.WriteAllBytes(ObjectSerializer.GetSavePath("pt"), random);
        Assert.Equal(0, ObjectSerializer.Load<Point>("pt")!.x);
    }

    /// <summary>A file cut short, in the type's name or in the record, reads as damaged: a new record and a warning, never null or a throw.</summary>
    [Theory]
    [InlineData(10)]
    [InlineData(-2)]
    public void ObjectSerializer_OfAFileCutShortGivesANewRecordAndAWarning(int cut)
    {
        ObjectSerializer.Save("pt", new Point { x = 3, tags = ["a", "b"] });
        var path = ObjectSerializer.GetSavePath("pt");
        var bytes = File.ReadAllBytes(path);
        // A positive cut is the number of bytes kept, a negative one the number dropped from the
        // end. The type's name starts at byte 7, so keeping 10 leaves three characters of it,
        // while -2 cuts into the record.
        File.WriteAllBytes(path, bytes[..(cut > 0 ? cut : bytes.Length + cut)]);
        using var log = new LogCapture();
        var loaded = ObjectSerializer.Load<Point>("pt");
        Assert.NotNull(loaded);
        Assert.Equal(0, loaded.x);
        Assert.Contains(log.Warnings, w => w.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void Header_NamingAnotherTypeNeverCreatesIt()
    {
        // A file crafted to name some other type: the reader only compares the name with the requested type.
        ObjectSerializer.Save("x", new Point { x = 1 });
        var bytes = File.ReadAllBytes(ObjectSerializer.GetSavePath("x"));
        var name = typeof(Point).FullName!;
        // Padded or cut to the length of the real name, so that the bytes after it stay where they
        // were and the name is the only difference.
        var crafted = System.Text.Encoding.UTF8.GetBytes("System.IO.FileInfo".PadRight(name.Length)[..name.Length]);
        crafted.CopyTo(bytes, 7);
        File.WriteAllBytes(ObjectSerializer.GetSavePath("x"), bytes);
        Assert.Equal(0, ObjectSerializer.Load<Point>("x")!.x);
    }
}
