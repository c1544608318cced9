/*
 * Proves that a warmed-up physics step and ray cast put nothing on the managed heap. The scene
 * mixes still triggers, a large zone, a resting crate and moving spheres, so several paths of the
 * physics world run in each pass. A local function moves the spheres, steps physics and casts a
 * ray; it runs once to warm up and once between two readings of the allocation counter.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Time;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Physics;

public sealed class PhysicsAllocationTests
{
    [Fact]
    public void Steps_of_moving_colliders_resting_bodies_and_ray_casts_allocate_nothing_once_warm()
    {
        using var game = new TestGame();
        var movers = new List<Transform>();
        game.AddScene("Track", scene =>
        {
            var floor = scene.CreateObject("Floor").Place(new Vector3(0f, -0.5f, 50f));
            floor.Layer = Layers.Floor;
            floor.AddBox(new Vector3(10f, 1f, 100f));
            for (var i = 0; i < 50; i++)
            {
                scene.CreateObject($"Coin{i}").Place(new Vector3((i % 3) - 1f, 1f, 2f * i)).AddBox(new Vector3(0.5f), trigger: true);
            }

            scene.CreateObject("Zone").Place(new Vector3(0f, 1f, 50f)).AddBox(new Vector3(100f, 10f, 100f), trigger: true);
            // Half its size above the floor's top at y = 0, so it starts at rest.
            var crate = scene.CreateObject("Crate").Place(new Vector3(3f, 0.25f, 10f));
            crate.AddBox(new Vector3(0.5f));
            crate.AddComponent<Rigidbody>();
            for (var i = 0; i < 10; i++)
            {
                var mover = scene.CreateObject($"Enemy{i}").Place(new Vector3(4f, 1f, 10f * i));
                mover.AddSphere(0.5f, trigger: true);
                movers.Add(mover.Transform);
            }
        }).Boot();
        game.Step(2);

        var physics = game.World.Physics;
        void Run(int steps)
        {
            for (var s = 0; s < steps; s++)
            {
                // Back and forth across grid cells, always inside the zone, never touching a coin.
                var offset = new Vector3(0f, 0f, (s / 10 % 2 == 0) ? 0.5f : -0.5f);
                // Ten steps of 0.5 out and ten back make a cycle of 20, so a run of 100 ends where
                // it began and the measured run repeats the warm-up's path.
                foreach (var mover in movers)
                {
                    mover.Position += offset;
                }

                // Calls physics directly, which keeps the rest of the game loop out of the
                // measurement.
                physics.FixedStep(GameTime.FixedDeltaTime);
                physics.Raycast(new Vector3(0f, 5f, 10f), -Vector3.UnitY, 10f, Layers.AllLayers, out _);
            }
        }

        // Lets the code get compiled and buffers grow to their working size before counting
        // starts.
        Run(100);
        // Counts this thread only, so tests running in parallel do not disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
