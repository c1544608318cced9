/*
 * Holds one recorded run in memory and converts it to and from a text file. RunRecorder appends to
 * the frame list while the game runs, and RunReplayer walks the same list by index to feed the
 * input back and compare hashes. Write emits the header fields, then one array of values per
 * frame, and Read checks the format number before it turns those arrays back into frames. Values
 * in a frame are known only by position, so Write, ReadFrame and the column note in the file must
 * keep the same order.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Dashfire.Engine.Input;

namespace Dashfire.Engine.Replays;

/// <summary>One frame of a recorded run: its real length, the raw input the world saw, and the state hash after it.</summary>
public readonly record struct RecordedFrame(float DeltaSeconds, InputFrame Input, ulong StateHash);

/// <summary>
/// A recorded run: what it started from (the random seed, the build, the content's hash, the scene
/// and the stored level) and every frame's input and state hash. Stored as one JSON file, a frame
/// a line, so it stays readable and diffable.
/// </summary>
public sealed class RunRecording
{
    /// <summary>
    /// Read accepts only this exact number. Raise it when the frame columns change meaning, because
    /// a reorder that keeps the count would otherwise load without an error.
    /// </summary>
    public const int FormatVersion = 1;

    public int Seed { get; init; }

    /// <summary>The game build that recorded it (its assembly's version identifier).</summary>
    public string Build { get; init; } = "";

    /// <summary>The hash of every content file when the run was recorded.</summary>
    public string ContentHash { get; init; } = "";

    /// <summary>The scene the run started in; the build's first scene when null.</summary>
    public string? StartScene { get; init; }

    /// <summary>The stored level index the run started from; the default when null.</summary>
    public int? StoredLevelIndex { get; init; }

    public bool DeveloperKeys { get; init; }

    /// <summary>
    /// A frame's index here is its frame number in the log, in replay differences and in Read's
    /// error messages.
    /// </summary>
    public List<RecordedFrame> Frames { get; init; } = [];

    /// <summary>
    /// Leaves the writer open and unflushed; the caller owns it.
    /// </summary>
    public void Write(TextWriter writer)
    {
        // A culture with a decimal comma would write 0.5 as 0,5, which the frame array would read
        // as two values.
        var c = CultureInfo.InvariantCulture;
        writer.WriteLine("{");
        writer.WriteLine(string.Create(c, $"  \"format\": {FormatVersion},"));
        writer.WriteLine(string.Create(c, $"  \"seed\": {Seed},"));
        writer.WriteLine($"  \"build\": {JsonSerializer.Serialize(Build)},");
        writer.WriteLine($"  \"contentHash\": {JsonSerializer.Serialize(ContentHash)},");
        writer.WriteLine($"  \"startScene\": {(StartScene is null ? "null" : JsonSerializer.Serialize(StartScene))},");
        writer.WriteLine($"  \"storedLevelIndex\": {(StoredLevelIndex is { } index ? index.ToString(c) : "null")},");
        writer.WriteLine($"  \"developerKeys\": {(DeveloperKeys ? "true" : "false")},");
        // This line makes the file more than strict JSON; Read can parse it only because it skips
        // comments.
        writer.WriteLine("  // per frame: seconds, keys held, keys tapped, pad held, pad tapped, pointer x, y, held, tapped, stick x, y, window width, height, focused, state hash");
        writer.WriteLine("  \"frames\": [");
        for (var i = 0; i < Frames.Count; i++)
        {
            var (dt, f, hash) = Frames[i];
            var comma = i < Frames.Count - 1 ? "," : "";
            // The R format writes floats so that they parse back to the same value, which a replay
            // needs to reach the same state hashes. The hash is a quoted string of 16 hex digits,
            // so 255 is written as 00000000000000ff.
            writer.WriteLine(string.Create(c, $"    [{dt:R}, {f.KeysHeld}, {f.KeysTapped}, {f.PadHeld}, {f.PadTapped}, {f.Pointer.X:R}, {f.Pointer.Y:R}, {Bit(f.PointerHeld)}, {Bit(f.PointerTapped)}, {f.Stick.X:R}, {f.Stick.Y:R}, {f.ScreenSize.X:R}, {f.ScreenSize.Y:R}, {Bit(f.Focused)}, \"{hash:x16}\"]{comma}"));
        }

        writer.WriteLine("  ]");
        writer.WriteLine("}");
    }

    /// <summary>Reads a recording; a fault is an <see cref="InvalidDataException"/> naming the frame or field.</summary>
    public static RunRecording Read(string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"not a recording: {ex.Message}", ex);
        }

        // Elements are views into the document, so everything is turned into plain values and
        // strings before it is disposed.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("not a recording: expected an object.");
            }

            // Checked before the frames, so a file of another format is reported as such and not
            // as a broken frame.
            var format = Int(root, "format");
            if (format != FormatVersion)
            {
                throw new InvalidDataException($"format {format} is not one this game reads (it reads {FormatVersion}).");
            }

            var frames = new List<RecordedFrame>();
            if (!root.TryGetProperty("frames", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("$.frames: expected a list of frames.");
            }

            var n = 0;
            foreach (var frame in list.EnumerateArray())
            {
                frames.Add(ReadFrame(frame, n++));
            }

            // Of these header fields only the seed must be present. Missing texts become empty or
            // null, a missing level index becomes null, and developer keys count as off unless the
            // value is exactly true.
            return new RunRecording
            {
                Seed = Int(root, "seed"),
                Build = Text(root, "build") ?? "",
                ContentHash = Text(root, "contentHash") ?? "",
                StartScene = Text(root, "startScene"),
                StoredLevelIndex = root.TryGetProperty("storedLevelIndex", out var stored) && stored.ValueKind == JsonValueKind.Number ? stored.GetInt32() : null,
                DeveloperKeys = root.TryGetProperty("developerKeys", out var dev) && dev.ValueKind == JsonValueKind.True,
                Frames = frames,
            };
        }
    }

    private static RecordedFrame ReadFrame(JsonElement frame, int index)
    {
        // One length, thirteen input values and one hash: 1 + 13 + 1 = 15, at indexes 0 to 14.
        const int Fields = 15;
        if (frame.ValueKind != JsonValueKind.Array || frame.GetArrayLength() != Fields)
        {
            throw new InvalidDataException($"$.frames[{index}]: expected a list of {Fields} values.");
        }

        try
        {
            var v = frame.EnumerateArray().ToArray();
            var dt = v[0].GetSingle();
            // A number too large for a float, such as 1e39, can come back as infinity, so the sign
            // check alone would let it through. Zero is allowed.
            if (!float.IsFinite(dt) || dt < 0f)
            {
                // The catch filter below does not list this exception type, so the message reaches
                // the caller unwrapped.
                throw new InvalidDataException($"$.frames[{index}][0]: a frame's length must be a number of seconds, 0 or more.");
            }

            var input = new InputFrame(
                v[1].GetUInt64(),
                v[2].GetUInt64(),
                v[3].GetByte(),
                v[4].GetByte(),
                new Vector2(v[5].GetSingle(), v[6].GetSingle()),
                v[7].GetInt32() != 0,
                v[8].GetInt32() != 0,
                new Vector2(v[9].GetSingle(), v[10].GetSingle()),
                new Vector2(v[11].GetSingle(), v[12].GetSingle()),
                v[13].GetInt32() != 0);
            var hash = ulong.Parse(v[14].GetString() ?? "", NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return new RecordedFrame(dt, input, hash);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or OverflowException or ArgumentNullException)
        {
            // Gives conversion failures the frame's index: a value of the wrong JSON kind, a pad
            // value such as 300 that does not fit a byte, or a hash too long for 64 bits.
            throw new InvalidDataException($"$.frames[{index}]: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Missing, non-numeric, fractional and out-of-range values all end in the same exception; 1.5
    /// fails at TryGetInt32.
    /// </summary>
    private static int Int(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw new InvalidDataException($"$.{name}: expected a whole number.");

    /// <summary>
    /// Treats a missing field and one of another kind alike, as null, and leaves the default to the
    /// caller.
    /// </summary>
    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static int Bit(bool value) => value ? 1 : 0;
}
