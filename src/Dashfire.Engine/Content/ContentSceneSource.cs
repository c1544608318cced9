using Dashfire.Engine.Core;
using Dashfire.Engine.Scenes;

namespace Dashfire.Engine.Content;

/// <summary>
/// A scene of the build read from its content file. Every build reads the file from disk again, so a
/// reload sees the latest edit; a faulty file fails the build with every fault, one per line.
/// </summary>
public sealed class ContentSceneSource : SceneSource
{
    private readonly ContentLibrary _library;

    public ContentSceneSource(ContentLibrary library, string name, string file)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(library);
        _library = library;
        File = file;
    }

    /// <summary>The scene file, relative to the content folder.</summary>
    public string File { get; }

    public override SceneBuildResult Build()
    {
        var templates = new List<GameObject>();
        var result = _library.LoadScene(File, templates);
        return result.IsSuccess
            ? SceneBuildResult.Success(result.Value!, templates)
            : SceneBuildResult.Failure(ContentError.Format(result.Errors));
    }
}
