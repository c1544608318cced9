using System.Diagnostics;
using System.Globalization;
using System.Security;
using System.Text.Json;

namespace Dashfire.Engine.Services;

/// <summary>
/// Integers by key, held in memory and written behind to one readable JSON file: a change returns
/// at once and a worker writes the newest values, in order, so a frame never waits on the disk
/// (a coin pick-up writes the wallet). <see cref="Flush"/> waits until every change is on disk.
/// Both the preferences and the save store sit on this so the two share one
/// answer to damaged files and failed writes: never lose the player's bytes,
/// never throw into game code, and say so once per problem.
/// </summary>
internal sealed class IntKeyValueFile : IThreadPoolWorkItem
{
    /// <summary>A store of integers never comes near this; anything bigger is not one of ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // The file is meant to be readable and hand-editable, so forgive the usual slips.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    private readonly Lock _gate = new();
    // Room for every key a game keeps, so the first save of a new key (a first coin) adds without growing.
    private readonly Dictionary<string, int> _values = new(64, StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;

    // Off when the file on disk could be neither read nor set aside: writing over it
    // would destroy whatever it still holds, so this session keeps changes in memory.
    private bool _canWrite = true;

    // A save that failed is reported once; the next success says it is over.
    private bool _saveFailing;

    // Under _gate: a change not yet handed to the writer, and whether the writer is queued or running.
    private bool _writePending;
    private bool _writerQueued;

    // Set while nothing is waiting to be written.
    private readonly ManualResetEventSlim _written = new(initialState: true);

    // The writer's own copy of the values, sorted by key; only the writer touches it.
    private readonly List<KeyValuePair<string, int>> _snapshot = [];

    private IntKeyValueFile(string? path, Log log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>Loads the file at <paramref name="path"/>; a missing file is an empty store.</summary>
    public static IntKeyValueFile Open(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        var file = new IntKeyValueFile(Path.GetFullPath(path), log);
        file.RemoveAbandonedTemps();
        file.Load(file._path!);
        return file;
    }

    public static IntKeyValueFile InMemory(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new IntKeyValueFile(null, log);
    }

    public bool TryGet(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out value);
        }
    }

    public bool Contains(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void Set(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var current) && current == value)
            {
                return;
            }

