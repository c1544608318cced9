/*
 * Turns the bytes of a JSON file into a tree of nodes and turns byte offsets in that file into
 * line and column for error reports. Parse indexes the line starts first, then lets the nested
 * Parser walk a Utf8JsonReader recursively. Its progress fields outlive an exception, so the catch
 * blocks can still say where reading stopped. Node offsets count from the first byte after a byte
 * order mark, while line starts count from the beginning of the array; Position joins the two by
 * adding the start.
 */
using System.Text;
using System.Text.Json;

namespace Dashfire.Engine.Content;

/// <summary>
/// A parsed content file: its tree of positioned nodes and what it takes to turn a node's byte offset
/// into a line and column. Comments and trailing commas are allowed.
/// </summary>
internal sealed class ContentDocument
{
    /// <summary>
    /// MaxDepth stays at the reader's default of 64, so deeper nesting ends as a JsonException and
    /// ReadValue's recursion is bounded.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The caller's array itself, not a copy: changing it after parsing would shift the columns
    /// reported later.
    /// </summary>
    private readonly byte[] _bytes;
    private readonly int _start;
    /// <summary>
    /// Ascending array indexes, one per line; the first equals the start, so the list is never
    /// empty.
    /// </summary>
    private readonly List<int> _lineStarts;

    private ContentDocument(string relativePath, string file, byte[] bytes, int start, List<int> lineStarts, ContentNode root)
    {
        RelativePath = relativePath;
        File = file;
        _bytes = bytes;
        _start = start;
        _lineStarts = lineStarts;
        Root = root;
    }

    /// <summary>The path inside the content folder, such as <c>scenes/level-01.json</c>.</summary>
    public string RelativePath { get; }

    /// <summary>The path as messages show it, such as <c>content/scenes/level-01.json</c>.</summary>
    public string File { get; }

    /// <summary>
    /// Can be a value of any kind, a bare number included, so callers check the kind before relying
    /// on properties.
    /// </summary>
    public ContentNode Root { get; }

    /// <summary>A fault at a value, or with <paramref name="atKey"/> at the property name in front of it.</summary>
    public ContentError ErrorAt(ContentNode node, string message, bool atKey = false)
    {
        // The root and array items have a key offset equal to their own, so asking for the key is
        // harmless there.
        var (line, column) = Position(atKey ? node.KeyOffset : node.Offset);
        return new ContentError(File, line, column, node.Path, message);
    }

    /// <summary>Parses a file's bytes; malformed JSON gives null and one error at the place the reader stopped.</summary>
    public static ContentDocument? Parse(string relativePath, string file, byte[] bytes, Action<ContentError> report)
    {
        // Editors on some systems write a byte order mark; the reader does not expect one.
        var start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        var lineStarts = IndexLines(bytes, start);
        var parser = new Parser();
        var reader = new Utf8JsonReader(bytes.AsSpan(start), ReaderOptions);
        try
        {
            // Empty input throws here, because the reader was given the whole file as its final
            // block.
            reader.Read();
            var root = parser.ReadValue(ref reader, null, null, 0, 0);
            // Anything after the root value makes the reader throw.
            reader.Read();
            // Duplicates are reported but do not fail the parse: the document is still returned,
            // holding the first value of each name.
            foreach (var duplicate in parser.Duplicates)
            {
                report(WithPosition(file, lineStarts, bytes, start, duplicate.KeyOffset, duplicate.Path, $"duplicate property \"{duplicate.Key}\""));
            }

            return new ContentDocument(relativePath, file, bytes, start, lineStarts, root);
        }
        catch (InvalidOperationException exception) when (exception.InnerException is DecoderFallbackException)
        {
            // Decoding happens only in GetString, after the parser has stored the token's offset,
            // so that offset marks the bad string.
            report(WithPosition(file, lineStarts, bytes, start, parser.TokenOffset, parser.OpenPath, "malformed text: the string is not valid UTF-8"));
            return null;
        }
        catch (JsonException exception)
        {
            var line = (int)(exception.LineNumber ?? 0);
            var byteInLine = (int)(exception.BytePositionInLine ?? 0);
            var offset = line < lineStarts.Count ? lineStarts[line] - start + byteInLine : bytes.Length - start;
            report(WithPosition(file, lineStarts, bytes, start, offset, parser.OpenPath, $"malformed JSON: {ReaderMessage(exception)}"));
            return null;
        }
    }

    private (int Line, int Column) Position(int offset) => Position(_lineStarts, _bytes, _start, offset);

    private static ContentError WithPosition(string file, List<int> lineStarts, byte[] bytes, int start, int offset, string path, string message)
    {
        var (line, column) = Position(lineStarts, bytes, start, offset);
        return new ContentError(file, line, column, path, message);
    }

