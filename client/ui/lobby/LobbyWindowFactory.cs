/*
 * Creates the lobby-side windows from their interface types. CreateWindow compares the requested
 * type with the known interfaces, fetches the window's view model by its id and passes it to the
 * constructor with the shared providers and the prefab name. A request that matches none goes to
 * the wrapped factory. A new window therefore needs a branch here, an id in LobbyWindowIds and a
 * prefab name.
 */
using Tolvane.Engine;
using Wirelace;

namespace Tolvane.Client.UI;

/// <summary>
/// The window table rows of the lobby, its popups, the search screen, the debug start menu and the windows of the
/// outside services' desktop stand-ins (consent, support), in front of the battle windows' factory: an interface it
/// does not know goes on to <c>battleWindows</c>, which logs the ones no table has.
/// </summary>
public sealed class LobbyWindowFactory : IWindowFactory
{
    /// <summary>
    /// One empty list shared by the windows built here, which name no extra resources.
    /// </summary>
    private static readonly string[] NoResources = Array.Empty<string>();

    /// <summary>
    /// The next factory in the chain; its answer, null included, is returned unchanged.
    /// </summary>
    private readonly IWindowFactory _battleWindows;
    private readonly IPrefabsProvider _prefabsProvider;
    private readonly IUiRootProvider _uiRootProvider;
    /// <summary>
    /// May be null, and is the one dependency the constructor does not check. Only the start menu
    /// window receives it.
    /// </summary>
    private readonly MapVisualSettingProvider? _mapVisualSettingProvider;
    private readonly WindowViewModelProvider _windowViewModelProvider;
    /// <summary>
    /// Used only for the search window.
    /// </summary>
    private readonly Time _time;

    public LobbyWindowFactory(
        IWindowFactory battleWindows,
        IPrefabsProvider prefabsProvider,
        IUiRootProvider uiRootProvider,
        MapVisualSettingProvider? mapVisualSettingProvider,
        WindowViewModelProvider windowViewModelProvider,
        Time time)
    {
        ArgumentNullException.ThrowIfNull(battleWindows);
        ArgumentNullException.ThrowIfNull(prefabsProvider);
        ArgumentNullException.ThrowIfNull(uiRootProvider);
        ArgumentNullException.ThrowIfNull(windowViewModelProvider);
        ArgumentNullException.ThrowIfNull(time);
        _battleWindows = battleWindows;
        _prefabsProvider = prefabsProvider;
        _uiRootProvider = uiRootProvider;
        _mapVisualSettingProvider = mapVisualSettingProvider;
        _windowViewModelProvider = windowViewModelProvider;
        _time = time;
    }

    /// <summary>
    /// Builds a new window on every call and keeps no reference, so a caller that wants the same
    /// window again must hold on to it.
    /// </summary>
    public IExtendedWindow? CreateWindow<T>()
        where T : class, IExtendedWindow
    {
        Type type = typeof(T);
        // The test is for the exact type: asking for the class StartMenuWindow, or for an
        // interface derived from this one, would not match and would fall through to the wrapped
        // factory.
        if (type == typeof(IStartMenuWindow))
        {
            return new StartMenuWindow(_prefabsProvider, _uiRootProvider, _mapVisualSettingProvider, Copy(LobbyWindowIds.StartMenuWindow), PrefabNames.StartMenuWindow, NoResources);
        }

        // ILobbyWindow is the interface LobbyUpdater polls, so the window made here must be the
        // very one that is shown; a second instance would have messages and a selection of its
        // own.
        if (type == typeof(ILobbyWindow))
        {
            return new LobbyWindow(_prefabsProvider, _uiRootProvider, Copy(LobbyWindowIds.LobbyWindow), PrefabNames.LobbyWindow, NoResources);
        }

        if (type == typeof(IRenameWindow))
        {
            return new RenameWindow(_prefabsProvider, _uiRootProvider, Copy(LobbyWindowIds.RenameWindow), PrefabNames.RenameWindow, NoResources);
        }

        if (type == typeof(IAdvicesWindow))
        {
            return new AdvicesWindow(_prefabsProvider, _uiRootProvider, Copy(LobbyWindowIds.AdvicesWindow), PrefabNames.AdvicesWindow, NoResources);
        }

        if (type == typeof(IHeroInfoWindow))
        {
            return new HeroInfoWindow(_prefabsProvider, _uiRootProvider, Copy(LobbyWindowIds.HeroInfoWindow), PrefabNames.HeroInfoWindow, NoResources);
        }

        if (type == typeof(ISettingsWindow))
        {
            return new SettingsWindow(_prefabsProvider, _uiRootProvider, Copy(LobbyWindowIds.SettingsWindow), PrefabNames.SettingsWindow, NoResources);
        }

        if (type == typeof(IGameSearchWindow))
        {
            // The clock comes before the view model in this constructor, unlike the other windows'
            // arguments.
            return new GameSearchWindow(_prefabsProvider, _uiRootProvider, _time, Copy(LobbyWindowIds.GameSearchWindow), PrefabNames.GameSearchWindow, NoResources);
        }

        if (type == typeof(IConsentWindow))
        {
            return new ConsentWindow(_prefabsProvider, _uiRootProvider, Copy(LobbyWindowIds.ConsentWindow), PrefabNames.ConsentWindow, NoResources);
        }

        if (type == typeof(ISupportUnavailableWindow))
        {
            return new SupportUnavailableWindow(_prefabsProvider, _uiRootProvider, Copy(LobbyWindowIds.SupportUnavailableWindow), PrefabNames.SupportUnavailableWindow, NoResources);
        }

        // Reached only when no branch above matched, so an interface listed here hides any row the
        // wrapped factory has for it.
        return _battleWindows.CreateWindow<T>();
    }

    /// <summary>
    /// Fetches the view model registered under the id. A null result is passed on, which the window
    /// constructors must accept; LobbyWindow's parameter, for one, is declared nullable.
    /// </summary>
    private PersistentViewModel? Copy(string id) => _windowViewModelProvider.GetViewModelInstance(id);
}

/// <summary>The lobby windows' ids in the window view-model database.</summary>
public static class LobbyWindowIds
{
    /// <summary>
    /// These strings are lookup keys for WindowViewModelProvider, so a changed value must change in
    /// the database too. They are separate from PrefabNames, which names the prefab to show.
    /// </summary>
    public const string StartMenuWindow = "StartMenuWindow";
    public const string LobbyWindow = "LobbyWindow";
    public const string RenameWindow = "RenameWindow";
    public const string AdvicesWindow = "AdvicesWindow";
    public const string HeroInfoWindow = "HeroInfoWindow";
    public const string SettingsWindow = "SettingsWindow";
    public const string GameSearchWindow = "GameSearchWindow";
    public const string ConsentWindow = "ConsentWindow";
    public const string SupportUnavailableWindow = "SupportUnavailableWindow";
}
