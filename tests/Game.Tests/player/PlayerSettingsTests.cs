/*
 * Checks that player settings survive a trip through settings.json in a temporary folder, and that
 * a missing, damaged or planted file falls back to the defaults. Two ways of reading are held
 * against each other: Load, which reads everything and moves a corrupt file aside, and the Peek
 * methods, which fetch one value before the boot and leave the file where it is. Most tests write
 * a file by hand or with Save, read it back, then look at which files remain in the folder. The
 * last test compares the generated serializer metadata with the reflected one.
 */
using Engine;
using Engine.Tests.IO;
using Kernel;

namespace Game.Tests.Player;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so every theory row
/// starts with its own folder and no settings file from another row.
/// </summary>
public sealed class PlayerSettingsTests : IDisposable
{
    private readonly TestFolder folder = new();
    private readonly string dir;

    public PlayerSettingsTests() => dir = folder.Path;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_missing_file_gives_the_defaults_and_a_saved_file_reads_back_the_same()
    {
        // Nothing has been written to the folder yet, so these values come from the defaults
        // alone.
        var fresh = PlayerSettings.Load(dir);
        Assert.True(fresh.Sound && fresh.Music && fresh.Vibration);
        Assert.False(fresh.DragLearned || fresh.BallLostHintShown || fresh.StopZoneHintShown);

        // Four values move away from their defaults while Music and BallLostHintShown stay, so the
        // comparison below covers both changed and untouched fields.
        var changed = new PlayerSettings { Sound = false, Vibration = false, DragLearned = true, StopZoneHintShown = true };
        Assert.True(changed.Save(dir));
        var back = PlayerSettings.Load(dir);

        // The two are separate instances, so they are compared member by member and not by
        // reference.
        Assert.Equivalent(changed, back);
        Assert.False(File.Exists(PlayerSettings.PathIn(dir) + ".tmp"));
        // The full listing also rules out any other leftover, such as a .corrupt copy.
        Assert.Equal(["settings.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Anti_aliasing_left_to_the_driver_is_not_written_and_a_picked_one_reads_back()
    {
        Assert.True(new PlayerSettings().Save(dir));
        // Null means the choice is the driver's. The field is left out of the file altogether, not
        // written as null.
        Assert.DoesNotContain("msaa", File.ReadAllText(PlayerSettings.PathIn(dir)), StringComparison.Ordinal);
        Assert.Null(PlayerSettings.Load(dir).Msaa);

        // Zero is a real pick and must stay distinct from null: a reader that took 0 for "not set"
        // would give null here.
        Assert.True(new PlayerSettings { Msaa = 0 }.Save(dir));
        Assert.Equal(0, PlayerSettings.Load(dir).Msaa);
    }

    [Theory]
    [InlineData("{\"sound\": fals")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"sound\": \"loud\"}")]
    [InlineData("{\"sound\": false, \"sound\": true}")]
    public void A_corrupt_file_warns_gives_the_defaults_and_is_kept_aside(string text)
    {
        var path = PlayerSettings.PathIn(dir);
        // The rows cover text cut short, a null document, a wrong root type, a wrong field type
        // and a repeated field; each must reject the whole file, not just the bad field.
        File.WriteAllText(path, text);
        List<string> warnings;
        using (var log = new LogCapture())
        {
            var loaded = PlayerSettings.Load(dir);
            Assert.Equivalent(new PlayerSettings(), loaded);
            // The warnings are copied into a list while the capture is still open, because they
            // are checked after it is disposed.
            warnings = log.Warnings.ToList();
        }

        // One and the same warning has to name the file and mention the defaults; two warnings
        // sharing this between them would not pass.
        Assert.Contains(warnings, w => w.Contains(path, StringComparison.Ordinal) && w.Contains("default", StringComparison.Ordinal));
        Assert.False(File.Exists(path));
        Assert.Equal(text, File.ReadAllText(path + ".corrupt"));
    }

    [Fact]
    public void Unknown_fields_from_a_later_version_are_ignored()
    {
        // The unknown field must not reject the file: music is still taken from it, and sound,
        // which it lacks, keeps its default of true.
        File.WriteAllText(PlayerSettings.PathIn(dir), "{\"music\": false, \"antiAliasing\": 4}");
        var loaded = PlayerSettings.Load(dir);
        Assert.False(loaded.Music);
        Assert.True(loaded.Sound);
    }

    [UnixTheory]
    [MemberData(nameof(Planted.All), MemberType = typeof(Planted))]
    public void Whatever_is_planted_at_the_settings_names_is_never_followed_read_or_written_through(Plant kind)
    {
        var outside = Path.Combine(dir, "outside");
        var planted = Planted.At(kind, PlayerSettings.PathIn(dir), outside);
        var loaded = Planted.NeverBlocks(() => PlayerSettings.Load(dir));
        Assert.Equivalent(new PlayerSettings(), loaded);
        planted.AssertTargetUntouched();

        // The second plant gets a target of its own, "outside2", so each check looks only at what
        // its own call might have touched.
        var tmp = Planted.At(kind, PlayerSettings.PathIn(dir) + ".tmp", outside + "2");
        var saved = Planted.NeverBlocks(() => new PlayerSettings { Music = false }.Save(dir));
        tmp.AssertTargetUntouched();
        // A directory at the temporary name is not deleted but moved aside, so the write goes ahead.
        Assert.True(saved);
        // Music is true by default, so false can only come from the file just saved. That shows
        // the save reached the settings name although something had been planted there too.
        Assert.False(PlayerSettings.Load(dir).Music);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("{\"msaa\": 4}", 4)]
    [InlineData("{\"sound\": false, \"msaa\": 0}", 0)]
    [InlineData("{\"msaa\": 2}", null)]
    [InlineData("{\"msaa\": \"4\"}", null)]
    [InlineData("{\"msaa\": 4.5}", null)]
    [InlineData("{\"Msaa\": 4}", null)]
    [InlineData("{\"msaa\": 4", null)]
    [InlineData("[{\"msaa\": 4}]", null)]
    [InlineData("", null)]
    public void The_window_reads_the_anti_aliasing_ahead_of_the_boot_as_the_boot_would(string? text, int? expected)
    {
        // A null row means no file at all, while the empty string row writes a file with nothing
        // in it; both give no pick.
        if (text is not null)
        {
            File.WriteAllText(PlayerSettings.PathIn(dir), text);
        }
        Assert.Equal(expected, PlayerSettings.PeekMsaa(dir));
        // Silent and read-only: the boot's load still finds the file to report and set aside.
        Assert.Equal(text is not null, File.Exists(PlayerSettings.PathIn(dir)));
        // Only rows with a pick are compared with Load. The others include broken text, which Load
        // would move aside.
        if (text is not null && expected is not null)
        {
            Assert.Equal(expected, PlayerSettings.Load(dir).Msaa);
        }
    }

    [Fact]
    public void A_saved_pick_is_what_the_next_window_opens_with()
    {
        // All three saves go to the same folder, so the final null also proves that an earlier
        // pick does not linger in the file.
        foreach (int? samples in new int?[] { 4, 0, null })
        {
            Assert.True(new PlayerSettings { Msaa = samples, Music = false }.Save(dir));
            Assert.Equal(samples, PlayerSettings.PeekMsaa(dir));
        }
    }

    [UnixTheory]
    [MemberData(nameof(Planted.All), MemberType = typeof(Planted))]
    public void Whatever_is_planted_at_the_settings_name_gives_the_window_no_pick_and_is_left_for_the_boot(Plant kind)
    {
        var planted = Planted.At(kind, PlayerSettings.PathIn(dir), Path.Combine(dir, "outside"));
        Assert.Null(Planted.NeverBlocks(() => PlayerSettings.PeekMsaa(dir)));
        planted.AssertTargetUntouched();
        // Something must still be present at the settings name, since peeking may not remove or
        // move it.
        Assert.NotEqual(FileKind.Missing, SafeFile.Inspect(planted.Path));
    }

    [Theory]
    [InlineData("{\"window\": {\"x\": 40, \"y\": -20, \"width\": 800, \"height\": 600, \"fullscreen\": true}}", "40,-20 800x600 True")]
    [InlineData("{\"window\": {\"x\": 40, \"y\": 20, \"width\": 800, \"height\": 600}}", "40,20 800x600 False")]
    [InlineData("{\"window\": {\"x\": 40, \"y\": 20, \"width\": 20, \"height\": 600}}", null)]
    [InlineData("{\"window\": {\"x\": 0, \"y\": 0, \"width\": 100, \"height\": 100000}}", "0,0 100x100000 False")]
    [InlineData("{\"window\": {\"x\": 0, \"y\": 0, \"width\": 99, \"height\": 600}}", null)]
    [InlineData("{\"window\": {\"x\": 0, \"y\": 0, \"width\": 800, \"height\": 100001}}", null)]
    [InlineData("{\"window\": {\"x\": \"40\", \"y\": 20, \"width\": 800, \"height\": 600}}", null)]
    [InlineData("{\"window\": [1, 2]}", null)]
    [InlineData("{\"sound\": false}", null)]
    public void The_window_reads_its_place_ahead_of_the_boot_and_a_saved_place_reads_back(string text, string? expected)
    {
        File.WriteAllText(PlayerSettings.PathIn(dir), text);
        var place = PlayerSettings.PeekWindow(dir);
        // The place is flattened to one string so a row can state it whole. The rows pin the
        // limits: width 100 passes and 99 does not, height 100000 passes and 100001 does not, a
        // negative y is allowed, and a missing fullscreen reads as false.
        Assert.Equal(expected, place is null ? null : $"{place.X},{place.Y} {place.Width}x{place.Height} {place.Fullscreen}");
        if (place is not null)
        {
            // Saving replaces the handwritten text, so both reads below see what Save itself
            // wrote.
            Assert.True(new PlayerSettings { Window = place }.Save(dir));
            Assert.Equal(place, PlayerSettings.PeekWindow(dir));
            Assert.Equal(place, PlayerSettings.Load(dir).Window);
        }
    }

    [Fact]
    public void A_settings_file_of_before_keys_and_window_were_kept_loads_with_their_defaults()
    {
        File.WriteAllText(PlayerSettings.PathIn(dir), """
            {
              "sound": false,
              "music": true,
              "vibration": true,
              "msaa": 4,
              "dragLearned": true,
              "ballLostHintShown": false,
              "stopZoneHintShown": false
            }
            """);
        var s = PlayerSettings.Load(dir);
        Assert.False(s.Sound);
        Assert.Equal(4, s.Msaa);
        Assert.True(s.DragLearned);
        Assert.Null(s.Window);
        Assert.Equal([Key.LeftArrow, Key.A], s.Keys.Left);
        Assert.Equal([Key.Space, Key.Enter], s.Keys.Main);
        // A file without the newer fields is valid, so it must not be set aside as corrupt.
        Assert.False(File.Exists(PlayerSettings.PathIn(dir) + ".corrupt"));
    }

    [Fact]
    public void Rebound_keys_persist_an_unknown_key_name_is_dropped_and_the_defaults_come_back()
    {
        var s = new PlayerSettings();
        // Binding replaces the action's whole list: Left goes from LeftArrow and A to J alone,
        // which leaves A free for Main on the next line.
        Assert.True(s.Keys.Bind(KeyAction.Left, Key.J));
        Assert.True(s.Keys.Bind(KeyAction.Main, Key.A));
        // Tab and F11 are refused, and a refused bind changes nothing: Pause still has Escape and
        // P when read back below.
        Assert.False(s.Keys.Bind(KeyAction.Pause, Key.Tab));
        Assert.False(s.Keys.Bind(KeyAction.Pause, Key.F11));
        Assert.True(s.Save(dir));
        var back = PlayerSettings.Load(dir);
        Assert.Equal([Key.J], back.Keys.Left);
        Assert.Equal([Key.A], back.Keys.Main);
        Assert.Equal([Key.Escape, Key.P], back.Keys.Pause);

        // A name from a later build, a repeat and an emptied action: dropped, and the action gets its free defaults.
        File.WriteAllText(PlayerSettings.PathIn(dir), """{"keys": {"left": ["Gamepad9", "J"], "right": ["J", "L"], "pause": [], "main": ["A"]}}""");
        var odd = PlayerSettings.Load(dir);
        Assert.Equal([Key.J], odd.Keys.Left);
        Assert.Equal([Key.L], odd.Keys.Right);
        Assert.Equal([Key.Escape, Key.P], odd.Keys.Pause);
        // Bad key names are dropped one by one; they do not make the file corrupt.
        Assert.False(File.Exists(PlayerSettings.PathIn(dir) + ".corrupt"));

        // This object still holds the J and A bindings loaded earlier, so the reset has something
        // to undo, and saving it overwrites the odd file.
        back.Keys.Reset();
        Assert.True(back.Save(dir));
        var reset = PlayerSettings.Load(dir).Keys;
        // Going through the enum's values means an action added later is checked without a change
        // here.
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            Assert.Equal(KeyBindings.Defaults(action), reset.Of(action));
        }
    }

    /// <summary>
    /// The settings' serializer metadata is made at build time; a file must read and write exactly as with the
    /// metadata the serializer makes by reflection: the same bytes written, the same settings read, the same
    /// files refused (the reason may be worded differently: for a bad field of the window's place the generated
    /// metadata names the place, reflection the field).
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"sound": false, "music": false, "vibration": false, "reducedMotion": true, "msaa": 4, "textSize": 150, "colorSafe": true, "dragLearned": true, "ballLostHintShown": true, "stopZoneHintShown": true}""")]
    [InlineData("""{"keys": {"left": ["J", "Gamepad9"], "right": ["L"], "pause": [], "main": ["A", "A"]}, "window": {"x": -20, "y": 40, "width": 700, "height": 1200, "fullscreen": true}}""")]
    [InlineData("""{"keys": null, "window": null, "msaa": null}""")]
    [InlineData("""{"Sound": false, "MUSIC": false, "antiAliasing": 4, "window": {"x": 1, "extra": [1, {"a": 2}]}}""")]
    [InlineData("""{"sound": false, "sound": true}""")]
    [InlineData("""{"keys": {"left": ["J"], "left": ["K"]}}""")]
    [InlineData("""{"sound": "loud"}""")]
    [InlineData("""{"msaa": 4.5}""")]
    [InlineData("""{"textSize": 1e3}""")]
    [InlineData("""{"keys": {"left": [1]}}""")]
    [InlineData("""{"window": {"x": "1"}}""")]
    [InlineData("""{"sound": tru}""")]
    [InlineData("null")]
    [InlineData("[]")]
    public void The_build_time_metadata_reads_and_writes_as_reflection_would(string text)
    {
        var generated = PlayerSettings.SerializerOptions;
        // The copy keeps every other option and swaps only the resolver, so a difference in the
        // results can come only from the metadata.
        var reflected = new System.Text.Json.JsonSerializerOptions(generated) { TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver() };
        // Folds reading and writing into one string: the settings written again, "null" for a null
        // document, or "refused". Comparing two such strings therefore checks both directions at
        // once.
        static string Read(string text, System.Text.Json.JsonSerializerOptions options)
        {
            try
            {
                var read = System.Text.Json.JsonSerializer.Deserialize<PlayerSettings>(text, options);
                return read is null ? "null" : System.Text.Json.JsonSerializer.Serialize(read, options);
            }
            catch (System.Text.Json.JsonException)
            {
                // The message is dropped because its wording may differ. Any other exception type
                // is not caught and fails the test.
                return "refused";
            }
        }

        Assert.Equal(Read(text, reflected), Read(text, generated));
    }
}
