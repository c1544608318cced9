using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dashfire.Testing;

/// <summary>
/// Content folders for trying the autoplay bot: a copy of the shipped content whose build lists,
/// after the three technical scenes, only the fixture levels asked for. A fixture level is the
/// first shipped level with its chunk queue (and optionally its designed length) replaced; the
/// fixture levels and their chunk templates live in Fixtures/Autoplay beside this file.
/// </summary>
public static class AutoplayFixtures
{
    private const int TechnicalScenes = 3;

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    /// <summary>The folder of the fixture levels and templates.</summary>
    public static string Folder => Path.Combine(RepositoryPaths.Root, "tests", "Dashfire.Testing", "Fixtures", "Autoplay");

    /// <summary>A content folder whose levels are the named fixtures, in this order; dispose it to delete it.</summary>
    public static TempFolder CreateContent(params string[] levelNames)
    {
        var folder = new TempFolder();
        try
        {
            CopyTree(RepositoryPaths.Content, folder.FullPath);
            CopyTree(Path.Combine(Folder, "templates"), Path.Combine(folder.FullPath, "templates"));
            var fixtures = Read(Path.Combine(Folder, "levels.json"))["levels"]!.AsArray();
            var build = Read(Path.Combine(RepositoryPaths.Content, "build.json"));
            var scenes = build["scenes"]!.AsArray();
            var kept = new JsonArray([.. scenes.Take(TechnicalScenes).Select(static scene => scene!.DeepClone())]);
            foreach (var name in levelNames)
            {
                var fixture = fixtures.FirstOrDefault(level => (string?)level!["name"] == name)
                    ?? throw new ArgumentException($"No fixture level is named \"{name}\" in {Folder}/levels.json.", nameof(levelNames));
                var file = $"levels/fixture-{name.Replace(' ', '-').ToLowerInvariant()}.json";
                File.WriteAllText(Path.Combine(folder.FullPath, file), MakeLevel(scenes, fixture!).ToJsonString(WriteOptions));
                kept.Add(new JsonObject { ["name"] = name, ["file"] = file });
            }

            build["scenes"] = kept;
            File.WriteAllText(Path.Combine(folder.FullPath, "build.json"), build.ToJsonString(WriteOptions));
            return folder;
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    // The first shipped level, renamed, running the fixture's queue.
    private static JsonNode MakeLevel(JsonArray shippedScenes, JsonNode fixture)
    {
        var firstLevel = (string)shippedScenes[TechnicalScenes]!["file"]!;
        var level = Read(Path.Combine(RepositoryPaths.Content, firstLevel));
        level["name"] = (string)fixture["name"]!;
        var components = level["objects"]!.AsArray().SelectMany(static o => o!["components"]?.AsArray() ?? []).ToList();
        var generator = components.Single(static c => (string?)c!["type"] == "ChunksGenerator")!;
        generator["_spawnFromQueue"] = true;
        generator["_chunksSpawnQueueForThisScene"] = new JsonArray([.. fixture["queue"]!.AsArray().Select(static path => new JsonObject { ["template"] = (string)path! })]);
        if (fixture["designedSeconds"] is { } designed)
        {
            components.Single(static c => (string?)c!["type"] == "Level")!["_designedSeconds"] = designed.DeepClone();
        }

        return level;
    }

    private static JsonNode Read(string path) =>
        JsonNode.Parse(File.ReadAllText(path), documentOptions: ReadOptions)
        ?? throw new InvalidOperationException($"{path} is empty.");

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