    private static (int Line, int Column) Position(List<int> lineStarts, byte[] bytes, int start, int offset)
    {
        // The upper bound is the length itself, so an error at the end of the file still gets a
        // position and the column loop stays inside the array.
        var absolute = Math.Clamp(start + offset, start, bytes.Length);
        var line = lineStarts.BinarySearch(absolute);
        if (line < 0)
        {
            // A miss returns the complement of the next larger entry's index, and the line is the
            // one before it. With starts 0, 10 and 25, index 12 gives ~2, so line becomes 1, shown
            // as 2. The clamp keeps this from going below zero.
            line = ~line - 1;
        }

        // Columns count characters, not bytes: skip UTF-8 continuation bytes.
        var column = 1;
        for (var i = lineStarts[line]; i < absolute; i++)
        {
            if ((bytes[i] & 0xC0) != 0x80)
            {
                column++;
            }
        }

        return (line + 1, column);
    }

    private static List<int> IndexLines(byte[] bytes, int start)
    {
        var starts = new List<int> { start };
        for (var i = start; i < bytes.Length; i++)
        {
            // Only the line feed ends a line, so a carriage return before it counts as that line's
            // last character.
            if (bytes[i] == (byte)'\n')
            {
                starts.Add(i + 1);
            }
        }

        return starts;
    }

    // The reader appends its own position ("LineNumber: 2 | BytePositionInLine: 7."); ours replaces it.
    private static string ReaderMessage(JsonException exception)
    {
        var message = exception.Message;
        // The reader's numbers count from zero and would disagree with the 1-based position in the
        // error. Without the marker the whole message is kept.
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd();
    }

    private sealed class Parser
    {
        /// <summary>
        /// Nothing resets this when an exception passes through, so it still names a container
        /// after the throw.
        /// </summary>
        private ContentNode? _open;
        private string? _pendingKey;

        public List<ContentNode> Duplicates { get; } = [];

        /// <summary>Byte offset of the token being read.</summary>
        public int TokenOffset { get; private set; }

        /// <summary>Where the reader was when it stopped: the innermost open value and the property being read.</summary>
        public string OpenPath
        {
            get
            {
                var path = _open?.Path ?? "$";
                return _pendingKey is null ? path : $"{path}.{_pendingKey}";
            }
        }

        /// <summary>
        /// Expects the reader on the value's first token and leaves it on the last one, the closing
        /// bracket for a container. The reader is a struct, so without ref the caller would not see
        /// it advance.
        /// </summary>
        public ContentNode ReadValue(ref Utf8JsonReader reader, ContentNode? parent, string? key, int keyOffset, int index)
        {
            var offset = (int)reader.TokenStartIndex;
            TokenOffset = offset;
            if (parent is null)
            {
                keyOffset = offset;
            }

            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    {
                        var node = new ContentNode(ContentNodeKind.Object, offset, parent, key, keyOffset, index);
                        var keys = new HashSet<string>(StringComparer.Ordinal);
                        _open = node;
                        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                        {
                            var nameOffset = (int)reader.TokenStartIndex;
                            // Set before GetString, which throws on a name that is not valid
                            // UTF-8.
                            TokenOffset = nameOffset;
                            var name = reader.GetString()!;
                            _pendingKey = name;
                            reader.Read();
                            var child = ReadValue(ref reader, node, name, nameOffset, 0);
                            // A nested container leaves itself as the open one, so the parent is
                            // put back after each child.
                            _open = node;
                            _pendingKey = null;
                            if (keys.Add(name))
                            {
                                node.Add(child);
                            }
                            else
                            {
                                // The child stays out of the parent's children but keeps its
                                // parent link, so its path still resolves for the report.
                                Duplicates.Add(child);
                            }
                        }

                        return node;
                    }

                case JsonTokenType.StartArray:
                    {
                        var node = new ContentNode(ContentNodeKind.Array, offset, parent, key, keyOffset, index);
                        _open = node;
                        var i = 0;
                        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        {
                            node.Add(ReadValue(ref reader, node, null, (int)reader.TokenStartIndex, i++));
                            _open = node;
                        }

                        return node;
                    }

                case JsonTokenType.String:
                    return new ContentNode(ContentNodeKind.String, offset, parent, key, keyOffset, index, reader.GetString());
                case JsonTokenType.Number:
                    // Keeps the digits as written, so 1.50 stays 1.50 and no precision is lost
                    // before the target type is known.
                    return new ContentNode(ContentNodeKind.Number, offset, parent, key, keyOffset, index, Encoding.UTF8.GetString(reader.ValueSpan));
                case JsonTokenType.True:
                    return new ContentNode(ContentNodeKind.True, offset, parent, key, keyOffset, index);
                case JsonTokenType.False:
                    return new ContentNode(ContentNodeKind.False, offset, parent, key, keyOffset, index);
                default:
                    return new ContentNode(ContentNodeKind.Null, offset, parent, key, keyOffset, index);
            }
        }
    }
}
