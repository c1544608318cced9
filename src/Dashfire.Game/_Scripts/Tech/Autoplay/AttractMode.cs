using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// The main menu's attract mode: when nobody has touched the controls for a while, the autoplay
/// bot takes over and plays the game (starting with the menu's own play button), until the first
/// touch hands it back.
/// </summary>
public sealed class AttractMode : Component, IUpdatable
{
    private const float DefaultIdleSeconds = 20f;

    [DesignerField]
    private float _idleSeconds = DefaultIdleSeconds;

    private float _idleFor;

    /// <summary>Seconds without input before the bot starts.</summary>
    public float IdleSeconds => _idleSeconds;

    protected override void Awake()
    {
        if (!(_idleSeconds > 0f) || !float.IsFinite(_idleSeconds))
        {
            Log.Error($"{nameof(AttractMode)} on '{Transform.PathFromRoot}': {_idleSeconds} s idle is not a time; {DefaultIdleSeconds} s is used.");
            _idleSeconds = DefaultIdleSeconds;
        }
    }

    public void Update()
    {
        if (PlayerInputWatch.AnyThisFrame(Input))
        {
            _idleFor = 0f;
            return;
        }

        // Real time: an idle menu is idle however the game's clock runs.
        _idleFor += Time.UnscaledDeltaTime;
        if (_idleFor < _idleSeconds)
        {
            return;
        }

        AutoplayBot.StartIn(World, handBackOnInput: true);
        Enabled = false;
    }
}
