using System.Security;
using System.Text.Json;

namespace Dashfire.Engine.Services;

/// <summary>
/// Integers by key, held in memory and written through to one readable JSON file.
/// Both the preferences and the save store sit on this so the two share one
/// answer to damaged files and failed writes: never lose the player's bytes,
/// never throw into game code.
/// </summary>
internal sealed class IntKeyValueFile
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // The file is meant to be readable and hand-editable, so forgive the usual slips.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    private readonly Lock _gate = new();
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;

    // Off when the file on disk could be neither read nor set aside: writing over it
    // would destroy whatever it still holds, so this session keeps changes in memory.
    private bool _canWrite = true;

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
            Save();
        }
    }

    public void Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                Save();
            }
        }
    }

    private void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            _canWrite = false;
            _log.Error($"Could not read {path} ({ex.Message}); using defaults and leaving the file as it is.");
            return;
        }

        var problem = Parse(bytes, _values);
        if (problem is not null)
        {
            _values.Clear();
            SetAside(path, problem);
        }
    }

    /// <summary>Fills <paramref name="into"/> and returns null, or returns what is wrong with the bytes.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> into)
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
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
                {
                    return $"the value of \"{property.Name}\" is {Describe(property.Value.ValueKind)}, not a whole number that fits in an int";
                }

                into[property.Name] = value;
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

    private void SetAside(string path, string problem)
    {
        try
        {
            var aside = FreeAsidePath(path);
            File.Move(path, aside, overwrite: false);
            _log.Warning($"{path} was damaged ({problem}); kept it as {aside} and started from defaults.");
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            _canWrite = false;
            _log.Error($"{path} was damaged ({problem}) and could not be set aside ({ex.Message}); using defaults without writing over it.");
        }
    }

    private static string FreeAsidePath(string path)
    {
        for (var n = 1; ; n++)
        {
            var candidate = $"{path}.corrupt-{n}";
            if (!File.Exists(candidate) && !Directory.Exists(candidate))
            {
                return candidate;
            }
        }
    }

    // Writes a complete new file beside the old one and renames it over, so a crash
    // or a full disk mid-write leaves the previous file intact.
    private void Save()
    {
        if (_path is null || !_canWrite)
        {
            return;
        }

        var temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, WriteOptions))
                {
                    writer.WriteStartObject();
                    foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
                    {
                        writer.WriteNumber(key, _values[key]);
                    }

                    writer.WriteEndObject();
                }

                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            _log.Error($"Could not save {_path} ({ex.Message}); the change is kept for this session only.");
            DeleteTemp(temp);
        }
    }

    private void DeleteTemp(string temp)
    {
        try
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            _log.Warning($"Could not remove the unfinished {temp} ({ex.Message}).");
        }
    }

    private static bool IsIoFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException;
}
