using Dashfire.Engine.Audio;
using Dashfire.Engine.Core;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>
/// Gives every button of the scene a click: at the start step each button, shown or hidden, plays
/// the click clip through the source (which sits in the effects group) when clicked.
/// </summary>
public sealed class ButtonClickSounds : Component
{
    [DesignerField(NotEmpty = true)]
    private AudioSource _audioSource = null!;

    [DesignerField(NotEmpty = true)]
    private AudioClip _click = null!;

    private readonly List<Button> _buttons = [];

    public int ButtonCount => _buttons.Count;

    protected override void Start()
    {
        World.FindObjectsOfType(_buttons, includeInactive: true);
        _buttons.RemoveAll(button => button.GameObject.Scene != GameObject.Scene);
        foreach (var button in _buttons)
        {
            button.OnClick.AddListener(PlayClick);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var button in _buttons)
        {
            button.OnClick.RemoveListener(PlayClick);
        }

        _buttons.Clear();
    }

    private void PlayClick()
    {
        if (_audioSource is not null && _click is not null)
        {
            _audioSource.PlayOneShot(_click);
        }
    }
}
