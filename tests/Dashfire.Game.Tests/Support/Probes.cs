using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;

namespace Dashfire.Game.Tests.Support;

/// <summary>A scene-loaded receiver that writes its notice and its start step into a journal.</summary>
internal sealed class NoticeProbe : Component, IOnSceneLoaded
{
    public List<string> Journal { get; set; } = [];

    public void OnSceneLoaded() => Journal.Add($"notice {Name}");

    protected override void Start() => Journal.Add($"start {Name}");
}

/// <summary>A second receiver type, to show that only the first receiver of an object is told.</summary>
internal sealed class OtherNoticeProbe : Component, IOnSceneLoaded
{
    public List<string> Journal { get; set; } = [];

    public void OnSceneLoaded() => Journal.Add($"other notice {Name}");
}

/// <summary>A component with nothing but a start step, standing for the rest of a level's scene.</summary>
internal sealed class StartProbe : Component
{
    public List<string> Journal { get; set; } = [];

    protected override void Start() => Journal.Add($"start {Name}");
}

/// <summary>A feedback effect that counts how often it was played.</summary>
internal sealed class CountingEffect : FeedbackEffect
{
    public int Plays { get; private set; }

    public override void PlayEffect() => Plays++;
}
