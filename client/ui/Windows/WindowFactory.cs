/*
 * Turns a window interface type into a new window object by way of a table that the WindowFactory
 * constructor fills. CreateWindow finds the row for the requested type, asks the view-model
 * provider for an instance when the row carries a view-model id, and runs the row's delegate,
 * which calls the window class's constructor. The factory keeps no reference to what it makes, so
 * two calls for one interface give two windows and the caller has to hold and dispose of them.
 * WindowIds supplies the view-model ids that the rows use.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Wirelace;

namespace Tolvane.Client.UI;

/// <summary>Makes windows by interface.</summary>
public interface IWindowFactory
{
    /// <summary>A new window of <typeparamref name="T"/>, or null (logged) when the table has none.</summary>
    IExtendedWindow? CreateWindow<T>()
        where T : class, IExtendedWindow;
}

/// <summary>
/// The window table: each window interface with its class, template and view model. A view-model window gets a
/// fresh copy of its view model from the provider; a missing record is logged there and the window's construction
/// then fails on its first required property.
/// </summary>
public sealed class WindowFactory : IWindowFactory
{
    private static readonly string[] NoResources = Array.Empty<string>();

    private readonly IPrefabsProvider _prefabsProvider;
    private readonly IUiRootProvider _uiRootProvider;
    /// <summary>
    /// Reaches callers through the property below; no table row passes it to a window.
    /// </summary>
    private readonly MapVisualSettingProvider? _mapVisualSettingProvider;
    private readonly SquadVisualSettingProvider? _squadVisualSettingProvider;
    private readonly ColorDb? _colorDb;
    private readonly WindowViewModelProvider _windowViewModelProvider;
    private readonly UISpriteLibrary? _sprites;
    /// <summary>
    /// Filled only during construction and scanned from the start, so if two rows named the same
    /// interface the earlier one would win.
    /// </summary>
    private readonly List<Entry> _table = new();

    public WindowFactory(
        IPrefabsProvider prefabsProvider,
        IUiRootProvider uiRootProvider,
        MapVisualSettingProvider? mapVisualSettingProvider,
        SquadVisualSettingProvider? squadVisualSettingProvider,
        ColorDb? colorDb,
        WindowViewModelProvider windowViewModelProvider,
        UISpriteLibrary? sprites = null)
    {
        _sprites = sprites;
        ArgumentNullException.ThrowIfNull(prefabsProvider);
        ArgumentNullException.ThrowIfNull(uiRootProvider);
        ArgumentNullException.ThrowIfNull(windowViewModelProvider);
        _prefabsProvider = prefabsProvider;
        _uiRootProvider = uiRootProvider;
        _mapVisualSettingProvider = mapVisualSettingProvider;
        _squadVisualSettingProvider = squadVisualSettingProvider;
        _colorDb = colorDb;
        _windowViewModelProvider = windowViewModelProvider;

        // Each delegate takes the factory as f instead of capturing it, so the fields are read
        // when a window is created, not when its row is added. A null view-model id marks a window
        // whose constructor takes no view model, hence the discarded argument.
        Add<IBarsWindow>(PrefabNames.BarsWindow, null, (f, _, id) => new BarsWindow(f._prefabsProvider, f._uiRootProvider, id, NoResources));
        Add<IBattleHudScreen>(PrefabNames.BattleHudScreen, null, (f, _, id) => new BattleHudScreen(f._prefabsProvider, f._uiRootProvider, id, NoResources));
        // The squad settings, colours and sprites are passed on as they came, so this window must
        // cope with null for any of them.
        Add<IPlayerControllerWindow>(PrefabNames.PlayerControllerWindow, null, (f, _, id) =>
            new PlayerControllerWindow(f._prefabsProvider, f._uiRootProvider, f._squadVisualSettingProvider, f._colorDb, f._sprites, id, NoResources));
        Add<IBattleButtonsBarWindow>(PrefabNames.BattleButtonsBarWindow, WindowIds.BattleButtonsBarWindow, (f, vm, id) =>
            new BattleButtonsBarWindow(f._prefabsProvider, f._uiRootProvider, vm, id, NoResources));
        Add<ILeaveWindow>(PrefabNames.LeaveWindow, WindowIds.LeaveWindow, (f, vm, id) => new LeaveWindow(f._prefabsProvider, f._uiRootProvider, vm, id, NoResources));
        Add<IBattleResultWindow>(PrefabNames.BattleResultWindow, WindowIds.BattleResultWindow, (f, vm, id) =>
            new BattleResultWindow(f._prefabsProvider, f._uiRootProvider, vm, id, NoResources));
    }

    /// <summary>The map visual settings the start menu reads.</summary>
    public MapVisualSettingProvider? MapVisualSettingProvider => _mapVisualSettingProvider;

    public IExtendedWindow? CreateWindow<T>()
        where T : class, IExtendedWindow
    {
        for (int i = 0; i < _table.Count; i++)
        {
            Entry entry = _table[i];
            // The match is exact, not by inheritance: asking for IExtendedWindow itself finds no
            // row, although every row's interface extends it.
            if (entry.Interface == typeof(T))
            {
                PersistentViewModel? viewModel = entry.ViewModelId is null ? null : _windowViewModelProvider.GetViewModelInstance(entry.ViewModelId);
                // The template name doubles as the window id: it arrives in the delegates as id.
                // The view-model id serves only for the lookup above.
                return entry.Create(this, viewModel, entry.TemplateName);
            }
        }

        Log.Error("WindowFactory - Cant find window with type = " + typeof(T).FullName);
        return null;
    }

    /// <summary>Adds a row to the table.</summary>
    private void Add<T>(string templateName, string? viewModelId, Func<WindowFactory, PersistentViewModel?, string, IExtendedWindow> create)
        where T : class, IExtendedWindow
    {
        // The view-model id is left unchecked because null is a meaningful value for it.
        ArgumentNullException.ThrowIfNull(templateName);
        ArgumentNullException.ThrowIfNull(create);
        _table.Add(new Entry(typeof(T), templateName, viewModelId, create));
    }

    private sealed record Entry(Type Interface, string TemplateName, string? ViewModelId, Func<WindowFactory, PersistentViewModel?, string, IExtendedWindow> Create);
}

/// <summary>The window ids of the window view-model database.</summary>
public static class WindowIds
{
    /// <summary>
    /// These texts are the lookup keys handed to GetViewModelInstance, so changing one asks the
    /// provider for a different record.
    /// </summary>
    public const string BattleButtonsBarWindow = "BattleButtonsBarWindow";
    public const string LeaveWindow = "LeaveWindow";
    public const string BattleResultWindow = "BattleResultWindow";
}
