/*
 * Tests how JitProfile.Prepare treats whatever it finds at the profile's path before a start.
 * Missing and ordinary files are accepted, an oversized file is deleted silently, and planted
 * pipes or links are renamed with a warning. Each case works in its own temporary data folder and
 * collects warnings in a writer.
 */
using App;
using Engine;
using Engine.Tests.IO;

namespace App.Tests;

public sealed class JitProfileTests : IDisposable
{
    private readonly TestFolder temp = new();
    private readonly string dir;

    public JitProfileTests()
    {
        dir = temp.PathOf("data");
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => temp.Dispose();

    private string ProfilePath => Path.Combine(dir, JitProfile.FileName(headless: false));

    [Fact]
    public void A_missing_or_plain_profile_is_used_as_it_is_and_an_oversized_one_is_removed()
    {
        var warnings = new StringWriter();
        // Prepare returns the bare file name, not a path, and does not create the file.
        Assert.Equal("start-window.jitprofile", JitProfile.Prepare(dir, headless: false, warnings));
        Assert.False(File.Exists(ProfilePath));

        File.WriteAllBytes(ProfilePath, [1, 2, 3]);
        Assert.NotNull(JitProfile.Prepare(dir, headless: false, warnings));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(ProfilePath));

        using (var big = File.Create(ProfilePath))
        {
            // SetLength reaches one byte over the limit without the test writing that much data.
            big.SetLength(JitProfile.MaxBytes + 1);
        }
        Assert.NotNull(JitProfile.Prepare(dir, headless: false, warnings));
        Assert.False(File.Exists(ProfilePath));
        // Checked after all three cases, so even the deletion must not have warned.
        Assert.Equal("", warnings.ToString());
        Assert.NotEqual(JitProfile.FileName(headless: true), JitProfile.FileName(headless: false));
    }

    [UnixTheory]
    [MemberData(nameof(Planted.All), MemberType = typeof(Planted))]
    public void Whatever_is_planted_at_the_profile_name_is_moved_aside_with_a_warning_never_followed(Plant kind)
    {
        var planted = Planted.At(kind, ProfilePath, temp.PathOf("outside"));
        var warnings = new StringWriter();

        // The wrapper guards against a Prepare that would wait on a planted pipe.
        var name = Planted.NeverBlocks(() => JitProfile.Prepare(dir, headless: false, warnings));

        Assert.Equal("start-window.jitprofile", name);
        Assert.Equal(FileKind.Missing, SafeFile.Inspect(ProfilePath));
        // The planted entry itself survives under the new name; it is moved, not deleted.
        Assert.NotEqual(FileKind.Missing, SafeFile.Inspect(ProfilePath + ".refused"));
        Assert.Contains($"moved to '{ProfilePath}.refused'", warnings.ToString(), StringComparison.Ordinal);
        planted.AssertTargetUntouched();
    }
}
