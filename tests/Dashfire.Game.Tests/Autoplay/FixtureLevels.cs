using Dashfire.Engine.Audio;
using Dashfire.Engine.Scenes;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Autoplay;

/// <summary>The build of a fixture content folder, for playing fixture levels in this process.</summary>
public sealed class FixtureLevels : IDisposable
{
    private readonly TempFolder _content;

    public FixtureLevels(params string[] levels)
    {
        _content = AutoplayFixtures.CreateContent(levels);
        var (buildList, errors) = DashfireGame.CreateContentLibrary(_content.FullPath, new SoundBank()).LoadBuildList();
        Assert.Empty(errors);
        BuildList = buildList;
    }

    public BuildList BuildList { get; }

    public string Folder => _content.FullPath;

    public LevelRunReport Play(string level) => LevelCheck.Play(BuildList, level);

    public void Dispose() => _content.Dispose();
}
