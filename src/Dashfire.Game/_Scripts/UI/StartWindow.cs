using Dashfire.Engine.Animation;
using Dashfire.Engine.Core;
using Dashfire.Engine.Input;

namespace Dashfire.Game;

/// <summary>
/// The window a level opens on; a tap plays its "Close" animation, which takes it off the screen.
/// The animator is the one on the window's own object. On a desktop the first steer with the keys
/// or a stick closes it too, since a player steering that way never taps.
/// </summary>
public sealed class StartWindow : Component, IUpdatable
{
    public const string CloseState = "Close";

    private Animator? _animator;
    private bool _closed;

    /// <summary>Raised after the close animation has been started.</summary>
    public event Action? Clicked;

    /// <summary>The window's button.</summary>
    public void CloseOnClick()
    {
        _closed = true;
        if (_animator is null)
        {
            // Without its animation the window still has to get out of the way.
            GameObject.SetActive(false);
        }
        else
        {
            _animator.Play(CloseState);
        }

        Clicked?.Invoke();
    }

    public void Update()
    {
        if (!_closed && Input.GetAxisRaw(InputAxes.Horizontal) != 0f)
        {
            CloseOnClick();
        }
    }

    protected override void OnEnable() => _closed = false;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        if (_animator is null)
        {
            Log.Error($"{nameof(StartWindow)} on '{Transform.PathFromRoot}' has no {nameof(Animator)} on its object; it closes without its animation.");
        }
    }
}
