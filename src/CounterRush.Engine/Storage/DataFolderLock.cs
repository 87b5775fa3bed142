namespace CounterRush.Engine;

/// <summary>
/// One copy of the game per data folder. The lock is an exclusive operating-system lock on the file
/// "progress.lock" in the folder, held open for as long as the game runs; the system drops it when
/// the process ends in any way, so a crash or a kill never leaves the folder locked. The file itself
/// stays (removing it would let two copies lock two different files of the same name).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The name of the lock file inside the data folder.</summary>
    public const string FileName = "progress.lock";

    private FileStream? _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    /// <summary>The folder this lock holds.</summary>
    public string Folder { get; }

    /// <summary>
    /// Takes the folder for this process. <see cref="DataFolderLockState.HeldElsewhere"/> when another
    /// process holds it: then nothing in the folder was created or changed.
    /// <see cref="DataFolderLockState.Unavailable"/> when the folder or its lock file cannot be made
    /// (a folder that cannot be written cannot be saved to either, so nothing is at stake).
    /// </summary>
    public static DataFolderLockState TryAcquire(string folder, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        folder ??= "";
        var path = Path.Combine(folder, FileName);
        var existed = File.Exists(path);
        try
        {
            if (!existed && folder.Length > 0) Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(folder, stream);
            return DataFolderLockState.Acquired;
        }
        catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
                                    && (existed || File.Exists(path)))
        {
            // The file is there and cannot be opened exclusively: another copy has it.
            problem = e.Message;
            return DataFolderLockState.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return DataFolderLockState.Unavailable;
        }
    }

    /// <summary>Lets the folder go.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}

/// <summary>How an attempt to take a data folder went.</summary>
public enum DataFolderLockState
{
    /// <summary>This process holds the folder.</summary>
    Acquired,

    /// <summary>Another running copy holds the folder.</summary>
    HeldElsewhere,

    /// <summary>No lock could be made there (the folder cannot be written).</summary>
    Unavailable,
}