            _values[key] = value;
            ScheduleSave();
        }
    }

    public void Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                ScheduleSave();
            }
        }
    }

    /// <summary>Waits until every change made so far is written (or has failed and been reported).</summary>
    public void Flush() => _written.Wait();

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            lock (_gate)
            {
                if (!_writePending)
                {
                    _writerQueued = false;
                    _written.Set();
                    return;
                }

                _writePending = false;
                TakeSnapshot();
            }

            WriteSnapshot();
        }
    }

    // Under _gate.
    private void ScheduleSave()
    {
        if (_path is null || !_canWrite)
        {
            return;
        }

        _writePending = true;
        if (_writerQueued)
        {
            return;
        }

        _writerQueued = true;
        _written.Reset();
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    private void TakeSnapshot()
    {
        _snapshot.Clear();
        foreach (var pair in _values)
        {
            _snapshot.Add(pair);
        }

        _snapshot.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
    }

    private void Load(string path)
    {
        byte[]? bytes;
        try
        {
            bytes = BoundedFile.Read(path, MaxFileBytes);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            _canWrite = false;
            _log.Error($"Could not read {path} ({ex.Message}); using defaults and leaving the file as it is.");
            return;
        }

        if (bytes is null)
        {
            return;
        }

        var dropped = new List<string>();
        var problem = bytes.Length > MaxFileBytes
            ? $"it is larger than {MaxFileBytes} bytes"
            : Parse(bytes, _values, dropped);
        if (problem is not null)
        {
            _values.Clear();
            if (SetAside(path, out var failure) is { } aside)
            {
                _log.Warning($"{path} was damaged ({problem}); kept it as {aside} and started from defaults.");
            }
            else
            {
                _log.Error($"{path} was damaged ({problem}) and could not be set aside ({failure}); using defaults without writing over it.");
            }

            return;
        }

        if (dropped.Count == 0)
        {
            return;
        }

        // The good keys stay; the original is kept so a hand edit that went wrong is not lost.
        var what = string.Join("; ", dropped.Take(5)) + (dropped.Count > 5 ? $"; and {dropped.Count - 5} more" : "");
        if (SetAside(path, out var notMoved) is { } copy)
        {
            _log.Warning($"{path}: dropped what is not a whole number that fits in an int ({what}); kept the other {_values.Count} key(s) and the original file as {copy}.");
            TakeSnapshot();
            WriteSnapshot();
        }
        else
        {
            _log.Error($"{path}: ignored what is not a whole number that fits in an int ({what}); the file could not be set aside ({notMoved}), so it is left as it is.");
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> and returns null, or returns what is wrong with the bytes as a
    /// whole. Values that are not whole numbers in range are left out and listed in <paramref name="dropped"/>.
    /// </summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> into, List<string> dropped)
    {
        // Some editors put a byte order mark in front; the JSON reader does not skip it.
        var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        try
        {
            using var document = JsonDocument.Parse(bytes.AsMemory(start), ReadOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"expected an object of whole numbers but found {Describe(root.ValueKind)}";
            }

            foreach (var property in root.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var value))
                {
                    into[property.Name] = value;
                }
                else
                {
                    dropped.Add($"\"{Shorten(property.Name)}\" is {Describe(property.Value)}");
                    into.Remove(property.Name);
                }
            }

            return null;
        }
        catch (JsonException ex)
        {
            return $"not valid JSON: {ex.Message}";
        }
        catch (InvalidOperationException ex)
        {
            // Raised for text that is not valid UTF-8.
            return $"not readable text: {ex.Message}";
        }
    }

    private static string Describe(JsonElement value) => value.ValueKind == JsonValueKind.Number
        ? $"{Shorten(value.GetRawText())}, not a whole number that fits in an int"
        : Describe(value.ValueKind);

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

    /// <summary>Moves the file to a free <c>.corrupt-N</c> name beside it; null (nothing moved, and no more writes) when that fails.</summary>
    private string? SetAside(string path, out string failure)
    {
        try
        {
            var aside = FreeAsidePath(path);
            File.Move(path, aside, overwrite: false);
            failure = "";
            return aside;
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            _canWrite = false;
            failure = ex.Message;
            return null;
        }
    }

    private static string FreeAsidePath(string path)
    {
        for (var n = 1; ; n++)
        {
            var candidate = $"{path}.corrupt-{n}";
            if (!File.Exists(candidate) && !Directory.Exists(candidate) && new FileInfo(candidate).LinkTarget is null)
            {
                return candidate;
            }
        }
    }

    // The writer's snapshot as a whole new file in place of the old one; a failure is said once.
    private void WriteSnapshot()
    {
        if (_path is null || !_canWrite)
        {
            return;
        }

        try
        {
            FileReplacer.Write(_path, WriteJson);
            if (_saveFailing)
            {
                _saveFailing = false;
                _log.Info($"Saved {_path} again.");
            }
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            if (!_saveFailing)
            {
                _saveFailing = true;
                _log.Error($"Could not save {_path} ({ex.Message}); changes are kept for this session only until a save works again.");
            }
        }
    }

    private void WriteJson(Stream stream)
    {
        using (var writer = new Utf8JsonWriter(stream, WriteOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _snapshot)
            {
                writer.WriteNumber(key, value);
            }

            writer.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
    }

    // A process killed between writing and renaming leaves its temporary file; the next start clears it.
    private void RemoveAbandonedTemps()
    {
        var folder = Path.GetDirectoryName(_path)!;
        var prefix = Path.GetFileName(_path) + ".";
        IEnumerable<string> candidates;
        try
        {
            if (!Directory.Exists(folder))
            {
                return;
            }

            candidates = [.. Directory.EnumerateFiles(folder, prefix + "*" + FileReplacer.TempSuffix)];
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            return;
        }

        foreach (var candidate in candidates)
        {
            var name = Path.GetFileName(candidate);
            var owner = name[prefix.Length..].Split('-')[0];
            if (int.TryParse(owner, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && !IsRunning(pid))
            {
                DeleteTemp(candidate);
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private void DeleteTemp(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            _log.Warning($"Could not remove the unfinished {temp} ({ex.Message}).");
        }
    }

    private static bool IsIoFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException;
}
