using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// The analytics hook the level flow reports to. It survives scene loads; the first hook created is
/// <see cref="Instance"/>. It sends nothing anywhere: finishes go to the log as the events it would send,
/// and the reports read the scores it would send.
/// </summary>
[SuppressMessage("Style", "IDE0060:Remove unused parameter", Justification = "The events keep the shape callers report in; no analytics service consumes the values.")]
public sealed class GAInstance : Component
{
    /// <summary>The first hook created, until it is destroyed; null before that.</summary>
    public static GAInstance? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed)
        {
            Instance = this;
        }

        // A later hook persists as well; it just never becomes the one that is called.
        World.DontDestroyOnLoad(Transform.Root.GameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void LevelStartedEvent(int currentLevel)
    {
    }

    public void LevelCompleteEvent(int currentLevel, float sessionCountSec)
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Analytics: level complete, level {currentLevel}, {sessionCountSec:0.###} s"));
        ScoresCountEvent();
    }

    public void LevelFailEvent(int currentLevel, float sessionCountSec, string reason) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Analytics: level failed, level {currentLevel}, {sessionCountSec:0.###} s, reason \"{reason}\""));

    /// <summary>Reads the scores of the finished level and of all levels (0 when never saved).</summary>
    public void ScoresCountEvent()
    {
        _ = World.Saves.Load(Keys.CurrentScores, 0);
        _ = World.Saves.Load(Keys.TotalScores, 0);
    }
}
