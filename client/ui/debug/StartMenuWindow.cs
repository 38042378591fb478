/*
 * Collects what the debug start menu's widget holds and turns it into the URIs of the matches to
 * start. StartMenuWindow binds view-model properties and events by path in its constructor, fills
 * the widget in OnViewModelSet, and answers a create or connect event by copying the widget's
 * values into a request message. StartMenuUpdater polls those messages in Update and publishes the
 * result through StartGame. The two classes share only the IStartMenuWindow messages. Presets have
 * to be handed over before OnViewModelSet runs, because that is where they are copied into the
 * drop-down.
 */
using Tolvane.Engine;
using Wirelace;

namespace Tolvane.Client.UI;

/// <summary>What the create tab asks for.</summary>
public readonly record struct CreateRequest(string Port, string PlayerName, string Map, int ExtraClientsCount, int BotsCount);

/// <summary>What the connect tab asks for.</summary>
public readonly record struct ConnectRequest(string Address, string Port, string PlayerName, string Map);

/// <summary>The debug start menu: create a local match, join a server, or go on to the release lobby.</summary>
public interface IStartMenuWindow : IExtendedWindow
{
    UIMessage<ConnectRequest> Connect { get; }

    UIMessage<CreateRequest> Create { get; }

    UIMessage ToLobby { get; }

    /// <summary>Keeps the server presets ("name@address"); they become options once the template has loaded.</summary>
    void SetAddressPresets(IReadOnlyList<string> presets);
}

public sealed class StartMenuWindow : ViewModelWindow<StartMenuWidget>, IStartMenuWindow
{
    public const string PlayerNamePath = "start-menu/player-name";
    public const string AddressPath = "start-menu/address";
    public const string PortPath = "start-menu/port";
    public const string CreateTitlePath = "start-menu/create";
    public const string ConnectTitlePath = "start-menu/connect";
    public const string CreateTabEvent = "start-menu/event/create-tab";
    public const string ConnectTabEvent = "start-menu/event/connect-tab";
    public const string CreateEvent = "start-menu/event/create";
    public const string ConnectEvent = "start-menu/event/connect";
    public const string LobbyEvent = "start-menu/event/lobby";

    /// <summary>
    /// The largest choice is two extra clients, which makes the updater build three URIs: one that
    /// creates the match and two that connect to it.
    /// </summary>
    private static readonly string[] ExtraClientOptions = ["0", "1", "2"];

    private readonly MapVisualSettingProvider? _mapVisualSettingProvider;
    private readonly List<TabWidget> _tabs = new();
    /// <summary>
    /// A copy of the caller's list, held because the drop-down that shows it may not exist yet when
    /// the presets arrive.
    /// </summary>
    private readonly List<string> _addressPresets = new();
    private readonly IMutableProperty<string> _playerName;
    private readonly IMutableProperty<string> _address;
    private readonly IMutableProperty<string> _port;

    public StartMenuWindow(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, MapVisualSettingProvider? mapVisualSettingProvider, PersistentViewModel? viewModel, string windowId, IReadOnlyList<string> resourceIds)
        : base(prefabsProvider, uiRootProvider, viewModel, windowId, resourceIds)
    {
        _mapVisualSettingProvider = mapVisualSettingProvider;
        _playerName = RequireString(PlayerNamePath);
        _address = RequireString(AddressPath);
        _port = RequireString(PortPath);
        RequireString(CreateTitlePath).Value = "Create";
        RequireString(ConnectTitlePath).Value = "Connect";
        // Both messages are created before RaiseCreate and RaiseConnect are hooked up below, so a
        // handler never meets a null message.
        Create = new UIMessage<CreateRequest>(Frames);
        Connect = new UIMessage<ConnectRequest>(Frames);
        // Widget is read when the event fires, not when the handler is registered, so a tab event
        // without a widget does nothing.
        LifeTime.Retain(RequireEvent(CreateTabEvent), () => Widget?.ShowCreateTab());
        LifeTime.Retain(RequireEvent(ConnectTabEvent), () => Widget?.ShowConnectTab());
        LifeTime.Retain(RequireEvent(CreateEvent), RaiseCreate);
        LifeTime.Retain(RequireEvent(ConnectEvent), RaiseConnect);
        ToLobby = MessageOn(LobbyEvent);
    }

    public UIMessage<ConnectRequest> Connect { get; }

    public UIMessage<CreateRequest> Create { get; }

    public UIMessage ToLobby { get; }

    public void SetAddressPresets(IReadOnlyList<string> presets)
    {
        ArgumentNullException.ThrowIfNull(presets);
        // A second call replaces the earlier presets instead of adding to them. It changes this
        // list only, not options already added to the drop-down.
        _addressPresets.Clear();
        _addressPresets.AddRange(presets);
    }

