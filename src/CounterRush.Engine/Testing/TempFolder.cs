namespace CounterRush.Engine.Testing;

/// <summary>
/// A folder of one test's own under the system's temporary folder, removed with everything in it on
/// dispose. The folder is not made up front: whether it exists is often what a test is about.
/// </summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>Picks a fresh path: the prefix followed by a new GUID.</summary>
    public TempFolder(string prefix) =>
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    /// <summary>The folder's full path.</summary>
    public string Path { get; }

    /// <summary>Deletes the folder if it is there; one still held by a closing process is left to the system.</summary>
    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
