using System.Globalization;
using System.Text.Json;

namespace CounterRush.Engine;

/// <summary>
/// All values in one small JSON file with a format version.
///
/// Reads and writes work on the values in memory, so a read sees a write at once. At the end of a
/// frame the runtime commits: the frame's writes are handed, as one copy of all values, to a writer
/// on a worker thread, which saves them by temp file, flush to disk and atomic rename, keeping the
/// previous file as a backup. A kill at any moment leaves either the old file or the new one, never
/// a mix, so the writes of one frame (a level end, a purchase) are saved together or not at all.
/// The frame never waits for the disk; <see cref="Flush"/> does, before a scene change and at exit.
///
/// On loading, a file that cannot be read at all is set aside whole with one warning and the store
/// falls back to the backup or to empty; a damaged backup is set aside too. Each value that was
/// read is then checked (<see cref="StoredValueCheck"/>): a value out of range is mended or dropped
/// with one warning naming its key, and the good ones are kept. A folder that cannot be written
/// leaves the game playing with progress in memory and one warning. Never throws.
///
/// File: {"version":1,"values":{"coins":12,...}}. Beside it: "progress.json.bak" (the file as it was
/// before the last write), "progress.json.tmp" while a write is under way, and
/// "progress.json.damaged-&lt;UTC time&gt;" / "progress.json.bak.damaged-&lt;UTC time&gt;" for files that
/// could not be read.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>The format version written into the file; a file with another version is not read.</summary>
    public const int FormatVersion = 1;

    /// <summary>The name of the progress file inside the data folder.</summary>
    public const string FileName = "progress.json";

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Queue<StorageNotice> _notices = new();
    private readonly HashSet<StorageNotice> _noticed = [];
    private bool _dirty;
    private bool _warnedUnwritable;

    // Shared with the writer; guarded by _gate.
    private readonly object _gate = new();
    private Dictionary<string, int>? _handedOver;
    private long _committed;
    private long _saved;
    private bool _writerRunning;
    private string? _failure;
    private bool _lastWriteSucceeded = true;

    /// <summary>Opens the store in a folder and reads what is there, keeping every value that is a 32-bit integer.</summary>
    public FileKeyValueStore(string folder) : this(folder, null) { }

    /// <summary>Opens the store in a folder and reads what is there, checking what was read with the given check.</summary>
    public FileKeyValueStore(string folder, StoredValueCheck? check) : this(folder, check, FileName) { }

    /// <summary>Opens a store kept in a file of its own name inside the folder (the settings beside
    /// the progress), with the same saving, backup and recovery.</summary>
    public FileKeyValueStore(string folder, StoredValueCheck? check, string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        Folder = folder ?? "";
        FilePath = Path.Combine(Folder, fileName);
        try
        {
            Load(check ?? StoredValueChecks.IntegersOnly);
        }
        catch (Exception e)
        {
            // Reading must never stop the game; whatever could not be read is treated as absent.
            Log.Warning($"Saved progress could not be read ({e.Message}); starting fresh.");
            _values.Clear();
            Notice(StorageNotice.DamagedAndReset);
        }
        // What was recovered or mended is saved again at once, so the next start is clean.
        Commit();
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

    /// <summary>The data folder the store lives in.</summary>
    public string Folder { get; }

    /// <summary>The file the values are kept in.</summary>
    public string FilePath { get; }

    /// <summary>The backup: the file as it was before the last save.</summary>
    public string BackupPath => FilePath + ".bak";

    private string TempPath => FilePath + ".tmp";

    /// <summary>Whether the last save that finished reached the disk.</summary>
    public bool LastWriteSucceeded
    {
        get { lock (_gate) return _lastWriteSucceeded; }
    }

    /// <summary>Saves finished so far (each one a whole file); for tests and the benchmark.</summary>
    public long SavesCompleted
    {
        get { lock (_gate) return _saved; }
    }

    /// <inheritdoc />
    public int GetInt(string key) => key != null && _values.TryGetValue(key, out var v) ? v : 0;

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        if (key == null) return;
        // A value written again after a failed save is saved again: the folder may work now.
        if (_values.TryGetValue(key, out var old) && old == value && LastWriteSucceeded) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <inheritdoc />
    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    /// <summary>Every key and its value, as the game sees them now.</summary>
    public IReadOnlyDictionary<string, int> Values => _values;

    /// <inheritdoc />
    public void Commit()
    {
        ReportFailure();
        if (!_dirty) return;
        _dirty = false;
        var copy = new Dictionary<string, int>(_values, StringComparer.Ordinal);
        lock (_gate)
        {
            _handedOver = copy;
            _committed++;
            if (_writerRunning) return;
            _writerRunning = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => WriteLoop(), null);
    }

    /// <inheritdoc />
    public void Flush()
    {
        Commit();
        lock (_gate)
        {
            while (_saved < _committed) Monitor.Wait(_gate);
        }
        ReportFailure();
    }

    /// <summary>Flushes: everything written is on disk (or has failed) when this returns.</summary>
    public void Dispose() => Flush();

    /// <inheritdoc />
    public bool TryTakeNotice(out StorageNotice notice)
    {
        ReportFailure();
        return _notices.TryDequeue(out notice);
    }

    private void Notice(StorageNotice notice)
    {
        if (_noticed.Add(notice)) _notices.Enqueue(notice);
    }

    /// <summary>A failed save is reported on the game's thread, once per run.</summary>
    private void ReportFailure()
    {
        string? failure;
        lock (_gate)
        {
            failure = _failure;
            _failure = null;
        }
        if (failure is null || _warnedUnwritable) return;
        _warnedUnwritable = true;
        Log.Warning($"Progress cannot be saved in '{Folder}' ({failure}); it is kept in memory for this run.");
        Notice(StorageNotice.CannotSave);
    }

    // ---- loading ----

    private void Load(StoredValueCheck check)
    {
        Dictionary<string, StoredValue>? read = null;
        if (File.Exists(FilePath))
        {
            if (TryRead(FilePath, out var values, out var problem))
            {
                read = values;
                SetBackupAsideIfDamaged();
            }
            else
            {
                var aside = SetAside(FilePath);
                var fromBackup = File.Exists(BackupPath) && TryRead(BackupPath, out values, out _);
                if (!fromBackup && File.Exists(BackupPath)) SetAside(BackupPath);
                Log.Warning($"Saved progress in '{FilePath}' is damaged ({problem}); it was moved to '{aside ?? "(could not move)"}' and "
                            + (fromBackup ? "the backup was used." : "progress starts fresh."));
                Notice(fromBackup ? StorageNotice.DamagedAndRepaired : StorageNotice.DamagedAndReset);
                if (fromBackup)
                {
                    read = values;
                    _dirty = true;
                }
            }
        }
        else if (File.Exists(BackupPath))
        {
            // No file: a save may have stopped between its two renames.
            if (TryRead(BackupPath, out var backup, out var problem))
            {
                read = backup;
                _dirty = true;
            }
            else
            {
                var aside = SetAside(BackupPath);
                Log.Warning($"Saved progress has only a damaged backup '{BackupPath}' ({problem}); it was moved to '{aside ?? "(could not move)"}' and progress starts fresh.");
                Notice(StorageNotice.DamagedAndReset);
            }
        }
        if (read is null) return;

        var result = check(read);
        foreach (var (k, v) in result.Values) _values[k] = v;
        if (result.Problems.Count == 0) return;
        foreach (var line in result.Problems) Log.Warning(line);
        if (!_noticed.Contains(StorageNotice.DamagedAndReset)) Notice(StorageNotice.DamagedAndRepaired);
        _dirty = true;
    }

    /// <summary>A good main file with a backup that cannot be read: the backup is kept aside before the next save replaces it.</summary>
    private void SetBackupAsideIfDamaged()
    {
        if (!File.Exists(BackupPath) || TryRead(BackupPath, out _, out var problem)) return;
        var aside = SetAside(BackupPath);
        Log.Warning($"The backup of saved progress '{BackupPath}' is damaged ({problem}); it was moved to '{aside ?? "(could not move)"}'.");
    }

    private static bool TryRead(string path, out Dictionary<string, StoredValue> values, out string problem)
    {
        values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        problem = "";
        try
        {
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(path);
            if (bytes.Span.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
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
            foreach (var entry in map.EnumerateObject()) values[entry.Name] = ValueOf(entry.Value);
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static StoredValue ValueOf(JsonElement e)
    {
        var text = e.GetRawText();
        if (e.ValueKind != JsonValueKind.Number) return new StoredValue(double.NaN, text);
        if (e.TryGetInt32(out var n)) return new StoredValue(n, text);
        if (e.TryGetDouble(out var d)) return new StoredValue(d, text);
        return new StoredValue(text.StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity, text);
    }

    /// <summary>Moves an unreadable file out of the way; the new name, or null when it could not be moved.</summary>
    private static string? SetAside(string path)
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var target = $"{path}.damaged-{stamp}";
            for (var i = 1; File.Exists(target); i++) target = $"{path}.damaged-{stamp}-{i}";
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // ---- saving (worker thread) ----

    private void WriteLoop()
    {
        while (true)
        {
            Dictionary<string, int> values;
            long generation;
            lock (_gate)
            {
                if (_handedOver is null)
                {
                    _writerRunning = false;
                    return;
                }
                values = _handedOver;
                _handedOver = null;
                generation = _committed;
            }
            var failure = Save(values);
            lock (_gate)
            {
                _saved = generation;
                _lastWriteSucceeded = failure is null;
                if (failure is not null) _failure = failure;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Writes one whole file; the reason it failed, or null.</summary>
    private string? Save(Dictionary<string, int> values)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = Serialize(values);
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
            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    private static byte[] Serialize(Dictionary<string, int> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("values");
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteNumber(k, v);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
