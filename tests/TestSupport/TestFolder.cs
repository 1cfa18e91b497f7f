namespace TestSupport;

/// <summary>
/// A fresh, empty folder under the temporary folder, deleted with everything in it on dispose, for tests that need
/// a place for files but no runtime.
/// </summary>
public sealed class TestFolder : IDisposable
{
    public TestFolder() => Path = Directory.CreateTempSubdirectory("rr-tests-").FullName;

    public string Path { get; }

    /// <summary>A path inside the folder (nothing is created).</summary>
    public string PathOf(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        // A test that failed half-way may leave a file open or a mode changed; that must not hide its own failure.
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
