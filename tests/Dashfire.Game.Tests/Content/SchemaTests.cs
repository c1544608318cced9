using Dashfire.Engine.Content;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

public sealed class SchemaTests
{
    private const string CommittedSchema = "content/schema/dashfire.schema.json";

    /// <summary>
    /// Fails when a component's designer fields changed but the schema was not written again. To
    /// rewrite it, run the tests with DASHFIRE_WRITE_SCHEMA=1.
    /// </summary>
    [Fact]
    public void The_committed_schema_is_the_one_the_game_components_give()
    {
        var path = Path.Combine(RepositoryPaths.Root, CommittedSchema);
        var registry = DashfireGame.CreateComponentRegistry();
        var resolvers = DashfireGame.CreateAssetResolvers(GameSounds.CreateBank());
        if (Environment.GetEnvironmentVariable("DASHFIRE_WRITE_SCHEMA") == "1")
        {
            SchemaGenerator.Write(path, registry, resolvers);
        }

        Assert.True(File.Exists(path), $"{CommittedSchema} is missing; run the tests with DASHFIRE_WRITE_SCHEMA=1 to write it.");
        Assert.Equal(SchemaGenerator.GenerateText(registry, resolvers), File.ReadAllText(path).ReplaceLineEndings("\n"));
    }
}
