/*
 * Plays one level with the bot through LevelCheck and writes a trace of the run to a text file for
 * reading by hand. A handler on the run's Stepped event gathers the lines, and the final report is
 * added after them. Nothing is asserted, so only an exception fails it.
 */
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Autoplay;

public sealed class ScratchProbe
{
    [Fact]
    public void Probe()
    {
        var lines = new List<string>();
        var library = DashfireGame.CreateContentLibrary(RepositoryPaths.Content, new Engine.Audio.SoundBank());
        var (buildList, _) = library.LoadBuildList();
        // Set PROBE_LEVEL to trace another level without editing the code.
        var level = Environment.GetEnvironmentVariable("PROBE_LEVEL") ?? "Level 3";
        // Starts below zero so that the first step is sampled even at time 0; later samples are at
        // least half a second apart.
        var last = -1.0;
        var report = LevelCheck.Play(buildList, level, (run, world) => run.Stepped += player =>
        {
            var t = world.Time.TimeSinceStart;
            if (t - last < 0.5) return;
            last = t;
            var bot = world.FindObjectOfType<AutoplayBot>()!;
            var seen = string.Join(" ", bot.Sight.Things.Where(s => s.Kind is ThingKind.Enemy or ThingKind.EnemyMissile or ThingKind.Stone).Select(s => $"{s.Kind}@{s.CenterX:0.0},{s.CenterZ - player.Transform.Position.Z:0}"));
            var ptr = world.Input.GetPointer(SteeringFinger.PointerIndex); var hit = world.Ui.Raycast(ptr.Position)?.Transform.PathFromRoot; lines.Add($"pad={TouchPad.Instance!.IsFingerDowned} ptr={ptr.Position} {ptr.IsDown} hit={hit} {t:0.0} x={player.Transform.Position.X:0.00} z={player.Transform.Position.Z:0} y={player.Transform.Position.Y:0.0} tgt={bot.TargetX:0.00} hp={player.PlayerStatsModule.CurrentHealth} stage={ChunksGenerator.Instance!.CurrentSpawnType} {seen}");
        });
        lines.Add(report.ToString());
        File.WriteAllLines("/tmp/18a-probe.txt", lines);
    }
}
