namespace Dashfire.Engine.Content;

/// <summary>
/// One fault in a content file: where it is (file, 1-based line and column, JSON path) and what is wrong.
/// Prints as <c>content/levels/level-03.json:12:7: $.objects[4].components[1]._spawnDelay: expected a number, got "fast"</c>.
/// A line of 0 means the fault belongs to the whole file (it is missing or unreadable).
/// </summary>
public sealed record ContentError(string File, int Line, int Column, string JsonPath, string Message)
{
    public override string ToString() => Line > 0
        ? $"{File}:{Line}:{Column}: {JsonPath}: {Message}"
        : $"{File}: {Message}";

    /// <summary>The errors one per line, as the log and the validate command show them.</summary>
    public static string Format(IEnumerable<ContentError> errors) => string.Join('\n', errors);
}
