using System.Text.Json;

namespace CounterRush.Engine;

/// <summary>
/// All values in one small JSON file with a format version. Every write goes through at once:
/// temp file, flush to disk, atomic rename; the previous file is kept as a backup. A damaged file
/// is set aside with one warning and the store falls back to the backup or to empty. A folder that
/// cannot be written leaves the game playing with progress in memory and one warning. Never throws.
///
/// File: {"version":1,"values":{"coins":12,...}}. Beside it: "progress.json.bak" (the file as it was
/// before the last write), "progress.json.tmp" while a write is under way, and
/// "progress.json.damaged-&lt;UTC time&gt;" for a file that could not be read.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    public const int FormatVersion = 1;
    public const string FileName = "progress.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _warnedUnwritable;

    public FileKeyValueStore(string folder)
    {
        Folder = folder ?? "";
        FilePath = Path.Combine(Folder, FileName);
        try
        {
            Load();
        }
        catch (Exception e)
        {
            // Reading must never stop the game; whatever could not be read is treated as absent.
            Log.Warning($"Saved progress could not be read ({e.Message}); starting fresh.");
            _values.Clear();
        }
    }

    /// <summary>The user's data folder for the game: XDG_DATA_HOME, %APPDATA% or Application Support, + "CounterRush".</summary>
    public static string DefaultFolder()
    {
        string root;
        if (OperatingSystem.IsWindows())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        else if (OperatingSystem.IsMacOS())
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, "CounterRush");
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    private string TempPath => FilePath + ".tmp";
    /// <summary>Whether the last write reached the disk.</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    public int GetInt(string key) => key != null && _values.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value)
    {
        if (key == null) return;
        if (_values.TryGetValue(key, out var old) && old == value && LastWriteSucceeded) return;
        _values[key] = value;
        Save();
    }

    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    public IReadOnlyDictionary<string, int> Values => _values;

    private void Load()
    {
        if (File.Exists(FilePath))
        {
            if (TryRead(FilePath, out var values, out var problem))
            {
                Fill(values);
                return;
            }
            var aside = SetAside();
            var fromBackup = File.Exists(BackupPath) && TryRead(BackupPath, out values, out _);
            Log.Warning($"Saved progress in '{FilePath}' is damaged ({problem}); it was moved to '{aside ?? "(could not move)"}' and "
                        + (fromBackup ? "the backup was used." : "progress starts fresh."));
            if (fromBackup)
            {
                Fill(values!);
                Save();
            }
            return;
        }
        // No file: a write may have stopped between its two renames, or this is the first run.
        if (File.Exists(BackupPath) && TryRead(BackupPath, out var backup, out _))
        {
            Fill(backup);
            Save();
        }
    }

    private void Fill(Dictionary<string, int> values)
    {
        _values.Clear();
        foreach (var (k, v) in values) _values[k] = v;
    }

    private static bool TryRead(string path, out Dictionary<string, int> values, out string problem)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        problem = "";
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not an object"; return false; }
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v != FormatVersion)
            {
                problem = "unknown format version";
                return false;
            }
            if (!root.TryGetProperty("values", out var map) || map.ValueKind != JsonValueKind.Object)
            {
                problem = "no values";
                return false;
            }
            foreach (var entry in map.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var n))
                {
                    problem = $"value of '{entry.Name}' is not an integer";
                    return false;
                }
                values[entry.Name] = n;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Moves the damaged file out of the way; the new name, or null when it could not be moved.</summary>
    private string? SetAside()
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var target = $"{FilePath}.damaged-{stamp}";
            for (var i = 1; File.Exists(target); i++) target = $"{FilePath}.damaged-{stamp}-{i}";
            File.Move(FilePath, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = Serialize();
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath))
            {
                // The backup is made by copy-then-rename too, so it is never torn either.
                var backupTemp = BackupPath + ".tmp";
                File.Copy(FilePath, backupTemp, overwrite: true);
                File.Move(backupTemp, BackupPath, overwrite: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            LastWriteSucceeded = true;
        }
        catch (Exception e)
        {
            LastWriteSucceeded = false;
            if (!_warnedUnwritable)
            {
                _warnedUnwritable = true;
                Log.Warning($"Progress cannot be saved in '{Folder}' ({e.Message}); it is kept in memory for this run.");
            }
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("values");
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteNumber(k, v);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
