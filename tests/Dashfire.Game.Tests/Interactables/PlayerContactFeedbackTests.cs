/*
 * Checks which contacts make a trigger on the track play its effects, and how often. The scene
 * holds a trigger volume with an effect player on a child object, a collider tagged "Player" and
 * one without that tag. Contacts are raised by hand on the world, so nothing has to move, and the
 * counting effect then tells how many times the set was played.
 */
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Physics;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Interactables;

public sealed class PlayerContactFeedbackTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void A_track_elements_effects_play_for_the_character_alone_once_unless_told_otherwise(bool playOnce, int plays)
    {
        Collider element = null!, character = null!, bystander = null!;
        CountingEffect effect = null!;
        _game.AddScene("Track", scene =>
        {
            var volume = scene.CreateObject("Trampoline");
            element = volume.AddComponent<BoxCollider>();
            element.IsTrigger = true;
            var set = scene.CreateObject("Bounce", volume.Transform);
            effect = set.AddComponent<CountingEffect>();
            var feedback = volume.AddComponent<PlayerContactFeedback>();
            Designer.Set(feedback, "_feedbacks", set.AddComponent<FeedbackPlayer>());
            Designer.Set(feedback, "_playOnce", playOnce);

            var runner = scene.CreateObject("Player");
            runner.Tag = "Player";
            character = runner.AddComponent<CapsuleCollider>();
            bystander = scene.CreateObject("Enemy").AddComponent<CapsuleCollider>();
        }).Boot();
        _game.Step();

        // The bystander enters first and must add nothing: with playOnce false, a play for it
        // would make the count 4 instead of 3.
        _game.World.RaiseTriggerEnter(element, bystander);
        for (var i = 0; i < 3; i++)
        {
            _game.World.RaiseTriggerEnter(element, character);
        }

        Assert.Equal(plays, effect.Plays);
    }
}
