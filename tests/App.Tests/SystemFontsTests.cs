using Engine;
using Engine.Raylib;

namespace App.Tests;

public sealed class SystemFontsTests
{
    /// <summary>
    /// Every system has faces of both weights to look for, in that system's font folders, and each is a single-face
    /// file raylib can read (.ttf or .otf: it refuses collections, which is what macOS's own faces are).
    /// </summary>
    [Theory]
    [InlineData(DataFolderSystem.Windows, @"C:\Windows\Fonts")]
    [InlineData(DataFolderSystem.MacOS, "/Library/Fonts")]
    [InlineData(DataFolderSystem.Xdg, "/usr/share/fonts")]
    public void EachSystem_LooksForReadableFaces_InItsOwnFontFolders(DataFolderSystem system, string folder)
    {
        foreach (var bold in new[] { false, true })
        {
            var found = SystemFonts.Candidates(bold, system, @"C:\Windows\Fonts");
            Assert.NotEmpty(found);
            Assert.All(found, path =>
            {
                Assert.True(path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase), path);
                Assert.True(path.StartsWith(folder, StringComparison.Ordinal) || (system == DataFolderSystem.MacOS && path.StartsWith("/System/Library/Fonts/", StringComparison.Ordinal)), path);
            });
        }
    }
}
