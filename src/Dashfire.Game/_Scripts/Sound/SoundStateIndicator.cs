using Dashfire.Engine.Core;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>
/// Shows the sound state in a corner: the icon follows the master volume, and the label names
/// the groups that are switched off (empty while both play).
/// </summary>
public sealed class SoundStateIndicator : Component, IUpdatable
{
    public const string MusicOff = "MUSIC OFF";
    public const string EffectsOff = "EFFECTS OFF";
    public const string BothOff = "MUSIC + EFFECTS OFF";

    [DesignerField(NotEmpty = true)]
    private Image _icon = null!;

    [DesignerField(NotEmpty = true)]
    private Label _label = null!;

    [DesignerField]
    private string _onSprite = Sprites.SoundOn;

    [DesignerField]
    private string _offSprite = Sprites.SoundOff;

    public void Update()
    {
        if (_icon is not null)
        {
            _icon.Sprite = World.Audio.ListenerVolume > 0f ? _onSprite : _offSprite;
        }

        if (_label is not null)
        {
            _label.Text = Describe(SoundManager.Instance);
        }
    }

    private static string Describe(SoundManager? sound)
    {
        if (sound is null)
        {
            return "";
        }

        return (sound.IsMusicActive, sound.IsEffectsSoundActive) switch
        {
            (true, true) => "",
            (false, true) => MusicOff,
            (true, false) => EffectsOff,
            _ => BothOff,
        };
    }
}
