using Tolvane.Engine.Navigation;

namespace Tolvane.Simulation.Bots;

/// <summary>
/// One instance of every strategy a bot switches between, made with the pool and handed out afresh at each switch,
/// so that a bot's decisions allocate nothing. A handed-out strategy is put back into the state its constructor
/// leaves (no successor, no walk; its follower object and path buffer are kept). No strategy ever asks for a
/// successor of its own kind, so the instance handed out is never the one in force. Built on a mesh, the pool also
/// makes the walking strategies' followers up front, so even a bot's first chase or pick-up allocates nothing.
/// One pool per bot; main thread only.
/// </summary>
public sealed class BotStrategyPool
{
    private readonly StrategySelectingState _selecting = new();
    private readonly PatrolBotStrategy _patrol = new();
    private readonly ChasingBotStrategy _chasing = new();
    private readonly PickupSquadBotStrategy _pickupSquad = new();
    private readonly PickupCrownStrategy _pickupCrown = new();
    private readonly AwaitingBotStrategy _awaiting = new(0f);
    private readonly DeathBotStrategy _death = new();

    /// <summary>A pool whose walking strategies make their followers at their first walk.</summary>
    public BotStrategyPool()
    {
    }

    /// <summary>A pool whose walking strategies have their followers on <paramref name="mesh"/> already.</summary>
    public BotStrategyPool(NavMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        _patrol.Prepare(mesh);
        _chasing.Prepare(mesh);
        _pickupSquad.Prepare(mesh);
        _pickupCrown.Prepare(mesh);
    }

    /// <summary>The selecting state, without successor.</summary>
    public StrategySelectingState Selecting()
    {
        _selecting.ResetSuccessor();
        return _selecting;
    }

    /// <summary>A patrol as a new one is: no walk, no due times.</summary>
    public PatrolBotStrategy Patrol()
    {
        _patrol.Reset();
        return _patrol;
    }

    /// <summary>A chase of <paramref name="target"/> as a new one is.</summary>
    public ChasingBotStrategy Chasing(CharacterBehaviour target)
    {
        _chasing.Reset(target);
        return _chasing;
    }

    /// <summary>A walk to where <paramref name="target"/> stands now, as a new one is.</summary>
    public PickupSquadBotStrategy PickupSquad(SquadBehaviour target)
    {
        _pickupSquad.Reset(target);
        return _pickupSquad;
    }

    /// <summary>A walk to where <paramref name="crown"/> lies now, as a new one is.</summary>
    public PickupCrownStrategy PickupCrown(CrownBehaviour crown)
    {
        _pickupCrown.Reset(crown);
        return _pickupCrown;
    }

    /// <summary>A wait of <paramref name="timeToWait"/> seconds, as a new one is.</summary>
    public AwaitingBotStrategy Awaiting(float timeToWait)
    {
        _awaiting.Reset(timeToWait);
        return _awaiting;
    }

    /// <summary>The death strategy, without successor.</summary>
    public DeathBotStrategy Death()
    {
        _death.ResetSuccessor();
        return _death;
    }
}
