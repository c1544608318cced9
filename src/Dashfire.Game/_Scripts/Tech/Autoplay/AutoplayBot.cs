using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Plays the game on its own through the player's own controls: each frame it looks at the track
/// ahead (<see cref="TrackSight"/>), decides where to steer (<see cref="AutoplayPilot"/>) and
/// drags the touch pad's steering target there with a finger of its own
/// (<see cref="SteeringFinger"/>); between runs it presses the buttons that move on, and at a
/// level's start its start window (<see cref="ButtonPresser"/>). It lives across scene loads, so it plays level after level.
/// Started from the main menu's idle screen it hands the game back at the first touch.
/// </summary>
public sealed class AutoplayBot : Component, IUpdatable
{
    private const string ObjectName = "Autoplay";
    private const float StartWindowPatienceSeconds = 1f;

    [DesignerField]
    private bool _handBackOnInput = false;

    [DesignerField(Min = 0)]
    private float _buttonDelaySeconds = 1.5f;

    private readonly TrackSight _sight = new();
    private readonly AutoplayPilot _pilot = new();
    private readonly SteeringFinger _finger = new();
    private readonly ButtonPresser _buttons = new();
    private readonly Action<FinishAction.FinishType> _onFinish;
    private Player? _player;
    private StartWindow? _startWindow;
    private Player? _startWindowSoughtFor;
    private float _startWindowSeconds;
    private float _targetX;
    private bool _levelOver;

    public AutoplayBot() => _onFinish = _ => _levelOver = true;

    /// <summary>The first person's touch stops the bot and leaves the game to them.</summary>
    public bool HandBackOnInput
    {
        get => _handBackOnInput;
        set => _handBackOnInput = value;
    }

    /// <summary>Seconds a button to press is on screen before the bot taps it.</summary>
    public float ButtonDelaySeconds
    {
        get => _buttonDelaySeconds;
        set => _buttonDelaySeconds = value;
    }

    /// <summary>The sideways position the bot steers for now.</summary>
    public float TargetX => _targetX;

    /// <summary>What the bot sees this frame.</summary>
    public ITrackView Sight => _sight;

    /// <summary>Starts the bot in <paramref name="world"/> on an object of its own that survives scene loads; an already running bot is returned.</summary>
    public static AutoplayBot StartIn(World world, bool handBackOnInput)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.FindObjectOfType<AutoplayBot>() is { } running)
        {
            return running;
        }

        var holder = new GameObject(ObjectName);
        var bot = holder.AddComponent<AutoplayBot>();
        bot._handBackOnInput = handBackOnInput;
        world.Add(holder);
        world.DontDestroyOnLoad(holder);
        world.Log.Info(handBackOnInput ? "Autoplay: the bot plays until someone touches the controls." : "Autoplay: the bot plays the game.");
        return bot;
    }

    public void Update()
    {
        if (_handBackOnInput && PlayerInputWatch.AnyThisFrame(Input))
        {
            HandBack();
            return;
        }

        // Sought once per run: a search of the scene is not for every frame.
        if (Player.Instance is { } current && !ReferenceEquals(current, _startWindowSoughtFor))
        {
            _startWindowSoughtFor = current;
            _startWindow = World.FindObjectOfType<StartWindow>();
            _startWindowSeconds = 0f;
        }

        // Buttons to move on show between runs: on the menu, or once a level has ended; and a new
        // level opens on its start window, which a player taps away.
        var startWindowUp = _startWindow is { IsDestroyed: false, IsActiveAndEnabled: true };
        _startWindowSeconds += startWindowUp ? Time.UnscaledDeltaTime : 0f;
        _buttons.Step(World, _finger, _levelOver || Player.Instance is null || startWindowUp, Time.UnscaledDeltaTime, _buttonDelaySeconds);
        // No steering under a start window still opening: a press would tap it away by chance. A
        // window the finger cannot reach is steered through after a while all the same.
        if (_buttons.HasButton || (startWindowUp && _startWindowSeconds < _buttonDelaySeconds + StartWindowPatienceSeconds))
        {
            return;
        }

        if (Player.Instance is not { IsDestroyed: false } player || TouchPad.Instance is not { IsActiveAndEnabled: true } pad)
        {
            LeaveLevel();
            return;
        }

        if (!ReferenceEquals(player, _player))
        {
            _player = player;
            _levelOver = false;
            _sight.Begin(World, player);
            _targetX = player.Transform.Position.X;
        }

        _sight.Look(player);
        _targetX = _pilot.Choose(_sight, pad.FieldWidth, _targetX);
        _finger.Steer(Input, pad, player, _targetX);
    }

    protected override void OnEnable() => FinishAction.ActivateFinishAction += _onFinish;

    protected override void OnDisable() => FinishAction.ActivateFinishAction -= _onFinish;

    protected override void OnDestroy()
    {
        _finger.Lift(Input);
        _finger.Detach();
    }

    private void LeaveLevel()
    {
        if (_player is null)
        {
            return;
        }

        _player = null;
        _startWindow = null;
        _startWindowSoughtFor = null;
        _finger.Lift(Input);
        _finger.Detach();
    }

    private void HandBack()
    {
        Log.Info("Autoplay: a player took the controls; the bot stops.");
        World.Destroy(GameObject);
        Enabled = false;
    }
}
