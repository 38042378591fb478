using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>
/// Turns each hero's ring of squad anchors by the configured angle for the tick's turn commands, on the authority.
/// Left and right in one tick cancel out.
/// </summary>
public sealed class SquadRotationInputSystem : BaseSystem
{
    private readonly float _angle;

    /// <summary>Turns by <paramref name="angle"/> degrees per command (read once, here).</summary>
    public SquadRotationInputSystem(float angle)
    {
        _angle = angle;
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!gs.HasAuthority)
        {
            return;
        }

        IRefTable<CharacterBehaviour> heroes = gs.GetRefTable<CharacterBehaviour>();
        int count = heroes.Count;
        for (int i = 0; i < count; i++)
        {
            CharacterBehaviour hero = heroes.ComponentAt(i);
            SquadRotator? rotator = hero.SquadRotator;
            InputCapture? capture = hero.InputCapture;
            if (rotator is null || capture is null)
            {
                continue;
            }

            if (capture.Sample.TurnSquadLeft)
            {
                rotator.RotateLeft(_angle);
            }

            if (capture.Sample.TurnSquadRight)
            {
                rotator.RotateRight(_angle);
            }
        }
    }
}
