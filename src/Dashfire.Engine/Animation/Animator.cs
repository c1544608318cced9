using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.UI;

namespace Dashfire.Engine.Animation;

/// <summary>
/// Plays named <see cref="AnimatorState"/>s on its object and the objects below it, in game time:
/// <see cref="Play"/> starts a state from its beginning (replacing the one playing), each frame
/// samples its tracks, and a state that does not loop holds its last values when it ends.
/// A <see cref="DefaultState"/> plays whenever the animator is enabled.
/// </summary>
public sealed class Animator : Component, IUpdatable
{
    [DesignerField]
    private List<AnimatorState> _states = [];

    [DesignerField]
    private string _defaultState = "";

    [DesignerField(Min = 0)]
    private float _speed = 1f;

    private readonly List<Transform?> _targets = [];
    private AnimatorState? _current;
    private float _time;
    private bool _playing;

    public List<AnimatorState> States => _states;

    public string DefaultState
    {
        get => _defaultState;
        set => _defaultState = value ?? "";
    }

    /// <summary>Playback speed; 1 is normal, 0 holds the pose.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>The state playing or held, or null before the first play.</summary>
    public string? CurrentState => _current?.Name;

    /// <summary>Whether a state is running (a looping state always is; an ended one holds and is not).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Progress through the current state, 0 to 1.</summary>
    public float NormalizedTime
    {
        get
        {
            var length = _current?.Length ?? 0f;
            return length <= 0f ? 1f : Math.Clamp(_time / length, 0f, 1f);
        }
    }

    public AnimatorState AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (Find(state.Name) is not null)
        {
            throw new ArgumentException($"Animator on '{GameObject.Name}' already has a state \"{state.Name}\".", nameof(state));
        }

        _states.Add(state);
        _targets.EnsureCapacity(state.Tracks.Count);
        return state;
    }

    public bool HasState(string name) => Find(name) is not null;

    /// <summary>Starts a state from its beginning; an unknown name is logged as an error and changes nothing.</summary>
    public void Play(string state)
    {
        var found = Find(state);
        if (found is null)
        {
            Log.Error($"Animator on '{Transform.PathFromRoot}' has no state \"{state}\"; it has {Describe()}.");
            return;
        }

        _current = found;
        _targets.Clear();
        foreach (var track in found.Tracks)
        {
            // Paths are resolved once per play, so a frame's sampling does no string work.
            var target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
            if (target is null)
            {
                Log.Error($"Animator on '{Transform.PathFromRoot}', state \"{state}\": no object \"{track.Path}\" below it; that {track.Property} track is skipped.");
            }

            _targets.Add(target);
        }

        _time = 0f;
        _playing = true;
        Sample();
        if (found.Length <= 0f)
        {
            _playing = false;
        }
    }

    /// <summary>Stops where it is, keeping the current pose.</summary>
    public void Stop() => _playing = false;

    void IUpdatable.Update()
    {
        if (!_playing || _current is null)
        {
            return;
        }

        _time += Time.DeltaTime * _speed;
        var length = _current.Length;
        if (_current.Loop && length > 0f)
        {
            _time %= length;
        }
        else if (_time >= length)
        {
            _time = length;
            _playing = false;
        }

        Sample();
    }

    // Room for the largest state's targets, so a pose change in play makes nothing.
    protected override void Awake()
    {
        foreach (var state in _states)
        {
            _targets.EnsureCapacity(state.Tracks.Count);
        }
    }

    protected override void OnEnable()
    {
        if (_defaultState.Length > 0)
        {
            Play(_defaultState);
        }
    }

    private AnimatorState? Find(string name)
    {
        foreach (var state in _states)
        {
            if (state.Name == name)
            {
                return state;
            }
        }

        return null;
    }

    private string Describe()
    {
        if (_states.Count == 0)
        {
            return "none";
        }

        var names = new string[_states.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = $"\"{_states[i].Name}\"";
        }

        return string.Join(", ", names);
    }

    private void Sample()
    {
        var tracks = _current!.Tracks;
        for (var i = 0; i < tracks.Count && i < _targets.Count; i++)
        {
            var target = _targets[i];
            if (target is { GameObject.IsDestroyed: false })
            {
                Apply(tracks[i].Property, target, tracks[i].Sample(_time));
            }
        }
    }

    private static void Apply(AnimatedProperty property, Transform target, Vector4 value)
    {
        switch (property)
        {
            case AnimatedProperty.Position:
                if (target.GameObject.GetComponent<UiRect>() is { } rect)
                {
                    rect.AnchoredPosition = new Vector2(value.X, value.Y);
                }
                else
                {
                    target.LocalPosition = new Vector3(value.X, value.Y, value.Z);
                }

                break;
            case AnimatedProperty.Scale:
                target.LocalScale = new Vector3(value.X, value.Y, value.Z);
                break;
            case AnimatedProperty.Rotation:
                target.LocalEulerAngles = new Vector3(value.X, value.Y, value.Z);
                break;
            case AnimatedProperty.Color:
                if (target.GameObject.GetComponent<UiGraphic>() is { } graphic)
                {
                    graphic.Color = new Color(value.X, value.Y, value.Z, value.W);
                }

                break;
            case AnimatedProperty.Active:
                target.GameObject.SetActive(value.X >= 0.5f);
                break;
        }
    }
}
