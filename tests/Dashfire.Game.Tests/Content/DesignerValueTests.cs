/*
 * Checks that one bad value in otherwise shipped content is reported at its exact place and blocks
 * its scene. For each case the constructor copies the JSON files to a temporary folder,
 * WriteWithMarker edits one of them and works out the expected line and column, and a library
 * created after the edit validates the whole folder. The scene named by the case is then loaded
 * from the same library and must carry the same error, even where the bad value sits in a template
 * and not in the scene's own file.
 */
using System.Text.RegularExpressions;
using Dashfire.Engine.Audio;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>
/// Bad designer values written into copies of the shipped files: validation names each one by file,
/// line, column and JSON path, and the scene that holds it does not load.
/// </summary>
public sealed class DesignerValueTests : IDisposable
{
    /// <summary>
    /// Each replacement must hold this character: without it IndexOf gives -1 and the slice in
    /// WriteWithMarker throws. It is cut out before the file is written, so the loader never sees
    /// it.
    /// </summary>
    private const char Marker = '⟦';

    /// <summary>
    /// xUnit builds a new instance for each case, so every bad value gets its own copy and cases
    /// cannot affect each other.
    /// </summary>
    private readonly TempFolder _content = new();

    public DesignerValueTests()
    {
        foreach (var file in Directory.EnumerateFiles(RepositoryPaths.Content, "*.json", SearchOption.AllDirectories))
        {
            var target = _content.PathOf(Path.GetRelativePath(RepositoryPaths.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The first match of <paramref name="Pattern"/> in <paramref name="File"/> becomes <paramref name="Replacement"/>,
    /// where ⟦ marks the character the message must point at.
    /// </summary>
    public sealed record BadValue(string Name, string File, string Pattern, string Replacement, string Scene, string PathEnd, string Message)
    {
        /// <summary>
        /// Gives the short case name, where the record's generated text would list every property,
        /// pattern included.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A pattern must match the whole old value, or its tail stays behind and spoils the JSON. The
    /// object patterns stop at the first closing brace, so they suit only objects with no object
    /// nested inside. The texture cases replace just the opening of "_material" and end in a comma,
    /// so the members already there follow the new one.
    /// </summary>
    public static TheoryData<BadValue> BadValues => new(
        new BadValue("negative particle lifetime", "templates/player.json", @"""_lifetime"":\s*[-0-9.]+", @"""_lifetime"": ⟦-5", "levels/level-01.json", "._lifetime", "expected a number of at least 0.01, got -5"),
        new BadValue("emission cone wider than a sphere", "templates/player.json", @"""_spread"":\s*[-0-9.]+", @"""_spread"": ⟦9000", "levels/level-01.json", "._spread", "expected a number from 0 to 360, got 9000"),
        new BadValue("negative burst count", "templates/player.json", @"""_burstCount"":\s*[-0-9.]+", @"""_burstCount"": ⟦-3", "levels/level-01.json", "._burstCount", "expected an integer of at least 0, got -3"),
        new BadValue("a sound path naming a texture", "templates/player.json", @"""_clip"":\s*""[^""]*""", @"""_clip"": ⟦""textures/sky.png""", "levels/level-01.json", "._clip", "there is no sound \"textures/sky.png\""),
        new BadValue("a character module left empty", "templates/player.json", @"""_playerUnitMover"":\s*\{[^}]*\}", @"""_playerUnitMover"": ⟦null", "levels/level-01.json", "._playerUnitMover", "expected a value here, got null"),
        new BadValue("a character effect set left empty", "templates/player.json", @"""_onLandedFeedbacks"":\s*\{[^}]*\}", @"""_onLandedFeedbacks"": ⟦null", "levels/level-01.json", "._onLandedFeedbacks", "expected a value here, got null"),
        new BadValue("a click binding naming no method", "scenes/main-menu.json", @"""Method"":\s*""[^""]*""", @"""Method"": ⟦""NoSuchMethod""", "scenes/main-menu.json", ".Method", "has no public method NoSuchMethod()"),
        new BadValue("a missing texture", "templates/chunks/props/tree-round.json", @"""_material"":\s*\{", @"""_material"": { ""Texture"": ⟦""textures/bark.png"", ", "levels/level-01.json", "._material.Texture", "texture file \"textures/bark.png\" not found in the content folder"),
        new BadValue("a font where a texture belongs", "templates/chunks/props/tree-round.json", @"""_material"":\s*\{", @"""_material"": { ""Texture"": ⟦""fonts/DejaVuSans.ttf"", ", "levels/level-01.json", "._material.Texture", "\"fonts/DejaVuSans.ttf\" is a font, not a texture"),
        new BadValue("a missing chunk template", "levels/level-01.json", @"\{\s*""template"":\s*""templates/chunks/meadow.json""\s*\}", @"{ ""template"": ⟦""templates/chunks/nowhere.json"" }", "levels/level-01.json", ".template", "template file \"templates/chunks/nowhere.json\" not found in the content folder"),
        new BadValue("a negative steering field", "levels/level-01.json", @"""_fieldWidth"":\s*[-0-9.]+", @"""_fieldWidth"": ⟦-4", "levels/level-01.json", "._fieldWidth", "expected a number of at least 0, got -4"),
        new BadValue("a camera role with no camera", "levels/level-01.json", @"""_virtualCamera"":\s*\{[^}]*\}", @"""_virtualCamera"": ⟦null", "levels/level-01.json", "._virtualCamera", "expected a value here, got null"),
        new BadValue("a negative chunk weight", "levels/level-04.json", @"""_spawnChance"":\s*[-0-9.]+", @"""_spawnChance"": ⟦-2", "levels/level-04.json", "._spawnChance", "expected a number of at least 0, got -2"),
        new BadValue("a chunk preset with no chunk", "levels/level-04.json", @"""_chunkPrefab"":\s*\{[^}]*\}", @"""_chunkPrefab"": ⟦null", "levels/level-04.json", "._chunkPrefab", "expected a value here, got null"));

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Validation_names_each_bad_value_by_place_and_its_scene_does_not_load(BadValue bad)
    {
        var (line, column) = WriteWithMarker(bad.File, bad.Pattern, bad.Replacement);
        var library = DashfireGame.CreateContentLibrary(_content.FullPath, new SoundBank());

        var errors = library.ValidateAll();

        // Errors are compared by full path with forward slashes, so the Windows separators of the
        // temporary folder are replaced.
        var file = $"{_content.FullPath.Replace('\\', '/')}/{bad.File}";
        // Exactly one error may stand at this place; errors elsewhere do not fail the check.
        var error = Assert.Single(errors, e => e.File == file && e.Line == line && e.Column == column);
        // Only the end of the path is compared, so a case need not know where in the file its
        // object sits.
        Assert.EndsWith(bad.PathEnd, error.JsonPath, StringComparison.Ordinal);
        Assert.Contains(bad.Message, error.Message, StringComparison.Ordinal);
        var scene = library.LoadScene(bad.Scene);
        Assert.Null(scene.Value);
        // Loading must report an error equal to the one validation gave, not merely fail for some
        // other reason.
        Assert.Contains(error, scene.Errors);
    }

    private (int Line, int Column) WriteWithMarker(string relativePath, string pattern, string replacement)
    {
        var path = _content.PathOf(relativePath);
        var text = File.ReadAllText(path);
        var match = Regex.Match(text, pattern);
        // Fails with a clear reason when the content has changed, before a missing match could
        // splice the replacement in at the start of the file.
        Assert.True(match.Success, $"{relativePath} no longer has {pattern}; pick another place for this bad value");
        // Splicing by hand takes the replacement literally, where Regex.Replace would read a
        // dollar sign as a group reference.
        var marked = string.Concat(text.AsSpan(0, match.Index), replacement, text.AsSpan(match.Index + match.Length));
        var at = marked.IndexOf(Marker, StringComparison.Ordinal);
        var lineStart = marked.LastIndexOf('\n', Math.Max(0, at - 1)) + 1;
        var line = marked[..at].Count(c => c == '\n') + 1;
        // Counts runes, so a character stored as a surrogate pair takes one column, not two.
        var column = marked[lineStart..at].EnumerateRunes().Count() + 1;
        // With the marker gone, the character after it moves into its place, so the computed
        // position points at the bad value itself.
        File.WriteAllText(path, marked.Remove(at, 1));
        return (line, column);
    }
}
