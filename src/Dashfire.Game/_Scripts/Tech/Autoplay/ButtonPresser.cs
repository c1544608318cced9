using Dashfire.Engine.Core;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>
/// The autoplay bot's way through the screens between runs: it looks for the buttons that move the
/// game on — the win window's next, the lose window's retry, the menu's play, a level's start window, the rating prompt's later — and once one has
/// been on screen for a moment, taps it with the bot's finger, as a player would.
/// </summary>
public sealed class ButtonPresser
{
    /// <summary>The button actions the bot presses, by the method they call.</summary>
    public static readonly string[] PressedActions =
    [
        nameof(WinWindow.NextSceneButtonHandler),
        nameof(LoseWindow.Restart),
        nameof(LoadHomeScreen.LoadGamePlay),
        nameof(StartWindow.CloseOnClick),
        // The rating prompt after an early win covers the next button; "later" leaves the choice open.
        nameof(RatePopup.Later),
    ];

    private const float LookEverySeconds = 0.25f;
    private const float AfterTapSeconds = 1f;

    private readonly List<Button> _buttons = [];
    private Button? _seen;
    private Button? _tapMessageFor;
    private string _tapMessage = "";
    private float _seenFor;
    private float _sinceLook = LookEverySeconds;
    private float _cooldown;
    private bool _tapping;

    /// <summary>A button to press is on screen or was just tapped, so the finger belongs to it, not to steering.</summary>
    public bool HasButton => _seen is not null || _tapping || _cooldown > 0f;

    /// <summary>
    /// Looks for a button (when <paramref name="look"/>: a search of the scene is not for every frame
    /// of a run) and presses it after <paramref name="delaySeconds"/> on screen; call once a frame.
    /// </summary>
    public void Step(World world, SteeringFinger finger, bool look, float deltaSeconds, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(finger);
        if (_tapping)
        {
            // The press was down for a frame; lifting it over the button is the click.
            finger.Lift(world.Input);
            _tapping = false;
            _seen = null;
            _cooldown = AfterTapSeconds;
            return;
        }

        _cooldown -= deltaSeconds;
        _sinceLook += deltaSeconds;
        if (look && _sinceLook >= LookEverySeconds)
        {
            _sinceLook = 0f;
            var found = FindButton(world);
            if (!ReferenceEquals(found, _seen))
            {
                _seen = found;
                _seenFor = 0f;
                // Written when the button first shows, a moment before the tap, so the tap itself makes nothing.
                if (found is not null && !ReferenceEquals(found, _tapMessageFor))
                {
                    _tapMessageFor = found;
                    _tapMessage = $"Autoplay: taps '{found.Transform.PathFromRoot}'.";
                }
            }
        }

        if (_seen is null || _seen.IsDestroyed || !_seen.IsActiveAndEnabled)
        {
            _seen = null;
            return;
        }

        _seenFor += deltaSeconds;
        if (_seenFor < delaySeconds || _cooldown > 0f || _seen.GetComponent<UiRect>() is not { } rect || !rect.TryGetScreenRect(out var screenRect))
        {
            finger.Lift(world.Input);
            return;
        }

        finger.Lift(world.Input);
        finger.PressAt(world.Input, screenRect.Center);
        world.Log.Info(_tapMessage);
        _tapping = true;
    }

    private Button? FindButton(World world)
    {
        _buttons.Clear();
        world.FindObjectsOfType(_buttons);
        Button? found = null;
        for (var i = 0; i < _buttons.Count && found is null; i++)
        {
            var button = _buttons[i];
            if (button.IsActiveAndEnabled && button.Interactable && CallsPressedAction(button) && IsOnTop(world, button))
            {
                found = button;
            }
        }

        _buttons.Clear();
        return found;
    }

    private static bool CallsPressedAction(Button button)
    {
        var bindings = button.Bindings;
        for (var i = 0; i < bindings.Count; i++)
        {
            if (Array.IndexOf(PressedActions, bindings[i].Method) >= 0)
            {
                return true;
            }
        }

        return false;
    }

    // Only a button a finger can reach: the topmost element under its middle is the button or inside it.
    private static bool IsOnTop(World world, Button button)
    {
        if (button.GetComponent<UiRect>() is not { } rect || !rect.TryGetScreenRect(out var screenRect))
        {
            return false;
        }

        for (var node = world.Ui.Raycast(screenRect.Center)?.Transform; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, button.Transform))
            {
                return true;
            }
        }

        return false;
    }
}
