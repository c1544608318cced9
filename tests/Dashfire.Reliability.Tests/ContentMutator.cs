/*
 * Takes the text of one content file and returns a damaged version with a short description of the
 * damage. Mutate chooses among three ways: swapping entries of the build list, editing raw
 * characters, or parsing the JSON and changing one node. The latter two can meet text they can't
 * handle, and then control falls through to another way, ending at MutateBytes, which accepts any
 * string. Every choice comes from the generator passed in, which the caller may share, so adding
 * or moving a draw changes all results after it.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dashfire.Engine.Services;

namespace Dashfire.Reliability.Tests;

/// <summary>
/// Breaks content files the ways hands, tools and hostile users do: cut or garbled bytes, values of
/// the wrong kind or size, missing and renamed keys, paths out of the folder or round in a circle,
/// deep nesting, and build lists in the wrong order. Seeded, so a failing case replays.
/// </summary>
internal sealed class ContentMutator(RandomGenerator random, IReadOnlyList<string> files)
{
    /// <summary>
    /// Comments and trailing commas are accepted so that files containing them still reach the tree
    /// instead of falling back to character edits. Text written back from the tree no longer has
    /// the comments.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly string[] Tokens = ["{", "}", "[", "]", ",", "\"", ":", "null", "1e999", "-0", "\\u0000", "/*", "\uFFFF", "\u202E", "\0", "\u00FF\u00FE"];

    /// <summary>Mutates <paramref name="text"/> of the file at <paramref name="path"/>; says what it did.</summary>
    public (string Text, string What) Mutate(string path, string text)
    {
        // The generator is asked only when the path is build.json, thanks to the short circuit. A
        // null from TryReorderBuildList leads on to the general ways below.
        if (path == "build.json" && random.Value < 0.5f && TryReorderBuildList(text) is { } reordered)
        {
            return (reordered, "reordered the build list");
        }

        return random.Value < 0.3f ? MutateBytes(text) : MutateTree(path, text);
    }

    private (string, string) MutateBytes(string text)
    {
        // The position may equal the length, so an insertion can land at the very end and empty
        // text gives 0. Cutting, removing or doubling there leaves the text unchanged.
        var at = random.Range(0, text.Length + 1);
        switch (random.Range(0, 5))
        {
            case 0:
                return (text[..at], $"cut at {at}");
            case 1:
                {
                    var length = random.Range(1, 40);
                    // The end is held to the text: at 90 of 100 characters, a length of 30 removes
                    // only 10.
                    var end = Math.Min(text.Length, at + length);
                    return (text.Remove(at, end - at), $"removed {end - at} chars at {at}");
                }

            case 2:
                {
                    var token = Tokens[random.Range(0, Tokens.Length)];
                    return (text.Insert(at, token), $"inserted {Escape(token)} at {at}");
                }

            case 3:
                {
                    var end = Math.Min(text.Length, at + random.Range(1, 200));
                    return (text.Insert(at, text[at..end]), $"doubled {end - at} chars at {at}");
                }

            default:
                {
                    if (text.Length == 0)
                    {
                        return (text, "nothing to flip");
                    }

                    // The drawn position may lie just past the last character, so it is pulled
                    // back by one.
                    var index = Math.Min(at, text.Length - 1);
                    // Only one of the lowest seven bits is flipped, so an ASCII character stays
                    // ASCII: bit 5 turns "a" (97) into "A" (65).
                    var flipped = (char)(text[index] ^ (1 << random.Range(0, 7)));
                    return (new StringBuilder(text) { [index] = flipped }.ToString(), $"flipped char {index}");
                }
        }
    }

    private (string, string) MutateTree(string path, string text)
    {
        JsonNode? root;
        var nodes = new List<JsonNode>();
        try
        {
            root = JsonNode.Parse(text, documentOptions: ReadOptions);
            if (root is not null)
            {
                // Collecting belongs inside the try: a JsonObject may build its properties only
                // when they are first read, so a duplicate key can throw here and not in Parse.
                Collect(root, nodes);
            }
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException)
        {
            // Already broken past what the tree can hold (a duplicate key, say): keep breaking bytes.
            return MutateBytes(text);
        }

        // Parse returns null for the bare literal null, which leaves no node to pick.
        if (root is null)
        {
            return MutateBytes(text);
        }

        // The root is in the list as well, so the list is never empty here. A root that is drawn
        // has no parent and ends in the last branch, which edits characters instead.
        var target = nodes[random.Range(0, nodes.Count)];
        string what;
        if (target.Parent is JsonObject owner && random.Value < 0.25f)
        {
            var key = target.GetPropertyName();
            if (random.Value < 0.5f)
            {
                owner.Remove(key);
                what = $"removed {target.GetPath()}";
            }
            else
            {
                // A node can have only one parent, so it must leave its old key before it is
                // assigned to the new one.
                owner.Remove(key);
                owner[key + "x"] = target;
                what = $"renamed {target.GetPath()}";
            }
        }
        else if (target.Parent is JsonArray list && random.Value < 0.2f)
        {
            // The copy is needed for the same reason, as the list already owns the target. It goes
            // to the end and not beside the target.
            list.Add(target.DeepClone());
            what = $"doubled {target.GetPath()}";
        }
        else if (target.Parent is { } parent)
        {
            var replacement = HostileValue(path);
            // The path is read while the target is still in the tree, since the assignment below
            // detaches it.
            var where = target.GetPath();
            if (parent is JsonObject parentObject)
            {
                parentObject[target.GetPropertyName()] = replacement;
            }
            else
            {
                var array = (JsonArray)parent;
                array[array.IndexOf(target)] = replacement;
            }

            what = $"set {where} to {Escape(Shorten(replacement?.ToJsonString() ?? "null"))}";
        }
        else
        {
            return MutateBytes(text);
        }

        return (root.ToJsonString(), what);
    }

    /// <summary>
    /// The values probe different limits: 1e308 is too large for a float, 2147483648 is one more
    /// than an int holds, and the file's own path makes it refer to itself. A C# null is written as
    /// JSON null.
    /// </summary>
    private JsonNode? HostileValue(string path) => random.Range(0, 18) switch
    {
        0 => JsonValue.Create(1e308),
        1 => JsonValue.Create(-1e308),
        2 => JsonValue.Create(2147483648L),
        3 => JsonValue.Create(-1),
        4 => JsonValue.Create(0),
        5 => JsonValue.Create(""),
        6 => JsonValue.Create(new string('w', random.Range(1, 100_000))),
        7 => Nest(random.Range(10, 200)),
        8 => new JsonObject(),
        9 => new JsonArray(),
        10 => null,
        11 => JsonValue.Create(true),
        12 => JsonValue.Create(path),
        13 => JsonValue.Create(files[random.Range(0, files.Count)]),
        14 => JsonValue.Create("../../../etc/passwd"),
        15 => JsonValue.Create("/dev/zero"),
        16 => new JsonArray(JsonValue.Create(float.MaxValue), JsonValue.Create(-1e-45), JsonValue.Create(3)),
        _ => JsonValue.Create("#ZZZZZZ\u202E"),
    };

    /// <summary>
    /// The result has one array more than depth, so Nest(2) is [[[]]]. The depths drawn, 10 to 199,
    /// lie on both sides of 64, the default reading limit of System.Text.Json.
    /// </summary>
    private static JsonNode Nest(int depth)
    {
        JsonNode node = new JsonArray();
        for (var i = 0; i < depth; i++)
        {
            node = new JsonArray(node);
        }

        return node;
    }

    /// <summary>
    /// Swaps two entries drawn at random, which may be the same one and then leaves the order
    /// alone. Gives null for text that isn't JSON, and when "scenes" isn't an array of at least two
    /// entries.
    /// </summary>
    private string? TryReorderBuildList(string text)
    {
        try
        {
            if (JsonNode.Parse(text, documentOptions: ReadOptions)?["scenes"] is not JsonArray scenes || scenes.Count < 2)
            {
                return null;
            }

            // The entries still belong to the parsed array, so copies go into the new one. The new
            // object holds "scenes" only; other keys of the file are dropped.
            var entries = scenes.Select(entry => entry?.DeepClone()).ToList();
            var from = random.Range(0, entries.Count);
            var to = random.Range(0, entries.Count);
            (entries[from], entries[to]) = (entries[to], entries[from]);
            return new JsonObject { ["scenes"] = new JsonArray([.. entries]) }.ToJsonString();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Adds the node before its children, so the root comes first. JSON nulls have no node object
    /// and are skipped, so they are never picked as a target.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj)
                {
                    if (child is not null)
                    {
                        Collect(child, into);
                    }
                }

                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    if (child is not null)
                    {
                        Collect(child, into);
                    }
                }

                break;
        }
    }

    /// <summary>
    /// The longest result is 40 characters: 37 of the text and three dots. It keeps a replacement
    /// of up to 99,999 characters out of the failure message.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

    /// <summary>
    /// Writing the text as a JSON string turns control characters into visible escapes, so a token
    /// such as a null character can be read in the report.
    /// </summary>
    private static string Escape(string text) => JsonSerializer.Serialize(text);
}
