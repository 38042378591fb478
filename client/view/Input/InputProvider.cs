using System.Numerics;
using Tolvane.Simulation;

namespace Tolvane.Client.View;

/// <summary>
/// Builds the input samples from its control sources, in their order, from their state at the moment of the call, so
/// a release reaches exactly the samples built in its frame. A later source overrides an earlier one for the move
/// direction and the mission slot; turn flags add up. The stick's deflection is dropped: any direction past the
/// engine's equality threshold becomes unit length. Main thread only.
/// </summary>
public sealed class InputProvider : IInputUpdater
{
    // Two vectors are equal when the squared length of their difference is below this.
    private const float EqualityThresholdSquared = 9.9999994e-11f;

    private readonly List<IPlayerControls> _controls = new(1);

    /// <summary>Makes the provider with <paramref name="playerControl"/> as its one source.</summary>
    public InputProvider(IPlayerControls playerControl)
    {
        ArgumentNullException.ThrowIfNull(playerControl);
        _controls.Add(playerControl);
    }

    /// <summary>Builds this frame's sample; move direction unit length or zero, camera direction zero, leave false. Allocation-free.</summary>
    public InputSample InputSample()
    {
        InputSample sample = default;
        sample.Reset();
        for (int i = 0; i < _controls.Count; i++)
        {
            CollectInput(_controls[i], ref sample);
        }

        return sample;
    }

    /// <summary>Builds a new client sample holding the last non-zero camera drag of the sources, unscaled.</summary>
    public ClientInputSample ClientInputSample()
    {
        var sample = new ClientInputSample { CameraInputDelta = Vector2.Zero };
        for (int i = 0; i < _controls.Count; i++)
        {
            Vector2 delta = _controls[i].CameraInputDelta;
            if (!IsZero(delta))
            {
                sample.CameraInputDelta = delta;
            }
        }

        return sample;
    }

    /// <summary>Forgets every source; from then on both samples come back empty.</summary>
    public void Dispose() => _controls.Clear();

    private static void CollectInput(IPlayerControls controls, ref InputSample sample)
    {
        Vector2 direction = controls.MovementDirection;
        if (!IsZero(direction))
        {
            sample.MoveDirection = Normalize(direction);
        }

        if (controls.TurnSquadLeft)
        {
            sample.TurnSquadLeft = true;
        }

        if (controls.TurnSquadRight)
        {
            sample.TurnSquadRight = true;
        }

        int mission = controls.MissionSquad;
        if (mission != -1)
        {
            sample.HasMissionSquad = true;
            sample.MissionSquad = (uint)mission;
        }
    }

    // NaN fails the comparison, so a broken source counts as released rather than carrying NaN on.
    private static bool IsZero(Vector2 vector) => !(vector.LengthSquared() >= EqualityThresholdSquared);

    private static Vector2 Normalize(Vector2 direction)
    {
        Vector2 unit = Vector2.Normalize(direction);
        return float.IsFinite(unit.X) && float.IsFinite(unit.Y) ? unit : Vector2.Zero;
    }
}
