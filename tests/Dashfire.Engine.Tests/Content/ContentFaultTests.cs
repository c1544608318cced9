/*
 * Checks the wording, position and order of the errors that the content library reports for bad
 * scene files. The Faults table drives the main theory: Scene wraps a fixture's object in a small
 * level, FindMarker works out the expected file, line and column from the marked text, and the
 * files are written without the marker and loaded. The other tests cover the printed form of an
 * error, several faults in one file, tolerated JSON extras, invalid bytes and bad paths. Every
 * file goes into a ContentFolder owned by the test instance.
 */
using Dashfire.Engine.Content;

namespace Dashfire.Engine.Tests.Content;

/// <summary>
/// Each fixture holds one fault; ⟦ marks the character the message must point at (it is removed
/// before the file is written). Every load must give exactly that one message.
/// </summary>
public sealed class ContentFaultTests : IDisposable
{
    /// <summary>
    /// Whatever stands before the marker keeps its position when the marker is removed, so a
    /// position measured in the marked text also holds for the file on disk.
    /// </summary>
    private const char Marker = '⟦';
    private const string SceneFile = "scenes/level.json";

    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Player is the JSON text of the level's first object, which is why paths into the scene start
    /// with $.objects[0]. Message is a fragment that the real message must contain, not the whole
    /// of it. OtherFiles are written next to the scene, and one of them may hold the marker in
    /// place of Player.
    /// </summary>
    public sealed record Fault(string Name, string Player, string JsonPath, string Message, params (string File, string Text)[] OtherFiles)
    {
        /// <summary>
        /// A record would otherwise print all its properties, whole JSON texts included, wherever a
        /// test runner shows the argument.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The marker's place follows the kind of fault. A bad value is marked at the value, an unknown
    /// or duplicate property at its name, and a missing property at the opening brace of the object
    /// that lacks it. List items and vector parts are marked one by one: in [1, -0.5, 1] the fault
    /// is at Size[1]. When the fault lies in a placed template, the marker sits in that file and
    /// the path starts at $.root, because paths are relative to the file named in the error. Each
    /// fixture must contain exactly one fault, or the theory's Assert.Single fails.
    /// </summary>
    public static TheoryData<Fault> Faults => new(
        new Fault(
            "negative count",
            """{ "name": "Player", "components": [{ "type": "Limited", "Count": ⟦-3 }] }""",
            "$.objects[0].components[0].Count",
            "expected an integer of at least 0, got -3"),
        new Fault(
            "angle out of range",
            """{ "name": "Player", "components": [{ "type": "Limited", "Angle": ⟦9000 }] }""",
            "$.objects[0].components[0].Angle",
            "expected a number from 0 to 180, got 9000"),
        new Fault(
            "negative part of a vector",
            """{ "name": "Player", "components": [{ "type": "Limited", "Size": [1, ⟦-0.5, 1] }] }""",
            "$.objects[0].components[0].Size[1]",
            "expected a number of at least 0, got -0.5"),
        new Fault(
            "negative item of a list",
            """{ "name": "Player", "components": [{ "type": "Limited", "Delays": [0.5, ⟦-1] }] }""",
            "$.objects[0].components[0].Delays[1]",
            "expected a number of at least 0, got -1"),
        new Fault(
            "missing texture",
            """{ "name": "Player", "components": [{ "type": "Limited", "Texture": ⟦"textures/missing.png" }] }""",
            "$.objects[0].components[0].Texture",
            "texture file \"textures/missing.png\" not found in the content folder"),
        new Fault(
            "a font where a texture belongs",
            """{ "name": "Player", "components": [{ "type": "Limited", "Texture": ⟦"fonts/Sans.ttf" }] }""",
            "$.objects[0].components[0].Texture",
            "\"fonts/Sans.ttf\" is a font, not a texture",
            ("fonts/Sans.ttf", "not really a font")),
        new Fault(
            "a texture where a font belongs",
            """{ "name": "Player", "components": [{ "type": "Limited", "Font": ⟦"textures/sky.png" }] }""",
            "$.objects[0].components[0].Font",
            "\"textures/sky.png\" is a texture, not a font",
            ("textures/sky.png", "not really an image")),
        new Fault(
            "unknown sprite",
            """{ "name": "Player", "components": [{ "type": "Limited", "Sprite": ⟦"coyn" }] }""",
            "$.objects[0].components[0].Sprite",
            "unknown sprite \"coyn\""),
        new Fault(
            "missing template named by path",
            """{ "name": "Player", "components": [{ "type": "Limited", "Spawn": ⟦"templates/missing.json" }] }""",
            "$.objects[0].components[0].Spawn",
            "template file \"templates/missing.json\" not found in the content folder"),
        new Fault(
            "missing effect set in a list",
            """{ "name": "Player", "components": [{ "type": "Limited", "Effects": [⟦"effects/missing.json"] }] }""",
            "$.objects[0].components[0].Effects[0]",
            "template file \"effects/missing.json\" not found in the content folder"),
        new Fault(
            "empty text where text is needed",
            """{ "name": "Player", "components": [{ "type": "Titled", "Title": ⟦"" }] }""",
            "$.objects[0].components[0].Title",
            "expected a non-empty string, got \"\""),
        new Fault(
            "a needed field left out",
            """{ "name": "Player", "components": [⟦{ "type": "Titled" }] }""",
            "$.objects[0].components[0]",
            "Titled needs \"Title\""),
        new Fault(
            "a method binding naming no method",
            """{ "name": "Player", "components": [{ "type": "Door" }, { "type": "Doorbell", "Bindings": [{ "Target": { "object": "Player" }, "Method": ⟦"Opne" }] }] }""",
            "$.objects[0].components[1].Bindings[0].Method",
            "Door on \"Player\" has no public method Opne() without parameters to call (did you mean \"Open\"?)"),
        new Fault(
            "a method binding with no target",
            """{ "name": "Player", "components": [{ "type": "Doorbell", "Bindings": [{ "Target": ⟦null, "Method": "Open" }] }] }""",
            "$.objects[0].components[0].Bindings[0].Target",
            "expected a value here, got null"),
        new Fault(
            "unknown component",
            """{ "name": "Player", "components": [{ "type": ⟦"Runer" }] }""",
            "$.objects[0].components[0].type",
            "unknown component type \"Runer\" (did you mean \"Runner\"?)"),
        new Fault(
            "ambiguous component name",
            """{ "name": "Player", "components": [{ "type": ⟦"Marker" }] }""",
            "$.objects[0].components[0].type",
            "component type \"Marker\" is ambiguous: it could be Dashfire.Engine.Tests.Content.AlphaMarker+Marker and Dashfire.Engine.Tests.Content.BetaMarker+Marker; write the full name"),
        new Fault(
            "unknown field",
            """{ "name": "Player", "components": [{ "type": "Runner", ⟦"_sped": 2 }] }""",
            "$.objects[0].components[0]._sped",
            "unknown field \"_sped\" on Runner (did you mean \"_speed\"?)"),
        new Fault(
            "field not marked for designers",
            """{ "name": "Player", "components": [{ "type": "Runner", ⟦"_stepsTaken": 2 }] }""",
            "$.objects[0].components[0]._stepsTaken",
            "field \"_stepsTaken\" of Runner is not a designer field"),
        new Fault(
            "text for a number, after a non-ASCII name on the same line",
            """{ "name": "Zoë 🏃", "components": [{ "type": "Runner", "_speed": ⟦"fast" }] }""",
            "$.objects[0].components[0]._speed",
            "expected a number, got \"fast\""),
        new Fault(
            "fraction for an integer",
            """{ "name": "Player", "components": [{ "type": "Runner", "_lives": ⟦1.5 }] }""",
            "$.objects[0].components[0]._lives",
            "expected an integer, got 1.5"),
        new Fault(
            "unknown enum name",
            """{ "name": "Player", "components": [{ "type": "Runner", "_lane": ⟦"middle" }] }""",
            "$.objects[0].components[0]._lane",
            "unknown Lane \"middle\"; expected one of: Left, Middle, Right"),
        new Fault(
            "malformed colour",
            """{ "name": "Player", "components": [{ "type": "Runner", "_tint": ⟦"#12345" }] }""",
            "$.objects[0].components[0]._tint",
            "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\""),
        new Fault(
            "colour channel past 1",
            """{ "name": "Player", "components": [{ "type": "Runner", "_tint": [1, ⟦255, 0] }] }""",
            "$.objects[0].components[0]._tint[1]",
            "colour channels go from 0 to 1, got 255"),
        new Fault(
            "vector of the wrong size",
            """{ "name": "Player", "components": [{ "type": "Runner", "_offset": ⟦[1, 2] }] }""",
            "$.objects[0].components[0]._offset",
            "expected [x, y, z], got an array of 2"),
        new Fault(
            "wrong item in a list",
            """{ "name": "Player", "components": [{ "type": "Runner", "_checkpoints": [1, ⟦true, 3] }] }""",
            "$.objects[0].components[0]._checkpoints[1]",
            "expected a number, got true"),
        new Fault(
            "unknown member of a value record",
            """{ "name": "Player", "components": [{ "type": "Runner", "_preset": { "Length": 1, "Count": 2, ⟦"Lenght": 3 } }] }""",
            "$.objects[0].components[0]._preset.Lenght",
            "unknown member \"Lenght\" of SpawnPreset (did you mean \"Length\"?)"),
        new Fault(
            "value record missing a constructor argument",
            """{ "name": "Player", "components": [{ "type": "Runner", "_preset": ⟦{ "Length": 1 } }] }""",
            "$.objects[0].components[0]._preset",
            "SpawnPreset needs \"Count\""),
        new Fault(
            "object path that leads nowhere",
            """{ "name": "Player", "components": [{ "type": "Follower", "Target": { "object": ⟦"Track/Lane9" } }] }""",
            "$.objects[0].components[0].Target.object",
            "no object at \"Track/Lane9\": \"Track\" has no child \"Lane9\" (children: \"Lane0\")"),
        new Fault(
            "object without the component",
            """{ "name": "Player", "components": [{ "type": "Follower", "Runner": { "object": ⟦"Track" } }] }""",
            "$.objects[0].components[0].Runner.object",
            "object \"Track\" has no Runner component"),
        new Fault(
            "named component of the wrong type",
            """{ "name": "Player", "components": [{ "type": "Follower", "Runner": { "object": "Track", "component": ⟦"Flash" } }] }""",
            "$.objects[0].components[0].Runner.component",
            "component Flash does not fit a field of type Runner"),
        new Fault(
            "missing template file",
            """{ "name": "Player", "components": [{ "type": "Follower", "Chunk": { "template": ⟦"templates/nope.json" } }] }""",
            "$.objects[0].components[0].Chunk.template",
            "template file \"templates/nope.json\" not found in the content folder"),
        new Fault(
            "template path leaving the content folder",
            """{ "name": "Player", "components": [{ "type": "Follower", "Chunk": { "template": ⟦"../secret.json" } }] }""",
            "$.objects[0].components[0].Chunk.template",
            "path \"../secret.json\" leaves the content folder"),
        new Fault(
            "absolute instance path",
            """{ "instance": ⟦"/etc/passwd" }""",
            "$.objects[0].instance",
            "path \"/etc/passwd\" is absolute"),
        new Fault(
            "asset type with no resolver",
            """{ "name": "Player", "components": [{ "type": "Runner", "_sound": ⟦"sounds/jump.wav" }] }""",
            "$.objects[0].components[0]._sound",
            "no asset resolver for type TestSound"),
        new Fault(
            "asset the resolver cannot find",
            """{ "name": "Player", "components": [{ "type": "Runner", "_mesh": { "asset": ⟦"textures/x.png" } }] }""",
            "$.objects[0].components[0]._mesh.asset",
            "no mesh at \"textures/x.png\""),
        new Fault(
            "unknown layer name",
            """{ "name": "Player", "layer": ⟦"Flor" }""",
            "$.objects[0].layer",
            "unknown layer \"Flor\""),
        new Fault(
            "object without a name",
            """⟦{ "tag": "Player" }""",
            "$.objects[0]",
            "an object needs a \"name\""),
        new Fault(
            "misspelt object property",
            """{ "name": "Player", ⟦"posiiton": [0, 0, 0] }""",
            "$.objects[0].posiiton",
            "unknown property \"posiiton\" of an object (did you mean \"position\"?)"),
        new Fault(
            "duplicate property",
            """{ "name": "Player", ⟦"name": "Again" }""",
            "$.objects[0].name",
            "duplicate property \"name\""),
        new Fault(
            "malformed JSON",
            """{ "name": "Player" ⟦"tag": "x" }""",
            "$.objects[0]",
            "malformed JSON"),
        new Fault(
            "malformed JSON in a placed template",
            """{ "instance": "templates/broken.json" }""",
            "$.root",
            "malformed JSON",
            ("templates/broken.json", """{ "root": { "name": "Broken", ⟦] }""")),
        new Fault(
            "template that contains itself",
            """{ "instance": "templates/loop.json" }""",
            "$.root.children[0].instance",
            "template \"templates/loop.json\" contains a copy of itself",
            ("templates/loop.json", """{ "root": { "name": "Loop", "children": [{ "instance": ⟦"templates/loop.json" }] } }""")),
        new Fault(
            "effect set without the wanted component",
            """{ "name": "Player", "components": [{ "type": "Follower", "Feedback": { "effect": ⟦"effects/empty.json" } }] }""",
            "$.objects[0].components[0].Feedback.effect",
            "effect set \"effects/empty.json\" has no component that is IFeedback",
            ("effects/empty.json", """{ "root": { "name": "Empty" } }""")),
        new Fault(
            "template for a transform field",
            """{ "name": "Player", "components": [{ "type": "Follower", "Anchor": { "template": ⟦"templates/x.json" } }] }""",
            "$.objects[0].components[0].Anchor.template",
            "a template is referenced by a GameObject or component field, not a Transform"));

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_gives_one_message_with_its_file_line_column_and_path(Fault fault)
    {
        // The scene comes first in the list, so a marker in the player text is found before the
        // other files are searched.
        var files = new List<(string File, string Text)> { (SceneFile, Scene(fault.Player)) };
        files.AddRange(fault.OtherFiles);
        // Has to run on the marked texts, before the loop below strips the marker.
        var (markedFile, line, column) = FindMarker(files);
        foreach (var (file, text) in files)
        {
            // All files must be on disk before the load, since the scene may place or reference
            // any of the others.
            _folder.Write(file, text.Replace(Marker.ToString(), string.Empty, StringComparison.Ordinal));
        }

        var result = _folder.Library.LoadScene(SceneFile);

        var error = Assert.Single(result.Errors);
        // A load with an error gives no partly built scene, only the errors.
        Assert.Null(result.Value);
        // Compared as one tuple, so a failure shows all four parts together. Display turns the
        // relative path into the form that errors use.
        Assert.Equal((_folder.Display(markedFile), line, column, fault.JsonPath), (error.File, error.Line, error.Column, error.JsonPath));
        Assert.Contains(fault.Message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_message_reads_file_line_column_path_and_what_is_wrong()
    {
        // Built by hand, without a load, so this pins only the format: file, line and column
        // joined by colons, then the path, then the message.
        var error = new ContentError("content/levels/level-03.json", 12, 7, "$.objects[4].components[1]._spawnDelay", "expected a number, got \"fast\"");

        Assert.Equal("content/levels/level-03.json:12:7: $.objects[4].components[1]._spawnDelay: expected a number, got \"fast\"", error.ToString());
    }

    [Fact]
    public void Every_fault_of_a_file_is_reported_not_only_the_first()
    {
        // No marker here, because only the paths and their order are checked. The faults are
        // spread over the object itself, the fields of one component, an unknown type and an
        // object reference, so that an early fault has the chance to hide a later one.
        _folder.Write(SceneFile, Scene("""
            { "name": "Player", "layer": 40, "components": [
              { "type": "Runner", "_speed": "fast", "_lives": 1.5, "_lane": "Up", "_nope": 1 },
              { "type": "Nope" },
              { "type": "Follower", "Target": { "object": "Nowhere" } }
            ] }
            """));

        var result = _folder.Library.LoadScene(SceneFile);

        // The comparison is sensitive to order, and the order is not that of the text. The unknown
        // type of components[1] comes before the field faults of components[0], and the object
        // path that leads nowhere comes last. A change to the order in which the loader does its
        // work will show up here.
        Assert.Equal(
            [
                "$.objects[0].layer",
                "$.objects[0].components[1].type",
                "$.objects[0].components[0]._speed",
                "$.objects[0].components[0]._lives",
                "$.objects[0].components[0]._lane",
                "$.objects[0].components[0]._nope",
                "$.objects[0].components[2].Target.object",
            ],
            result.Errors.Select(e => e.JsonPath));
    }

    [Fact]
    public void Comments_trailing_commas_and_a_byte_order_mark_are_accepted()
    {
        // Scene puts its own comma straight after this text, so the text must end with the closing
        // brace and not with a line comment, which would swallow the comma. The block comment can
        // share a line with the object because it closes itself.
        var text = "\uFEFF" + Scene("""
            // the player
            /* runs */ { "name": "Player", "components": [ { "type": "Runner", "_speed": 2, }, ], }
            """);
        _folder.Write(SceneFile, text);

        var result = _folder.Library.LoadScene(SceneFile);

        // The formatted errors serve as the assertion message, so a failure tells which construct
        // was refused.
        Assert.True(result.IsSuccess, ContentError.Format(result.Errors));
    }

    [Fact]
    public void Bytes_that_are_not_UTF_8_are_a_fault_of_the_file_not_a_crash()
    {
        // Built from bytes because a C# string cannot carry invalid UTF-8 through to the file. The
        // prefix is pure ASCII, so its byte count equals its character count: 42, which is also
        // the column of its last character, the opening quote.
        var before = "{ \"name\": \"Level\", \"objects\": [{ \"name\": \""u8.ToArray();
        // 0xC3 opens a two-byte UTF-8 sequence, whose second byte must lie from 0x80 to 0xBF; 0x28
        // is a plain "(" and breaks it. The rest closes the string and the brackets, which leaves
        // the encoding as the only fault.
        byte[] bytes = [.. before, 0xC3, 0x28, .. "\" }] }"u8.ToArray()];
        File.WriteAllBytes(Path.Combine(_folder.Root, "level.json"), bytes);

        var error = Assert.Single(_folder.Library.LoadScene("level.json").Errors);

        // The string starts at the quote, the last byte before the bad ones.
        Assert.Equal((1, before.Length), (error.Line, error.Column));
        Assert.Contains("UTF-8", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first three paths are refused for their form, and the last is well formed but names no
    /// file. Unlike the fixtures above, the path comes from the caller and not from a JSON file, so
    /// there is no marked position to compare.
    /// </summary>
    [Theory]
    [InlineData("../outside.json", "leaves the content folder")]
    [InlineData("/tmp/level.json", "is absolute")]
    [InlineData("scenes\\level.json", "forward slashes")]
    [InlineData("scenes/missing.json", "file not found")]
    public void Loading_a_file_by_a_bad_path_reports_the_path(string path, string message)
    {
        var result = _folder.Library.LoadScene(path);

        var error = Assert.Single(result.Errors);
        // Searches the whole printed error, so the text counts whether it stands in the message or
        // in another part.
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
    }

    private static string Scene(string player) => $$"""
        {
          "name": "Level",
          "objects": [
            {{player}},
            { "name": "Track", "children": [{ "name": "Lane0" }] }
          ]
        }
        """;

    private static (string File, int Line, int Column) FindMarker(List<(string File, string Text)> files)
    {
        foreach (var (file, text) in files)
        {
            var index = text.IndexOf(Marker, StringComparison.Ordinal);
            if (index < 0)
            {
                // Most fixtures with several files mark only one of them, so a text without the
                // marker is passed over.
                continue;
            }

            var lineStart = text.LastIndexOf('\n', Math.Max(0, index - 1)) + 1;
            var line = text[..index].Count(c => c == '\n') + 1;
            // Columns count characters as the editor shows them: code points, not UTF-16 units.
            var column = text[lineStart..index].EnumerateRunes().Count() + 1;
            return (file, line, column);
        }

        // Stops a fixture written without a marker with a clear reason, instead of comparing
        // against a made-up position.
        throw new InvalidOperationException("A fixture has no marker.");
    }
}