    /// <summary>
    /// The preset rule for option <paramref name="index"/>: a text "name@address" writes the address; an index past the
    /// options, an empty text or one without an at sign changes nothing.
    /// </summary>
    public void ChoosePreset(int index)
    {
        // Without a widget or a preset list there is nothing to look up, and the range check keeps
        // the indexer below from throwing.
        if (Widget?.AddressPresets is not { } presets || index < 0 || index >= presets.Options.Count)
        {
            return;
        }

        // Looks in the drop-down's own options, not in _addressPresets: options the template
        // already had come first, so with one of those the first preset sits at index 1.
        string text = presets.Options[index].Text;
        if (string.IsNullOrWhiteSpace(text))
        {
            return;
        }

        // "Local@localhost" splits into "Local" and "localhost", and the second piece becomes the
        // address. With more at signs only the piece between the first two counts: "a@b@c" gives
        // "b". "Local@" writes an empty address.
        string[] pieces = text.Split('@');
        if (pieces.Length >= 2)
        {
            _address.Value = pieces[1];
        }
    }

    protected override void OnViewModelSet()
    {
        StartMenuWidget widget = Widget!;
        _tabs.Clear();
        if (widget.CreateTab is { } create)
        {
            _tabs.Add(create);
        }

        if (widget.ConnectTab is { } connect)
        {
            _tabs.Add(connect);
        }

        widget.ShowCreateTab();
        // The template's defaults overwrite whatever the name, address and port properties held
        // before.
        _playerName.Value = widget.DefaultPlayerName;
        _address.Value = widget.DefaultAddress;
        // Without a provider the widget keeps the map list it came with.
        if (_mapVisualSettingProvider is not null)
        {
            widget.MapList = _mapVisualSettingProvider.Maps;
        }

        widget.ExtraClientsCountList = ExtraClientOptions;
        _port.Value = widget.DefaultPort;
        if (widget.AddressPresets is { } presets)
        {
            for (int i = 0; i < _addressPresets.Count; i++)
            {
                presets.Options.Add(new Tolvane.Engine.UI.UIDropDownOption(_addressPresets[i]));
            }

            // Refreshed after the loop so that the caption reflects the completed options. Filling
            // the list does not itself write the address; that is left to ChoosePreset when the
            // value changes.
            presets.RefreshShownValue();
            LifeTime.Retain(presets.ValueChanged.Subscribe(ChoosePreset));
        }
    }

    private void RaiseCreate()
    {
        if (Widget is { } widget)
        {
            // The values come from the widget at the moment of the event, not from the bound
            // properties, so the request is a snapshot that later edits do not alter.
            Create.Set(new CreateRequest(widget.Port, widget.PlayerName, widget.Map, widget.ExtraClientsCount, widget.BotsCount));
        }
    }

    private void RaiseConnect()
    {
        if (Widget is { } widget)
        {
            Connect.Set(new ConnectRequest(widget.Address, widget.Port, widget.PlayerName, widget.Map));
        }
    }
}

/// <summary>
/// Turns the start menu's create and connect requests into the match URIs and map the debug lobby state launches.
/// Run once per frame by that state; a create request wins over a connect request of the same frame.
/// </summary>
public sealed class StartMenuUpdater
{
    private readonly IStartMenuWindow _startMenuWindow;
    private readonly IMatchUris _uris;

    public StartMenuUpdater(IStartMenuWindow startMenuWindow, IMatchUris uris, IUIFrameSource frames)
    {
        ArgumentNullException.ThrowIfNull(startMenuWindow);
        ArgumentNullException.ThrowIfNull(uris);
        ArgumentNullException.ThrowIfNull(frames);
        _startMenuWindow = startMenuWindow;
        _uris = uris;
        StartGame = new UIMessage<MatchStart>(frames);
    }

    /// <summary>The matches to start: set in the frame a request was turned into URIs.</summary>
    public UIMessage<MatchStart> StartGame { get; }

    public void Update()
    {
        if (_startMenuWindow.Create.TryGet(out CreateRequest create))
        {
            // A negative capacity would make the List constructor throw, hence the clamp: a count
            // of -1 gives capacity 1, the loop is skipped and only the create URI remains. That
            // URI goes in first, ahead of the clients that connect to its match.
            var uris = new List<string>(1 + Math.Max(0, create.ExtraClientsCount))
            {
                _uris.GetCreateUri(create.Port, create.PlayerName, create.BotsCount),
            };
            // Counts from 1 because the number ends up in the name: "Ann" with two extra clients
            // adds "Ann (1)" and "Ann (2)", while the creator stays "Ann". They connect through
            // localhost on the port the match was created with.
            for (int i = 1; i <= create.ExtraClientsCount; i++)
            {
                uris.Add(_uris.GetConnectUri("localhost", create.Port, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ({1})", create.PlayerName, i)));
            }

            StartGame.Set(new MatchStart(uris, create.Map));
        }
        else if (_startMenuWindow.Connect.TryGet(out ConnectRequest connect))
        {
            // Connecting yields a single URI. GetConnectUri is not given the map, so the map
            // travels beside it in MatchStart.
            StartGame.Set(new MatchStart([_uris.GetConnectUri(connect.Address, connect.Port, connect.PlayerName)], connect.Map));
        }
    }
}
