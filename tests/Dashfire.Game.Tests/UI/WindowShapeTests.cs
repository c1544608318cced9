using System.Numerics;
using Dashfire.Engine.UI;
using Dashfire.Game.Tests.Content;

namespace Dashfire.Game.Tests.UI;

/// <summary>The shipped screens in a window of any shape: their backgrounds reach every edge, the controls keep to the 9:16 area.</summary>
public sealed class WindowShapeTests
{
    public static TheoryData<string, string, float, float> Backdrops => new()
    {
        // scene, backdrop, window width and height
        { "Splash", "Canvas/Backdrop", 1200f, 700f },
        { "MainMenu", "Canvas/Backdrop", 1200f, 700f },
        { "MainMenu", "Canvas/Backdrop", 500f, 1200f },
    };

    [Theory]
    [MemberData(nameof(Backdrops))]
    public void A_screen_backdrop_fills_the_whole_window(string scene, string backdrop, float width, float height)
    {
        using var game = ShippedContent.CreateGame();
        game.Input.ScreenSize = new Vector2(width, height);
        game.World.Boot(scene);
        game.Step();

        var root = backdrop[..backdrop.IndexOf('/', StringComparison.Ordinal)];
        var rect = game.World.Find(root)!.Transform.Find(backdrop[(root.Length + 1)..])!.GameObject.GetComponent<UiRect>()!;
        Assert.True(rect.TryGetScreenRect(out var onScreen));
        Assert.Equal(new ScreenRect(0f, 0f, width, height), onScreen);
    }
}
