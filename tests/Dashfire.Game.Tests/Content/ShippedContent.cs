using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>A test game over the content the game ships with, bound to the level flow.</summary>
internal static class ShippedContent
{
    // The weighted pool of a level that draws its track at random; no shipped level does, so the
    // random fixture lays it into a copy of the first level.
    private const string RandomPool = """
        "_spawnFromQueue": false,
                  "_chunkPrefabs": [
                    { "_chunkPrefab": { "template": "templates/chunks/start.json" }, "_canBeFirst": true, "_spawnChance": 0 },
                    { "_chunkPrefab": { "template": "templates/chunks/meadow.json" }, "_canBeFirst": false, "_spawnChance": 3 },
                    { "_chunkPrefab": { "template": "templates/chunks/towers.json" }, "_canBeFirst": false, "_spawnChance": 2 },
                    { "_chunkPrefab": { "template": "templates/chunks/narrows.json" }, "_canBeFirst": false, "_spawnChance": 2 },
                    { "_chunkPrefab": { "template": "templates/chunks/bend-left.json" }, "_canBeFirst": false, "_spawnChance": 1.5 },
                    { "_chunkPrefab": { "template": "templates/chunks/bend-right.json" }, "_canBeFirst": false, "_spawnChance": 1.5 },
                    { "_chunkPrefab": { "template": "templates/chunks/bridge.json" }, "_canBeFirst": false, "_spawnChance": 1.5 },
                    { "_chunkPrefab": { "template": "templates/chunks/gap.json" }, "_canBeFirst": false, "_spawnChance": 1 },
                    { "_chunkPrefab": { "template": "templates/chunks/ramp.json" }, "_canBeFirst": false, "_spawnChance": 1 },
                    { "_chunkPrefab": { "template": "templates/chunks/stones.json" }, "_canBeFirst": false, "_spawnChance": 1 },
                    { "_chunkPrefab": { "template": "templates/chunks/speed-strip.json" }, "_canBeFirst": false, "_spawnChance": 1 },
                    { "_chunkPrefab": { "template": "templates/chunks/fight-3.json" }, "_canBeFirst": false, "_spawnChance": 0.6 },
                    { "_chunkPrefab": { "template": "templates/chunks/finish.json" }, "_canBeFirst": false, "_spawnChance": 0.5 },
                  ],
        """;

    public static TestGame CreateGame(int seed = 12345) => CreateGame(RepositoryPaths.Content, seed);

    /// <summary>
    /// A copy of the shipped content whose "Level 1" draws weighted random chunks instead of playing
    /// its queue; the copy lives in <paramref name="folder"/>.
    /// </summary>
    public static TestGame CreateRandomLevelGame(TempFolder folder, int seed = 12345)
    {
        var content = folder.PathOf("content");
        foreach (var file in Directory.EnumerateFiles(RepositoryPaths.Content, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(RepositoryPaths.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        var level = Path.Combine(content, "levels", "level-01.json");
        var text = File.ReadAllText(level);
        Assert.Contains("\"_spawnFromQueue\": true,", text);
        File.WriteAllText(level, text.Replace("\"_spawnFromQueue\": true,", RandomPool, StringComparison.Ordinal));
        return CreateGame(content, seed);
    }

    /// <summary>The same over another content folder (a changed copy of the shipped one).</summary>
    public static TestGame CreateGame(string contentFolder, int seed = 12345)
    {
        var game = new TestGame(seed);
        var library = DashfireGame.CreateContentLibrary(contentFolder, GameSounds.CreateBank());
        var (buildList, errors) = library.LoadBuildList();
        Assert.Empty(errors);
        for (var i = 0; i < buildList.Count; i++)
        {
            game.AddScene(buildList[i]);
        }

        ScenesManager.Bind(game.World);
        return game;
    }
}
