/*
 * Checks who is told that a scene has loaded, in which order, and what an empty list entry does.
 * Add puts a probe on a new object in the level and ties it to the shared journal; the test then
 * chooses which transforms go into the level's list. Starting the game loads the level, and the
 * journal shows the notices and start steps in the order they ran.
 */
using Dashfire.Engine.Core;
using Dashfire.Engine.Services;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.LevelsAndScenes;

public sealed class SceneLoadedNoticeTests : IDisposable
{
    private readonly List<string> _journal = [];
    private LevelFlowGame? _flow;

    public void Dispose() => _flow?.Dispose();

    private T Add<T>(LevelContent level, string name)
        where T : Component, new()
    {
        var component = level.Scene.CreateObject(name).AddComponent<T>();
        // Sets the journal while the level is being built, so the probe already has it when the
        // notice arrives.
        switch (component)
        {
            case NoticeProbe probe:
                probe.Journal = _journal;
                break;
            case OtherNoticeProbe other:
                other.Journal = _journal;
                break;
            case StartProbe start:
                start.Journal = _journal;
                break;
        }

        return component;
    }

    [Fact]
    public void The_listed_receivers_hear_in_list_order_before_any_start_step_of_the_scene()
    {
        _flow = new LevelFlowGame(decorateLevel: level =>
        {
            var a = Add<NoticeProbe>(level, "A");
            var plain = Add<StartProbe>(level, "Plain");
            var both = Add<NoticeProbe>(level, "Both");
            both.GameObject.AddComponent<OtherNoticeProbe>().Journal = _journal;
            Add<NoticeProbe>(level, "Unlisted");
            var b = Add<NoticeProbe>(level, "B");
            // The list order differs from the order of creation, so the two can be told apart:
            // notices come as B, Both, A, start steps as created. Plain is listed but gives no
            // notice, and Both gives one although it carries two probes.
            level.Listed.AddRange([b.Transform, plain.Transform, both.Transform, a.Transform]);
        });

        _flow.Start();
        _flow.Game.Step();

        Assert.Equal(
            ["notice B", "notice Both", "notice A", "start A", "start Plain", "start Both", "start Unlisted", "start B"],
            _journal);
    }

    [Fact]
    public void An_empty_entry_in_the_list_is_reported_and_the_receivers_after_it_still_hear()
    {
        _flow = new LevelFlowGame(decorateLevel: level =>
        {
            var a = Add<NoticeProbe>(level, "A");
            var b = Add<NoticeProbe>(level, "B");
            // The empty entry has index 1, but the log counts from one and calls it entry 2.
            level.Listed.AddRange([a.Transform, null!, b.Transform]);
        });

        _flow.Start();

        Assert.Equal(["notice A", "notice B"], _journal);
        Assert.Contains(_flow.Game.LogSink.Entries, e => e.Level == LogLevel.Error
            && e.Message.Contains("'SceneController': entry 2 of the scene-loaded list is empty", StringComparison.Ordinal));
    }
}
