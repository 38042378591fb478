/*
 * Holds the references that make up the start menu and turns its raw control texts into values the
 * menu can use. TabWidget paints one tab header according to whether it is selected.
 * StartMenuWidget switches between the two tabs' content, reads names, ports and counts from the
 * controls on each access, and fills the option lists. Missing or destroyed controls are tolerated
 * throughout: reads give empty text or 0 and writes are skipped, so a partly wired template still
 * works.
 */
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>One tab header of the start menu: its background takes the active or inactive colour.</summary>
public sealed class TabWidget : SceneComponent
{
    [Authored] private UIColor _activeColor = UIColor.FromBytes(52, 140, 220);
    [Authored] private UIColor _inactiveColor = UIColor.FromBytes(60, 66, 84);
    [Authored] private UIImage? _bg;
    [Authored] private UniversalButtonWidget? _button;
    [Authored] private UILabel? _title;
    [Authored] private bool _active;

    public UIColor ActiveColor { get => _activeColor; set => _activeColor = value; }

    public UIColor InactiveColor { get => _inactiveColor; set => _inactiveColor = value; }

    public UIImage? Background { get => _bg; set => _bg = value; }

    public UniversalButtonWidget? Button { get => _button; set => _button = value; }

    public UILabel? Title { get => _title; set => _title = value; }

    /// <summary>Whether this is the selected tab; setting it repaints the background.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            // The state is stored even when there is no background to paint. Assigning a
            // background or a colour afterwards does not repaint; Active has to be set again for
            // that.
            _active = value;
            if (_bg is not null && !SceneObject.IsMissing(_bg))
            {
                _bg.Color = value ? _activeColor : _inactiveColor;
            }
        }
    }

    public void SetTitle(string title)
    {
        // Without a live label the title is dropped, not remembered for a label assigned later.
        if (_title is not null && !SceneObject.IsMissing(_title))
        {
            _title.Text = title;
        }
    }
}

/// <summary>The root of "startmenu.prefab": the create and connect tabs with their fields, lists and buttons.</summary>
public sealed class StartMenuWidget : SceneComponent
{
    [Authored] private TabWidget? _createTab;
    [Authored] private TabWidget? _connectTab;
    /// <summary>
    /// The objects ShowTabContent switches on and off for each tab. The setters turn null into an
    /// empty array, so the arrays can be looped over unchecked, but single elements may still be
    /// null.
    /// </summary>
    [Authored] private SceneObject?[] _createContent = [];
    [Authored] private SceneObject?[] _connectContent = [];
    [Authored] private UIInputField? _playerName;
    [Authored] private UIInputField? _address;
    [Authored] private UIInputField? _port;
    [Authored] private UIInputField? _botsCount;
    [Authored] private UIDropDown? _addressPresets;
    [Authored] private UIDropDown? _maps;
    [Authored] private UIDropDown? _extraClients;
    [Authored] private UniversalButtonWidget? _createButton;
    [Authored] private UniversalButtonWidget? _connectButton;
    /// <summary>
    /// These defaults are only stored here. The readers below do not fall back to them, so an
    /// emptied name field reads as empty text and not as "Tester".
    /// </summary>
    [Authored] private string _defaultPlayerName = "Tester";
    [Authored] private string _defaultPort = "7777";
    [Authored] private string _defaultAddress = "127.0.0.1";

    public TabWidget? CreateTab { get => _createTab; set => _createTab = value; }

    public TabWidget? ConnectTab { get => _connectTab; set => _connectTab = value; }

    public SceneObject?[] CreateContent { get => _createContent; set => _createContent = value ?? []; }

    public SceneObject?[] ConnectContent { get => _connectContent; set => _connectContent = value ?? []; }

    public UIInputField? PlayerNameField { get => _playerName; set => _playerName = value; }

    public UIInputField? AddressField { get => _address; set => _address = value; }

    public UIInputField? PortField { get => _port; set => _port = value; }

    public UIInputField? BotsCountField { get => _botsCount; set => _botsCount = value; }

    public UIDropDown? AddressPresets { get => _addressPresets; set => _addressPresets = value; }

    public UIDropDown? Maps { get => _maps; set => _maps = value; }

    public UIDropDown? ExtraClients { get => _extraClients; set => _extraClients = value; }

    public UniversalButtonWidget? CreateButton { get => _createButton; set => _createButton = value; }

    public UniversalButtonWidget? ConnectButton { get => _connectButton; set => _connectButton = value; }

    public string DefaultPlayerName { get => _defaultPlayerName; set => _defaultPlayerName = value ?? string.Empty; }

    public string DefaultPort { get => _defaultPort; set => _defaultPort = value ?? string.Empty; }

    public string DefaultAddress { get => _defaultAddress; set => _defaultAddress = value ?? string.Empty; }

    /// <summary>
    /// Returned exactly as typed, without trimming or checking; Port is likewise text, not a
    /// number.
    /// </summary>
    public string PlayerName => TextOf(_playerName);

