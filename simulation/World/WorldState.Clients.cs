using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine;

namespace Tolvane.Simulation;

public sealed partial class WorldState
{
    /// <summary>The exact URI that bot connections request.</summary>
    public const string BotUri = "korframe:";

    /// <summary>
    /// On the authority: creates a player and returns its user entity id, the connection's controlling entity. The
    /// player is a bot exactly when the URI is the bare scheme "korframe:"; any URI that carries more (or none) makes a
    /// person. <paramref name="localInput"/> and <paramref name="userId"/> are not used.
    /// </summary>
    public uint OnClientConnect(Uri? uri, IPlayerInputQueue? localInput, ref string? userId)
    {
        bool isBot = IsBotUri(uri);
        SettingsGroup group = isBot ? SettingsGroup.Bot : SettingsGroup.Regular;
        return _playerBuilder.Create(this, uri, userId, group, isBot);
    }

    /// <summary>
    /// On the authority: removes the player controlled by <paramref name="clientController"/>. Its hero and anchor
    /// ring are destroyed; its squads turn neutral as when its hero dies (no owner, no hero, no target, no stun) and
    /// stay in the world; then the user entity is destroyed. A connection that never had a controlling entity (0)
    /// destroys nothing. Destruction only marks: rows and scene objects go at the end of the next tick.
    /// </summary>
    public void OnClientDisconnect(uint clientController)
    {
        if (clientController == Entity.Invalid.Id)
        {
            return;
        }

        NeutraliseSquadsOf(clientController);

        ITable<InstanceDescriptor> descriptors = Descriptors;
        IRefTable<SquadBehaviour> squads = GetRefTable<SquadBehaviour>();
        int count = descriptors.Count;
        for (int i = 0; i < count; i++)
        {
            ref InstanceDescriptor descriptor = ref descriptors.ComponentAt(i);
            if (descriptor.OwnerClient != clientController)
            {
                continue;
            }

            Entity entity = descriptors.EntityAt(i);
            if (squads.FindComponent(entity) is not null)
            {
                // A squad outlives its player: it only stops belonging to it.
                descriptor.OwnerClient = 0;
                continue;
            }

            DestroyEntity(entity);
        }

        Log.Info("User has been disconnected. EntityId: " + clientController.ToString(System.Globalization.CultureInfo.InvariantCulture));
        DestroyEntity(new Entity(clientController));
    }

    /// <summary>Whether <paramref name="uri"/> is the bare scheme that bot connections request.</summary>
    internal static bool IsBotUri(Uri? uri) =>
        uri is not null && uri.IsAbsoluteUri && string.Equals(uri.AbsoluteUri, BotUri, StringComparison.Ordinal);

    // Every squad the leaving user owns turns neutral now, so no later step meets a squad whose hero is destroyed.
    // The marker tells the rules of the next tick, as for squads whose hero died.
    private void NeutraliseSquadsOf(uint user)
    {
        IRefTable<SquadBehaviour> squads = GetRefTable<SquadBehaviour>();
        ITable<OwnerComponent> owners = GetTable<OwnerComponent>();
        int count = squads.Count;
        for (int i = 0; i < count; i++)
        {
            Entity entity = squads.EntityAt(i);
            if (!IsAlive(entity))
            {
                continue;
            }

            SquadBehaviour squad = squads.ComponentAt(i);
            bool owned = owners.FindComponent(entity, out bool hasOwner).EntityId == user && hasOwner;
            if (!owned && !IsHeroOf(squad.Character, user, owners))
            {
                continue;
            }

            squad.SetNeutral();
            owners.Delete(entity);
            GetTable<InAttackingComponent>().Delete(entity);
            GetTable<InChasingComponent>().Delete(entity);
            GetTable<StunComponent>().Delete(entity);
            GetTable<MakeNeutralMarkerComponent>().AddDefaultComponent(entity);
        }
    }

    private static bool IsHeroOf(CharacterBehaviour? hero, uint user, ITable<OwnerComponent> owners)
    {
        if (!SceneObject.Exists(hero))
        {
            return false;
        }

        uint owner = owners.FindComponent(hero.EntityId, out bool found).EntityId;
        return found && owner == user;
    }
}
