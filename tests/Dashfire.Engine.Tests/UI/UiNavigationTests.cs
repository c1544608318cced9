/*
 * Checks how keys move the focus between buttons and press the focused one. The constructor stacks
 * a modal canvas over a plain one, and AddButton gives each button a listener that writes its name
 * to the click list. Tests tap keys through the TestGame, then read the focused button from the
 * world's UiNavigation, or the click list.
 */
using System.Numerics;
using Dashfire.Engine.Input;
using Dashfire.Engine.UI;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.UI;

public sealed class UiNavigationTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly List<string> _clicks = [];
    private Button _left = null!;
    private Button _right = null!;
    private Button _faded = null!;
    private Button _below = null!;

    public UiNavigationTests()
    {
        _game.AddScene("Menu", scene =>
        {
            // Underneath: one button on a plain canvas. On top: a modal row of two, a faded one and one below.
            var under = scene.CreateObject("Under");
            under.AddComponent<Canvas>();
            AddButton(scene, under, "Hidden", new Vector2(0f, 1500f));

            var top = scene.CreateObject("Top");
            var canvas = top.AddComponent<Canvas>();
            canvas.SortOrder = 10;
            canvas.Modal = true;
            // Right is created before Left and sits 10 units higher, yet Left must come first:
            // such a small difference in height still counts as one row, read from left to right.
            _right = AddButton(scene, top, "Right", new Vector2(300f, 400f));
            _left = AddButton(scene, top, "Left", new Vector2(-300f, 410f));
            _faded = AddButton(scene, top, "Faded", new Vector2(0f, 700f));
            _faded.Interactable = false;
            _below = AddButton(scene, top, "Below", new Vector2(0f, 1000f));
        }).Boot();
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    private UiNavigation Navigation => _game.World.Ui.Navigation;

    [Fact]
    public void Focus_walks_the_top_modal_canvas_in_reading_order_skipping_buttons_that_cannot_be_pressed()
    {
        var order = new List<Button?>();
        // Three buttons can take the focus, so the fourth press shows that it wraps round to the
        // first.
        for (var i = 0; i < 4; i++)
        {
            _game.TapKey(Key.Down);
            order.Add(Navigation.Focused);
        }

        Assert.Equal([_left, _right, _below, _left], order);
    }

    [Fact]
    public void A_focused_button_that_goes_away_loses_the_focus_and_the_next_key_starts_again()
    {
        _game.TapKey(Key.Tab);
        _game.TapKey(Key.Tab);
        Assert.Same(_right, Navigation.Focused);

        _right.GameObject.SetActive(false);
        // A frame has to run before the focus is dropped from the hidden button.
        _game.Step();
        Assert.Null(Navigation.Focused);

        // With nothing focused, Enter only gives the focus to the first button; the second Enter
        // presses it.
        _game.TapKey(Key.Enter);
        Assert.Same(_left, Navigation.Focused);
        Assert.Empty(_clicks);
        _game.TapKey(Key.Enter);
        Assert.Equal(["Left"], _clicks);
    }

    [Fact]
    public void Without_a_modal_canvas_tab_reaches_the_top_buttons_and_the_arrows_are_left_for_steering()
    {
        // Hides the whole modal canvas through the button's parent, which leaves the plain canvas
        // with its one button.
        _left.GameObject.Transform.Parent!.GameObject.SetActive(false);
        _game.Step();

        _game.TapKey(Key.Down);
        Assert.Null(Navigation.Focused);

        _game.TapKey(Key.Tab);
        Assert.Equal("Hidden", Navigation.Focused?.GameObject.Name);
    }

    private Button AddButton(Engine.Scenes.SceneBuilder scene, Engine.Core.GameObject canvas, string name, Vector2 position)
    {
        var node = scene.CreateObject(name, canvas.Transform);
        // Anchor and pivot are at the top centre, so x is the offset of the button's centre from
        // the middle of the canvas and y is its top edge.
        node.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), position, new Vector2(400f, 150f));
        node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        button.OnClick.AddListener(() => _clicks.Add(name));
        return button;
    }
}
