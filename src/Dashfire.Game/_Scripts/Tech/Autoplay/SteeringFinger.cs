using System.Numerics;
using Dashfire.Engine.Input;

namespace Dashfire.Game;

/// <summary>
/// The autoplay bot's finger: a pointer of its own on the screen, fed to the game's input like a
/// real touch, so the touch pad sets the steering target exactly as it does for a player. It
/// presses where the character's position lets a drag reach the whole field, then drags to put the
/// target where the bot wants it; it lifts and presses again when the drag would leave the screen
/// or the press landed on something else (the start window takes the first tap). It also taps
/// buttons. Input fed in one frame is seen by the game the next, as with a real finger.
/// </summary>
public sealed class SteeringFinger
{
    /// <summary>The pointer the bot uses, clear of the mouse and the first fingers.</summary>
    public const int PointerIndex = InputState.MaxPointers - 1;

    // Where a thumb rests, as a fraction of the screen's height from the top.
    private const float PressHeight = 0.72f;
    private const float EdgeMargin = 2f;

    // Frames to wait for the pad to notice a press before lifting; and frames before pressing
    // again, so whatever took the tap (a window closing) has gone out of the way.
    private const int PressPatienceFrames = 3;
    private const int RetryAfterFrames = 30;

    private readonly Action _padPressed;
    private TouchPad? _pad;

    // The player whose character the anchor is read from when the pad takes the press.
    private Player? _player;
    private float _anchorPixel;
    private float _anchorCharacterX;
    private bool _isDown;
    private bool _anchored;
    private bool _awaitingPad;
    private int _framesSincePress;
    private int _retryWait;
    private Vector2 _position;

    public SteeringFinger() => _padPressed = OnPadPressed;

    /// <summary>The finger is on the screen.</summary>
    public bool IsDown => _isDown;

    /// <summary>Drags the pad's steering target towards <paramref name="targetX"/>.</summary>
    public void Steer(InputState input, TouchPad pad, Player player, float targetX)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(pad);
        ArgumentNullException.ThrowIfNull(player);
        if (!ReferenceEquals(pad, _pad))
        {
            Attach(input, pad);
        }

        _player = player;
        var screen = input.ScreenSize;
        if (!_isDown)
        {
            if (_retryWait > 0)
            {
                _retryWait--;
                return;
            }

            Press(input, screen, player.Transform.LocalPosition.X, pad);
            return;
        }

        if (!_anchored)
        {
            // The pad has not taken the press yet, or something else did.
            if (++_framesSincePress > PressPatienceFrames)
            {
                Lift(input);
                _retryWait = RetryAfterFrames;
            }

            return;
        }

        var gain = pad.PlayerMovePerPixel;
        if (gain <= 0f)
        {
            return;
        }

        var pixel = _anchorPixel + ((pad.ClampToField(targetX) - _anchorCharacterX) / gain);
        if (pixel < EdgeMargin || pixel > screen.X - EdgeMargin)
        {
            // Out of the thumb's reach from here: lift, and the next press starts where the character is.
            Lift(input);
            return;
        }

        Move(input, new Vector2(pixel, _position.Y), isDown: true);
    }

    /// <summary>Takes the finger off the screen.</summary>
    public void Lift(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (_isDown)
        {
            Move(input, _position, isDown: false);
        }

        _isDown = false;
        _anchored = false;
        _awaitingPad = false;
    }

    /// <summary>Puts the finger down at <paramref name="point"/> (window pixels); lift it on a later frame to finish a tap.</summary>
    public void PressAt(InputState input, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(input);
        _anchored = false;
        _awaitingPad = false;
        _isDown = true;
        Move(input, point, isDown: true);
    }

    /// <summary>Lets go of the pad it steered, when the level it belongs to goes.</summary>
    public void Detach()
    {
        if (_pad is not null)
        {
            _pad.OnDown -= _padPressed;
        }

        _pad = null;
        _player = null;
        _isDown = false;
        _anchored = false;
        _awaitingPad = false;
    }

    private void Attach(InputState input, TouchPad pad)
    {
        Lift(input);
        Detach();
        _pad = pad;
        pad.OnDown += _padPressed;
    }

    // The press point is chosen so that a drag inside the screen reaches both edges of the field.
    private void Press(InputState input, Vector2 screen, float characterX, TouchPad pad)
    {
        var reach = pad.FieldWidth * 1.4f;
        var fraction = reach > 0f ? 0.5f - (pad.ClampToField(characterX) / reach) : 0.5f;
        _anchorPixel = Math.Clamp(fraction, 0.05f, 0.95f) * screen.X;
        _isDown = true;
        _anchored = false;
        _awaitingPad = true;
        _framesSincePress = 0;
        Move(input, new Vector2(_anchorPixel, screen.Y * PressHeight), isDown: true);
    }

    // The pad reads the character's place at the press; reading it in the same call keeps the anchor exact.
    private void OnPadPressed()
    {
        if (!_awaitingPad || _player is null || _player.IsDestroyed)
        {
            return;
        }

        _awaitingPad = false;
        _anchored = true;
        _anchorCharacterX = _player.Transform.LocalPosition.X;
    }

    private void Move(InputState input, Vector2 position, bool isDown)
    {
        _position = position;
        input.SetPointer(PointerIndex, position, isDown);
    }
}
