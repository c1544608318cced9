using System.Security;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dashfire.Engine.Services;

/// <summary>
/// The player's settings as one readable JSON file of its own. Written atomically (a complete file
/// beside the old one, renamed over it); a damaged file is set aside and the defaults are used,
/// with one warning; a value out of range is clamped, and a missing one takes its default.
/// </summary>
public sealed partial class PlayerSettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>A settings file never comes near this; anything bigger is not one of ours.</summary>
    public const int MaxFileBytes = 1 << 16;

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        Converters = { new JsonStringEnumConverter<DisplayMode>(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        // Generated at build time: reflection would build the file's shape, emit code and compile
        // it before the window opens, every start.
        TypeInfoResolver = StoredSettingsShape.Default,
    };

    private readonly Log _log;

    // Off when the file could be neither read nor set aside: writing would destroy what it holds.
    private bool _canWrite = true;

    public PlayerSettingsFile(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
    }

    public string Path { get; }

    public static PlayerSettingsFile InFolder(string folder, Log log) => new(System.IO.Path.Combine(folder, FileName), log);

    /// <summary>Reads the file into <paramref name="settings"/>; a missing file leaves the defaults.</summary>
    public void LoadInto(PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        byte[] bytes;
        try
        {
            // Only a regular file of a settings file's size: a pipe or a device in its place is not read.
            if (BoundedFile.Read(Path, MaxFileBytes) is not { } read)
            {
                return;
            }

            bytes = read;
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            _canWrite = false;
            _log.Warning($"Could not read the settings file {Path} ({ex.Message}); using the default settings and leaving the file as it is.");
            return;
        }

        var problem = bytes.Length > MaxFileBytes ? $"it is larger than {MaxFileBytes} bytes" : null;
        StoredSettings stored = new();
        if ((problem ?? Parse(bytes, out stored)) is { } found)
        {
            SetAside(found);
            return;
        }

        var loaded = new PlayerSettings
        {
            MusicVolume = stored.MusicVolume ?? 1f,
            EffectsVolume = stored.EffectsVolume ?? 1f,
            ReduceCameraShake = stored.ReduceCameraShake ?? false,
            VSync = stored.VSync ?? true,
            DisplayMode = stored.DisplayMode ?? DisplayMode.Windowed,
            Msaa = stored.Msaa ?? false,
            RenderScale = stored.RenderScale ?? 1f,
            Window = new WindowPlacement(
                stored.WindowWidth ?? WindowPlacement.Default.Width,
                stored.WindowHeight ?? WindowPlacement.Default.Height,
                stored.WindowX,
                stored.WindowY),
        };
        settings.CopyFrom(loaded);
    }

    /// <summary>Writes the settings; a failure is logged and the previous file stays whole.</summary>
    public bool Save(PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!_canWrite)
        {
            return false;
        }

        var stored = new StoredSettings
        {
            MusicVolume = settings.MusicVolume,
            EffectsVolume = settings.EffectsVolume,
            ReduceCameraShake = settings.ReduceCameraShake,
            VSync = settings.VSync,
            DisplayMode = settings.DisplayMode,
            Msaa = settings.Msaa,
            RenderScale = settings.RenderScale,
            WindowWidth = settings.Window.Width,
            WindowHeight = settings.Window.Height,
            WindowX = settings.Window.X,
            WindowY = settings.Window.Y,
        };
        try
        {
            // A fresh temporary file each time: a link planted under a fixed name would be written through.
            FileReplacer.Write(Path, stream =>
            {
                JsonSerializer.Serialize(stream, stored, Json);
                stream.WriteByte((byte)'\n');
            });
            return true;
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            _log.Error($"Could not save the settings to {Path} ({ex.Message}); they hold for this session only.");
            return false;
        }
    }

    private static string? Parse(byte[] bytes, out StoredSettings stored)
    {
        stored = new StoredSettings();
        var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        try
        {
            var read = JsonSerializer.Deserialize<StoredSettings>(bytes.AsSpan(start), Json);
            if (read is null)
            {
                return "it holds null, not an object of settings";
            }

            stored = read;
            return null;
        }
        catch (JsonException ex)
        {
            return ex.Path is { Length: > 1 } at ? $"{ex.Path}: {FirstSentence(ex.Message)}" : FirstSentence(ex.Message);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException)
        {
            return $"not readable text: {ex.Message}";
        }
    }

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message : message[..end];
    }

    private void SetAside(string problem)
    {
        for (var n = 1; ; n++)
        {
            var aside = $"{Path}.corrupt-{n}";
            if (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Move(Path, aside, overwrite: false);
                _log.Warning($"The settings file {Path} was damaged ({problem}); kept it as {aside} and started from the default settings.");
            }
            catch (Exception ex) when (IsIoFailure(ex))
            {
                _canWrite = false;
                _log.Warning($"The settings file {Path} was damaged ({problem}) and could not be set aside ({ex.Message}); using the default settings without writing over it.");
            }

            return;
        }
    }

    private static bool IsIoFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException;

    [JsonSerializable(typeof(StoredSettings))]
    private sealed partial class StoredSettingsShape : JsonSerializerContext;

    private sealed class StoredSettings
    {
        public float? MusicVolume { get; set; }

        public float? EffectsVolume { get; set; }

        public bool? ReduceCameraShake { get; set; }

        public bool? VSync { get; set; }

        public DisplayMode? DisplayMode { get; set; }

        public bool? Msaa { get; set; }

        public float? RenderScale { get; set; }

        public int? WindowWidth { get; set; }

        public int? WindowHeight { get; set; }

        public int? WindowX { get; set; }

        public int? WindowY { get; set; }
    }
}
