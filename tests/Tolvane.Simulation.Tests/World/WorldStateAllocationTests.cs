/*
 * Guards the steady state of a match against managed allocations. It sets up three heroes with two
 * escorting squads each, queues constant input, warms up, and then measures 200 ticks of selected
 * steps together with their snapshots.
 */
using System.Numerics;
using Korframe.Ecs;
using Korframe.Net;

namespace Tolvane.Simulation.Tests.World;

public sealed class WorldStateAllocationTests : IDisposable
{
    private readonly MatchFixture _match = new();

    public void Dispose() => _match.Dispose();

    [Fact]
    public void SteadyTicks_OfTheFrameworkAndInputSteps_WithMovingHeroesAndEscortingSquads_AndTheirSnapshots_AllocateNothing()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        var queues = new List<PlayerInputQueue<InputSample>>();
        for (int p = 0; p < 3; p++)
        {
            (uint user, var queue) = MatchFixture.Join(world, "P" + p);
            Entity hero = MatchFixture.HeroOf(world, user);
            MatchFixture.Place(world, hero, new Vector3(-4f, 0f, -4f + (4f * p)));
            _match.AttachSquad(world, hero, user, 0);
            _match.AttachSquad(world, hero, user, 1);
            queues.Add(queue);
        }

        var snapshot = new Snapshot(new StringIntMap());
        var sample = new InputSample { MoveDirection = new Vector2(1f, 0f), CameraDirection = Vector3.UnitZ, TurnSquadRight = true };
        // 400 ticks of input outlast the 50 warm-up and 200 measured ticks, so the heroes never
        // run out of commands.
        foreach (var queue in queues)
        {
            MatchFixture.Hold(world, queue, sample, 400);
        }

        // The game rules are measured by their own tests: hits, for one, are fresh entities by design.
        GameLogicStep[] steps = world.GameLogic.Steps.Where(s => s.System is SpeedStaticSystem or ApplyInputsSystem
            or SquadRotationInputSystem or SquadMissionInputSystem or PhysicsSimulateSystem or CheckAliveSystem
            or CleanupSystem || s.RunsOn == StepWorlds.All).ToArray();
        // Six steps that run on all worlds plus the rotation, mission and alive-check steps; the
        // count catches a filter that silently stops matching.
        Assert.Equal(9, steps.Length);
        // Lets buffers grow and code get compiled before the window opens.
        Run(world, steps, snapshot, 50);
        AllocationWindow allocations = AllocationWindow.Open();
        Run(world, steps, snapshot, 200);
        // Read before the assertion, so that the assertion's own allocations stay out of the
        // figure.
        long allocated = allocations.Allocated;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Follows the order of MatchFixture.Step, but executes only the given steps and writes a
    /// snapshot after each tick.
    /// </summary>
    private static void Run(WorldState world, GameLogicStep[] steps, Snapshot snapshot, int ticks)
    {
        for (int i = 0; i < ticks; i++)
        {
            world.Tick++;
            world.InputQueues.CurrentTick = world.Tick;
            for (int s = 0; s < steps.Length; s++)
            {
                steps[s].System.Execute(world, MatchFixture.TickLength);
            }

            world.CollectGarbage();
            world.ServerTime = world.Tick * MatchFixture.TickLength;
            world.WriteState(snapshot);
        }
    }
}
