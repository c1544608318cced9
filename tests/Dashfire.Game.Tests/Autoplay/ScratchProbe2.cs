/*
 * Records the steering pointer, the touch pad and the start window over the first 20 frames of a
 * shipped level with the bot playing, and writes them to a text file without asserting anything.
 */
using Dashfire.Game.Tests.Content;

namespace Dashfire.Game.Tests.Autoplay;

public sealed class ScratchProbe2
{
    [Fact]
    public void Probe2()
    {
        var lines = new List<string>();
        using var game = ShippedContent.CreateGame();
        AutoplayBot.StartIn(game.World, false);
        game.World.Boot("Level 1");
        for (var i = 0; i < 20; i++)
        {
            game.Step();
            var ptr = game.Input.GetPointer(SteeringFinger.PointerIndex);
            lines.Add($"{i} ptr={ptr} pad={TouchPad.Instance!.IsFingerDowned} start={game.World.Find("Start Window")?.ActiveSelf}");
        }

        File.WriteAllLines("/tmp/18a-probe2.txt", lines);
    }
}
