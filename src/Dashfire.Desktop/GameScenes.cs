using Dashfire.Engine.Scenes;

namespace Dashfire.Desktop;

/// <summary>The scenes the game ships with, in build order.</summary>
internal static class GameScenes
{
    public static BuildList CreateBuildList() =>
        new BuildList().Add(new CodeScene("Empty", static _ => { })).Add(Rendering.Showcase.ShowcaseScene.Create());
}
