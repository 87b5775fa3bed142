namespace CounterRush.Engine;

/// <summary>
/// All values in one small JSON file with a format version. Every write goes through at once:
/// temp file, flush to disk, atomic rename; the previous file is kept as a backup. A damaged file
/// is set aside with one warning and the store falls back to the backup or to empty. A folder that
/// cannot be written leaves the game playing with progress in memory and one warning. Never throws.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    public const int FormatVersion = 1;
    public const string FileName = "progress.json";

    public FileKeyValueStore(string folder) => throw new NotImplementedException();

    /// <summary>The user's data folder for the game: XDG_DATA_HOME, %APPDATA% or Application Support, + "CounterRush".</summary>
    public static string DefaultFolder() => throw new NotImplementedException();

    public string FilePath => throw new NotImplementedException();
    public int GetInt(string key) => throw new NotImplementedException();
    public void SetInt(string key, int value) => throw new NotImplementedException();
    public bool HasKey(string key) => throw new NotImplementedException();
}
