namespace Dashfire.Engine.Content;

/// <summary>
/// One fault in a content file: where it is (file, 1-based line and column, JSON path) and what is wrong.
/// Prints as <c>content/levels/level-03.json:12:7: $.objects[4].components[1]._spawnDelay: expected a number, got "fast"</c>.
/// A line of 0 means the fault belongs to the whole file (it is missing or unreadable).
/// </summary>
public sealed record ContentError(string File, int Line, int Column, string JsonPath, string Message)
{
    /// <summary>The longest quoted value a message repeats whole; longer ones are cut.</summary>
    public const int MaxQuotedLength = 60;

    /// <summary>The longest path or message kept whole, once quoted values are cut.</summary>
    public const int MaxLength = 600;

    // Content can hold values of any length; a message only needs enough of one to find it.
    public string File { get; init; } = Shorten(File);

    public string JsonPath { get; init; } = Shorten(JsonPath);

    public string Message { get; init; } = Shorten(Message);

    public override string ToString() => Line > 0
        ? $"{File}:{Line}:{Column}: {JsonPath}: {Message}"
        : $"{File}: {Message}";

    /// <summary>The errors one per line, as the log and the validate command show them.</summary>
    public static string Format(IEnumerable<ContentError> errors) => string.Join('\n', errors);

    /// <summary>Cuts every quoted run over <see cref="MaxQuotedLength"/> and the whole text over <see cref="MaxLength"/>.</summary>
    public static string Shorten(string text)
    {
        if (text.Length <= MaxQuotedLength)
        {
            return text;
        }

        var builder = new System.Text.StringBuilder();
        var start = 0;
        while (start < text.Length)
        {
            var open = text.IndexOf('"', start);
            var close = open < 0 ? -1 : text.IndexOf('"', open + 1);
            if (close < 0)
            {
                builder.Append(text, start, text.Length - start);
                break;
            }

            builder.Append(text, start, open + 1 - start);
            var length = close - open - 1;
            if (length > MaxQuotedLength)
            {
                builder.Append(text, open + 1, MaxQuotedLength - 3).Append("...");
            }
            else
            {
                builder.Append(text, open + 1, length);
            }

            builder.Append('"');
            start = close + 1;
        }

        return builder.Length <= MaxLength
            ? builder.ToString()
            : $"{builder.ToString(0, MaxLength - 3)}... ({text.Length} characters in all)";
    }
}
