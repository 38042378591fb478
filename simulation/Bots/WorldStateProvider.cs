using Korframe.Ecs;

namespace Tolvane.Simulation.Bots;

/// <summary>
/// The bots' view of one match, shared by every bot of it: refreshed once per rendered frame by the match host,
/// before the netcode loop asks the bots for input, so all bots decide on the world as the previous frame left it.
/// The two queries are made on the first world given and only updated afterwards. Main thread only.
/// </summary>
public sealed class WorldStateProvider : IWorldStateProvider
{
    /// <summary>Initial result capacity of each query.</summary>
    public const int QueryCapacity = 100;

    /// <inheritdoc />
    public IEntityQuery? CharacterQuery { get; private set; }

    /// <inheritdoc />
    public IEntityQuery? NeutralSquadsQuery { get; private set; }

    /// <inheritdoc />
    public WorldState? CurrentWorldState { get; private set; }

    /// <summary>
    /// Takes <paramref name="worldState"/> and updates both queries (creating them on the first call). A provider serves
    /// one world: passing another world than the first is a programming error (<see cref="InvalidOperationException"/>),
    /// since the queries would still read the first world's tables. Allocation-free after the first call unless a
    /// query's result outgrows its array.
    /// </summary>
    public void Update(WorldState worldState)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        if (CurrentWorldState is not null && !ReferenceEquals(CurrentWorldState, worldState))
        {
            ThrowOtherWorld();
        }

        CurrentWorldState = worldState;
        CharacterQuery ??= worldState.CreateQuery(QueryCapacity).IncludeRef<CharacterBehaviour>().Include<AliveComponent>();
        NeutralSquadsQuery ??= worldState.CreateQuery(QueryCapacity).IncludeRef<SquadBehaviour>().Exclude<OwnerComponent>();
        CharacterQuery.Update();
        NeutralSquadsQuery.Update();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ThrowOtherWorld() =>
        throw new InvalidOperationException("This world-state provider already serves another world; make one provider per match.");
}