    public string Address => TextOf(_address);

    public string Port => TextOf(_port);

    /// <summary>
    /// The bots field as a whole number. Anything else (letters, an empty field, a negative or too large number) gives 0
    /// bots with a warning, so a mistyped field starts a match without bots instead of breaking the menu.
    /// </summary>
    public int BotsCount => CountOf(TextOf(_botsCount), "bots");

    /// <summary>The text of the selected map option; empty when there is none.</summary>
    public string Map => SelectedText(_maps);

    /// <summary>The selected extra-clients option as a whole number (0 when it is not one).</summary>
    public int ExtraClientsCount => CountOf(SelectedText(_extraClients), "extra clients");

    /// <summary>The map option texts; setting appends one option per text.</summary>
    [NotAuthored]
    public IReadOnlyList<string> MapList { get => TextsOf(_maps); set => Append(_maps, value); }

    /// <summary>The extra-clients option texts; setting appends one option per text.</summary>
    [NotAuthored]
    public IReadOnlyList<string> ExtraClientsCountList { get => TextsOf(_extraClients); set => Append(_extraClients, value); }

    public void ShowCreateTab() => ShowTabContent(_createTab);

    public void ShowConnectTab() => ShowTabContent(_connectTab);

    /// <summary>Selects <paramref name="tab"/>: only it is active, and only its content shows.</summary>
    public void ShowTabContent(TabWidget? tab)
    {
        // The null test matters when a tab reference is unset: ShowCreateTab then passes null, and
        // comparing null with the null field would otherwise count as a match and show the create
        // content.
        bool create = tab is not null && ReferenceEquals(tab, _createTab);
        bool connect = tab is not null && ReferenceEquals(tab, _connectTab);
        if (_createTab is not null)
        {
            _createTab.Active = create;
        }

        if (_connectTab is not null)
        {
            _connectTab.Active = connect;
        }

        // Both sets are hidden before one is shown, so an object listed in both arrays ends up
        // visible. In the opposite order, hiding the other set would switch it off again.
        SetActive(_createContent, false);
        SetActive(_connectContent, false);
        // For null or an unknown tab both flags are false, so this picks the connect content and
        // sets it inactive once more, leaving no tab content visible.
        SetActive(create ? _createContent : _connectContent, create || connect);
    }

    /// <summary>
    /// Parses with the invariant culture, so the result does not depend on the machine's language.
    /// " 7 " gives 7 and "+3" gives 3; "-1" parses but fails the range test, and "1.5", an empty
    /// text or 99999999999, which overflows int, fail to parse, all giving 0. The counts are not
    /// cached, so every read of a bad field logs the warning again.
    /// </summary>
    internal static int CountOf(string text, string what)
    {
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) && count >= 0)
        {
            return count;
        }

        Log.Warning("[StartMenu] The " + what + " field holds \"" + text + "\", not a whole number; 0 is used.");
        return 0;
    }

    private static string TextOf(UIInputField? field) => field is null || SceneObject.IsMissing(field) ? string.Empty : field.Text;

    /// <summary>
    /// The order of the tests matters: the list must exist before its value is read, and the value
    /// must be in range before it is used as an index. With 3 options, values 0 to 2 give a text,
    /// while -1 or 3 give empty text.
    /// </summary>
    private static string SelectedText(UIDropDown? list) =>
        list is null || SceneObject.IsMissing(list) || list.Value < 0 || list.Value >= list.Options.Count ? string.Empty : list.Options[list.Value].Text;

    /// <summary>
    /// Returns a fresh array on each call, so the result is a snapshot that does not follow later
    /// changes to the options.
    /// </summary>
    private static IReadOnlyList<string> TextsOf(UIDropDown? list)
    {
        if (list is null || SceneObject.IsMissing(list))
        {
            return [];
        }

        var texts = new string[list.Options.Count];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = list.Options[i].Text;
        }

        return texts;
    }

    /// <summary>
    /// Existing options stay: assigning two maps to MapList and then the same two again leaves four
    /// entries. To replace a list, its options have to be cleared first.
    /// </summary>
    private static void Append(UIDropDown? list, IReadOnlyList<string>? texts)
    {
        if (list is null || SceneObject.IsMissing(list) || texts is null)
        {
            return;
        }

        for (int i = 0; i < texts.Count; i++)
        {
            list.Options.Add(new UIDropDownOption(texts[i]));
        }

        // Runs once after the loop, when every option is in place, so the displayed selection is
        // refreshed against the full list.
        list.RefreshShownValue();
    }

    private static void SetActive(SceneObject?[] objects, bool active)
    {
        foreach (SceneObject? item in objects)
        {
            // Skipping null and destroyed entries keeps one lost object from stopping the switch
            // for the rest of the tab.
            if (item is not null && !item.IsDestroyed)
            {
                item.SetActive(active);
            }
        }
    }
}
