/*
 * Builds the start menu's object tree in code and returns it as a template. Build creates the root
 * with its StartMenuWidget and view-model proxy, lays out the panel, and stores each tab, field,
 * list and button in the widget, which is how the rest of the menu reaches them. Row and Tab are
 * its helpers for one captioned line and one tab header. The rows and buttons of the two tabs
 * overlap on purpose, and StartMenuWidget.ShowTabContent decides which set is visible.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Wirelace;
using static Tolvane.Client.UI.LobbyBuild;
using static Tolvane.Client.UI.UIBuild;

namespace Tolvane.Client.UI;

/// <summary>
/// "startmenu.prefab": the tester's start menu. The name, port and map rows serve both tabs; the create tab adds
/// extra local clients and bots, the connect tab a server preset and the address.
/// </summary>
public static class StartMenuTemplate
{
    /// <summary>
    /// The x offset at which a row's field or list starts. Row makes the caption 16 narrower, 174,
    /// to leave a gap; the widest field, 460, then ends at 650 inside the 680 wide row.
    /// </summary>
    private const float LabelWidth = 190f;
    private const float RowHeight = 56f;

    public static Template Build(UISpriteLibrary sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        SceneObject root = WindowRoot("startmenu", out StartMenuWidget widget, out ProxyViewModelSetter proxy);
        Image(Stretched(root, "Backdrop"), sprites.Get(UISpriteFactory.White), Backdrop);
        UIRectangle panel = PanelAt(root, "Panel", sprites, Centre, Centre, Vector2.Zero, new Vector2(760f, 640f), Panel);
        SceneObject p = panel.SceneObject;
        Caption(p, "Title", Top, Top, new Vector2(0f, -20f), new Vector2(600f, 50f), "Start a test match", 34f, UIColor.White, bold: true);

        widget.CreateTab = Tab(p, sprites, proxy, "CreateTab", StartMenuWindow.CreateTabEvent, StartMenuWindow.CreateTitlePath, new Vector2(-110f, -84f));
        widget.ConnectTab = Tab(p, sprites, proxy, "ConnectTab", StartMenuWindow.ConnectTabEvent, StartMenuWindow.ConnectTitlePath, new Vector2(110f, -84f));

        widget.PlayerNameField = Field(Row(p, "NameRow", 0, "Player name"), "Field", sprites, Left, Left, new Vector2(LabelWidth, 0f), new Vector2(460f, RowHeight), 24, proxy, StartMenuWindow.PlayerNamePath);
        widget.PortField = Field(Row(p, "PortRow", 1, "Port"), "Field", sprites, Left, Left, new Vector2(LabelWidth, 0f), new Vector2(200f, RowHeight), 5, proxy, StartMenuWindow.PortPath, UIContentType.IntegerNumber);
        // The lists are created without options here; the map and extra-clients texts are appended
        // later through the widget's MapList and ExtraClientsCountList.
        widget.Maps = DropDown(Row(p, "MapRow", 2, "Map"), "List", sprites, Left, Left, new Vector2(LabelWidth, 0f), new Vector2(460f, RowHeight));

        SceneObject extra = Row(p, "ExtraClientsRow", 3, "Extra clients");
        widget.ExtraClients = DropDown(extra, "List", sprites, Left, Left, new Vector2(LabelWidth, 0f), new Vector2(200f, RowHeight));
        SceneObject bots = Row(p, "BotsRow", 4, "Bots");
        // Unlike the name, port and address fields, this one gets no proxy or view-model path. Its
        // text is read straight from the widget by BotsCount, so the initial "5" counts as 5 bots
        // until it is edited.
        UIInputField botsField = Field(bots, "Field", sprites, Left, Left, new Vector2(LabelWidth, 0f), new Vector2(200f, RowHeight), 2, contentType: UIContentType.IntegerNumber);
        botsField.Text = "5";
        widget.BotsCountField = botsField;
        UniversalButtonWidget create = EventButton(p, "Create", sprites, proxy, StartMenuWindow.CreateEvent, Bottom, Bottom, new Vector2(0f, 28f), new Vector2(260f, 68f), "Create", Green, 28f);
        widget.CreateButton = create;

        // Indices 3 and 4 are used again, so these rows lie exactly over the extra-clients and
        // bots rows, just as Connect lies over Create.
        SceneObject preset = Row(p, "PresetRow", 3, "Server");
        widget.AddressPresets = DropDown(preset, "List", sprites, Left, Left, new Vector2(LabelWidth, 0f), new Vector2(460f, RowHeight));
        SceneObject address = Row(p, "AddressRow", 4, "Address");
        widget.AddressField = Field(address, "Field", sprites, Left, Left, new Vector2(LabelWidth, 0f), new Vector2(460f, RowHeight), 64, proxy, StartMenuWindow.AddressPath);
        UniversalButtonWidget connect = EventButton(p, "Connect", sprites, proxy, StartMenuWindow.ConnectEvent, Bottom, Bottom, new Vector2(0f, 28f), new Vector2(260f, 68f), "Connect", Green, 28f);
        widget.ConnectButton = connect;

        // Anything that belongs to one tab must be listed here, or it stays visible on both. The
        // name, port and map rows and the Lobby button are left out for that reason.
        widget.CreateContent = [extra, bots, create.SceneObject];
        widget.ConnectContent = [preset, address, connect.SceneObject];
        EventButton(p, "Lobby", sprites, proxy, StartMenuWindow.LobbyEvent, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 28f), new Vector2(150f, 56f), "Lobby", Blue, 22f);
        return new Template("startmenu", root);
    }

    /// <summary>
    /// Makes the header out of an event button with an empty caption, then lays a stretched label
    /// over it whose text is bound to titlePath, so the title comes from the view model.
    /// </summary>
    private static TabWidget Tab(SceneObject panel, UISpriteLibrary sprites, ProxyViewModelSetter proxy, string name, string eventPath, string titlePath, Vector2 position)
    {
        UniversalButtonWidget button = EventButton(panel, name, sprites, proxy, eventPath, Top, Top, position, new Vector2(200f, 56f), string.Empty, Blue);
        UILabel title = Text(Label(Stretched(button.SceneObject, "Title"), string.Empty, 26f, UIColor.White, bold: true), proxy, titlePath);
        TabWidget tab = button.SceneObject.AddComponent<TabWidget>();
        // Relies on EventButton having set an image as the target graphic: another graphic type
        // throws here, while null would leave a tab that never changes colour.
        tab.Background = (UIImage)button.TargetGraphic!;
        tab.Button = button;
        tab.Title = title;
        return tab;
    }

    /// <summary>
    /// Rows are 70 apart and 56 high, which leaves gaps of 14: index 0 sits at y -160 and index 4
    /// at -440, ending at -496. The bottom buttons begin at about -544 in the 640 high panel, so a
    /// row with index 5, from -510 to -566, would run into them.
    /// </summary>
    private static SceneObject Row(SceneObject panel, string name, int index, string caption)
    {
        SceneObject row = Fixed(panel, name, TopLeft, TopLeft, new Vector2(40f, -160f - (index * 70f)), new Vector2(680f, RowHeight)).SceneObject;
        Caption(row, "Caption", Left, Left, Vector2.Zero, new Vector2(LabelWidth - 16f, RowHeight), caption, 24f, Muted, UIAlignment.MiddleLeft);
        return row;
    }
}
