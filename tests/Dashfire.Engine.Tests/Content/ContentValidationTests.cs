/*
 * Checks that faults in content are collected and returned as errors with a file and a JSON path,
 * so one run can show them all. Each test writes its own small content folder and calls the
 * library directly, with no game involved. Between them they cover validation of a whole folder,
 * loading of the build list, and input that is missing altogether.
 */
using Dashfire.Engine.Content;

namespace Dashfire.Engine.Tests.Content;

public sealed class ContentValidationTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Validation_reports_every_fault_of_every_file_and_skips_the_schema()
    {
        // Faults are spread over four files: a repeated scene name and a missing file in the build
        // list, two wrong field types in a scene, one in a template, and a root file of no known
        // kind. The splash scene and the jump effect are valid and must add nothing, and neither
        // may the files under schema and .vscode.
        _folder
            .Write("build.json", """
                { "scenes": [
                  { "name": "Splash", "file": "scenes/splash.json" },
                  { "name": "Level 1", "file": "scenes/level-01.json" },
                  { "name": "Level 1", "file": "scenes/missing.json" }
                ] }
                """)
            .Write("scenes/splash.json", """{ "name": "Splash", "objects": [{ "name": "Logo" }] }""")
            .Write("scenes/level-01.json", """
                { "name": "Level 1", "objects": [
                  { "name": "Player", "components": [{ "type": "Runner", "_speed": "fast", "_lives": 1.5 }] },
                  { "instance": "templates/chunk.json" }
                ] }
                """)
            .Write("templates/chunk.json", """{ "root": { "name": "Chunk", "components": [{ "type": "Ticker", "Step": "two" }] } }""")
            .Write("effects/jump.json", """{ "root": { "name": "Jump", "components": [{ "type": "Flash", "_cue": "jump" }] } }""")
            .Write("notes.json", """{ "todo": [] }""")
            .Write("schema/dashfire.schema.json", """{ "not": "a scene" }""")
            .Write(".vscode/settings.json", """{ "editor": true }""");

        var errors = _folder.Library.ValidateAll();

        // The chunk's fault is reported once, though both the scene and the template itself contain it.
        Assert.Equal(
            [
                ("build.json", "$.scenes[2].name"),
                ("build.json", "$.scenes[2].file"),
                ("notes.json", "$"),
                // The placed template is built before the scene's fields are set.
                ("templates/chunk.json", "$.root.components[0].Step"),
                ("scenes/level-01.json", "$.objects[0].components[0]._speed"),
                ("scenes/level-01.json", "$.objects[0].components[0]._lives"),
            ],
            errors.Select(e => (e.File[(_folder.Display(string.Empty).Length)..], e.JsonPath)));
    }

    [Fact]
    public void The_build_list_keeps_every_entry_in_place_so_build_indices_match_the_file()
    {
        _folder
            .Write("build.json", """
                {
                  "$schema": "schema/dashfire.schema.json",
                  "scenes": [
                    { "name": "Splash", "file": "scenes/splash.json" },
                    { "file": "scenes/nameless.json" },
                    { "name": "Level 1", "file": "scenes/level-01.json" }
                  ]
                }
                """)
            .Write("scenes/splash.json", """{ "name": "Splash", "objects": [] }""")
            .Write("scenes/nameless.json", """{ "name": "Nameless", "objects": [] }""")
            .Write("scenes/level-01.json", """{ "name": "Level 1", "objects": [] }""");

        var result = _folder.Library.LoadBuildList();

        var error = Assert.Single(result.Errors);
        // A missing property has no path of its own, so the error points at the entry that lacks
        // it.
        Assert.Equal(("$.scenes[1]", "a build list entry needs a \"name\""), (error.JsonPath, error.Message));
        Assert.Equal(3, result.BuildList.Count);
        // Dropping the nameless entry would move Level 1 from index 2 to 1, and anything loading
        // scenes by build index would get the wrong one.
        Assert.Equal(2, result.BuildList.IndexOf("Level 1"));
        Assert.Equal("scenes/level-01.json", Assert.IsType<ContentSceneSource>(result.BuildList[2]).File);
        // A fault in one entry does not stop the others from being built.
        Assert.True(result.BuildList[2].Build().IsSuccess);
    }

    [Fact]
    public void A_missing_build_list_or_content_folder_is_reported_not_thrown()
    {
        var missing = new ContentLibrary(Path.Combine(_folder.Root, "nowhere"), TestComponents.Registry());

        // The folder exists here but is empty, so just the build list is missing. The second
        // library points at a folder that was never created, and validation then gives that one
        // error.
        Assert.Equal("file not found", Assert.Single(_folder.Library.LoadBuildList().Errors).Message);
        Assert.Equal("the content folder does not exist", Assert.Single(missing.ValidateAll()).Message);
    }
}
