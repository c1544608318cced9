/*
 * Copies the content folder's JSON files into a temporary folder for each test case, then damages
 * and reloads one file per round. The constructor lists the files that may be damaged; the test
 * picks one, has Mutate change its parsed tree one to three times, writes it, loads it as a scene
 * or a template, and puts the original text back. Each random choice comes from one seeded Random,
 * so a seed replays the same rounds as long as the content is unchanged. One content library
 * serves all rounds of a seed.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Dashfire.Engine.Audio;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>
/// A seeded mutator over the shipped files: each round changes a few values of one file (a wrong
/// kind of value, a number past any limit, a path to nowhere, a key removed or doubled) and loads
/// it through the binder. Whatever the file says, loading gives a result or faults, never an exception.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    private const int Rounds = 400;

    /// <summary>
    /// The shipped text is parsed outside the try block, so without these options a comment or
    /// trailing comma in it would end the test with a parser exception.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly TempFolder _content = new();
    private readonly List<string> _files = [];

    public ContentFuzzTests()
    {
        foreach (var file in Directory.EnumerateFiles(RepositoryPaths.Content, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(RepositoryPaths.Content, file).Replace('\\', '/');
            var target = _content.PathOf(relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
            // Schemas and build.json are copied but never damaged. The prefix test relies on the
            // forward slashes made above.
            if (!relative.StartsWith("schema/", StringComparison.Ordinal) && relative != "build.json")
            {
                _files.Add(relative);
            }
        }

        // Directory enumeration promises no order; without the sort, a seed could pick different
        // files on another machine.
        _files.Sort(StringComparer.Ordinal);
    }

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Mutated_content_loads_or_reports_faults_and_never_throws(int seed)
    {
        var random = new Random(seed);
        var library = DashfireGame.CreateContentLibrary(_content.FullPath, new SoundBank());
        for (var round = 0; round < Rounds; round++)
        {
            var file = _files[random.Next(_files.Count)];
            var path = _content.PathOf(file);
            var original = File.ReadAllText(path);
            var root = JsonNode.Parse(original, documentOptions: ReadOptions)!;
            var mutations = 1 + random.Next(3);
            for (var i = 0; i < mutations; i++)
            {
                root = Mutate(root, random);
            }

            File.WriteAllText(path, root.ToJsonString());
            try
            {
                // The damaged tree decides the loader: a scene whose "objects" key was removed is
                // loaded as a template.
                var errors = root is JsonObject scene && scene.ContainsKey("objects")
                    ? library.LoadScene(file).Errors
                    : library.LoadTemplate(file).Errors;
                Assert.All(errors, e => Assert.StartsWith("$", e.JsonPath, StringComparison.Ordinal));
            }
            catch (Exception exception) when (exception is not Xunit.Sdk.XunitException)
            {
                // Failed assertions pass the filter above with their own message; any other
                // exception is reported with what is needed to replay it.
                Assert.Fail($"seed {seed}, round {round}, {file}: loading threw {exception}\n{root.ToJsonString()}");
            }
            finally
            {
                // Restoring the text keeps damage from piling up, so a failure depends on one file
                // only.
                File.WriteAllText(path, original);
            }
        }
    }

    // Replaces one node of the tree, found by a random walk from the root, or changes its parent.
    private static JsonNode Mutate(JsonNode root, Random random)
    {
        var node = root;
        var depth = random.Next(1, 12);
        for (var i = 0; i < depth; i++)
        {
            // A JSON null is a C# null here, with no Parent to change it through, so the walk
            // skips it.
            var children = node switch
            {
                JsonObject obj => obj.Select(p => p.Value).Where(v => v is not null).ToList(),
                JsonArray array => array.Where(v => v is not null).ToList(),
                _ => [],
            };
            if (children.Count == 0)
            {
                break;
            }

            node = children[random.Next(children.Count)]!;
        }

        // Only a root without non-null children ends the walk here, and it has no parent to edit.
        if (node == root)
        {
            return root;
        }

        var parent = node.Parent!;
        // A guard that fails falls to the default: under an object, 0 removes the key and 1, 2 and
        // 3 replace the value; under an array, 1 appends a copy and the rest replace.
        switch (random.Next(4))
        {
            case 0 when parent is JsonObject obj:
                obj.Remove(node.GetPropertyName());
                break;
            case 1 when parent is JsonArray array:
                array.Add(node.DeepClone());
                break;
            default:
                node.ReplaceWith(RandomValue(random));
                break;
        }

        return root;
    }

    /// <summary>
    /// Builds a new node on each call, since a node can have only one parent. 1e39 is a valid
    /// double but lies beyond the float range, about 3.4e38.
    /// </summary>
    private static JsonNode? RandomValue(Random random) => random.Next(14) switch
    {
        0 => null,
        1 => JsonValue.Create(-random.Next(1, 100_000)),
        2 => JsonValue.Create(1e39),
        3 => JsonValue.Create(random.NextDouble() * 720 - 360),
        4 => JsonValue.Create(string.Empty),
        5 => JsonValue.Create("templates/nowhere.json"),
        6 => JsonValue.Create("../outside.png"),
        7 => JsonValue.Create(random.Next(2) == 0),
        8 => new JsonArray(),
        9 => new JsonObject(),
        10 => new JsonObject { ["object"] = "Nowhere/At/All" },
        11 => new JsonObject { ["template"] = "templates/player.json", ["component"] = "Player" },
        12 => new JsonObject { ["effect"] = "effects/fader-cover.json" },
        _ => new JsonArray(JsonValue.Create(1), JsonValue.Create("x"), null),
    };
}
