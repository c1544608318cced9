/*
 * Checks the JSON schema generated from the registered components, which describes what content
 * files may contain. The first test walks the generated node tree in memory and follows its $ref
 * links by name; the second writes the schema to disk twice and compares the text. No scene is
 * loaded and no game runs.
 */
using System.Text.Json.Nodes;
using Dashfire.Engine.Content;

namespace Dashfire.Engine.Tests.Content;

public sealed class SchemaTests
{
    [Fact]
    public void Components_are_told_apart_by_type_and_their_designer_fields_are_typed()
    {
        var schema = SchemaGenerator.Generate(TestComponents.Registry(), [new TestMeshResolver()]);
        var definitions = schema["$defs"]!.AsObject();

        // The shared component definition lists the accepted type names, while each component:Name
        // definition below fixes its own type as a constant.
        var typeNames = definitions["component"]!["properties"]!["type"]!["enum"]!.AsArray().Select(n => n!.GetValue<string>());
        Assert.Contains("Runner", typeNames);
        // The two Marker classes go by their full names.
        Assert.Contains("Dashfire.Engine.Tests.Content.AlphaMarker+Marker", typeNames);
        // The short name would fit both classes, so it is not offered at all.
        Assert.DoesNotContain("Marker", typeNames);

        var runner = definitions["component:Runner"]!["properties"]!.AsObject();
        Assert.Equal("Runner", runner["type"]!["const"]!.GetValue<string>());
        Assert.Equal("number", runner["_speed"]!["type"]!.GetValue<string>());
        Assert.Equal("integer", runner["_lives"]!["type"]!.GetValue<string>());
        Assert.Equal(["Left", "Middle", "Right"], runner["_lane"]!["enum"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Equal("#/$defs/color", Ref(runner["_tint"]));
        Assert.Equal("#/$defs/euler", Ref(runner["_tilt"]));
        Assert.Equal("#/$defs/vector3", Ref(runner["_waypoints"]!["items"]));
        Assert.Equal("#/$defs/assetReference", Ref(runner["_mesh"]));
        // This member is not a designer field, so the schema must not offer it to content authors.
        Assert.False(runner.ContainsKey("_stepsTaken"));

        // The definition's name is taken from the reference by cutting off the prefix, so the test
        // does not depend on how the type is named. Lane is not in the required list, which agrees
        // with content that leaves it out.
        var preset = definitions[Ref(runner["_preset"])!["#/$defs/".Length..]]!;
        Assert.Equal(["Length", "Count"], preset["required"]!.AsArray().Select(n => n!.GetValue<string>()));

        var follower = definitions["component:Follower"]!["properties"]!.AsObject();
        Assert.Equal("#/$defs/gameObjectReference", Ref(follower["Target"]));
        Assert.Equal("#/$defs/transformReference", Ref(follower["Anchor"]));
        Assert.Equal("#/$defs/componentReference", Ref(follower["Feedback"]));

        var inherited = definitions["component:BaseSpeed"]!["properties"]!.AsObject();
        Assert.True(inherited.ContainsKey("_baseSpeed") && inherited.ContainsKey("_boost"));
    }

    [Fact]
    public void Write_makes_the_folder_and_writes_the_same_text_every_time()
    {
        using var folder = new ContentFolder();
        // The schema folder does not exist yet, as ContentFolder creates only its root, so Write
        // has to make it.
        var path = Path.Combine(folder.Root, "schema", "dashfire.schema.json");

        SchemaGenerator.Write(path, TestComponents.Registry());
        // Read before the second write, which replaces the file.
        var first = File.ReadAllText(path);
        SchemaGenerator.Write(path, TestComponents.Registry());

        Assert.Equal(first, File.ReadAllText(path));
        // Parse throws on text that is not valid JSON, so this also checks the syntax.
        Assert.NotNull(JsonNode.Parse(first));
    }

    /// <summary>
    /// Gives null when the node is missing or has no $ref, so a wrong schema shows up as a failed
    /// comparison and not as a null reference exception.
    /// </summary>
    private static string? Ref(JsonNode? node) => node?["$ref"]?.GetValue<string>();

}
