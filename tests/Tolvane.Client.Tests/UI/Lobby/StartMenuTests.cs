/*
 * Checks the debug start menu by writing its fields, pressing its buttons by path and reading what
 * it asks to start. A StartMenuBed builds the menu from a list of address presets and collects the
 * requested matches in Started, as a map name with a list of URIs. The tests compare those URIs
 * with the ones UriHelper builds, so the menu has to pass it the port, name and bot count exactly
 * as typed or defaulted. AssertTab holds the rule that the two tabs are never active together.
 */
using Tolvane.App.Tools;
using Tolvane.Client.UI;
using Tolvane.Engine.UI;
using Tolvane.Simulation.Settings;

namespace Tolvane.Client.Tests.UI.Lobby;

/// <summary>The debug start menu driven through its fields and buttons, headless.</summary>
public sealed class StartMenuTests
{
    /// <summary>
    /// Only entry 0 is a plain name@address. Entry 1 has no '@' and entry 3 is blank, so choosing
    /// them leaves the address alone; entry 2 has two '@' and yields its middle piece, 10.0.0.9.
    /// </summary>
    private static readonly string[] Presets = ["Local@127.0.0.2", "NoAt", "Two@10.0.0.9@x", "   "];

    [Fact]
    public void TheMenu_OpensOnTheCreateTab_WithTheTemplatesDefaults_TheMapsAndTheExtraClientOptions()
    {
        using var log = new LogCapture();
        using var bed = new StartMenuBed(Presets);
        StartMenuWidget menu = bed.Widget;

        Assert.Equal(("Tester", "7777"), (menu.PlayerName, menu.Port));
        Assert.Equal(["Arena", "TestScene"], menu.MapList);
        Assert.Equal(["0", "1", "2"], menu.ExtraClientsCountList);
        Assert.Equal(Presets, menu.AddressPresets!.Options.Select(o => o.Text));
        Assert.Equal("Create", StateBed.Find<UILabel>(bed.Menu, "Panel/CreateTab/Title").Text);
        Assert.Equal("Connect", StateBed.Find<UILabel>(bed.Menu, "Panel/ConnectTab/Title").Text);
        AssertTab(menu, create: true);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Create_StartsTheHostedMatch_AndOneLocalClientPerExtraClient()
    {
        using var bed = new StartMenuBed(Presets);
        StartMenuWidget menu = bed.Widget;
        menu.PlayerNameField!.Text = "Bob";
        menu.PortField!.Text = "7777";
        menu.BotsCountField!.Text = "3";
        // Both choices are indexes: 2 picks "2" from the list "0", "1", "2", and map 1 is
        // TestScene, the second name in the map list.
        menu.ExtraClients!.Value = 2;
        menu.Maps!.Value = 1;

        bed.Press(bed.Menu, "Panel/Create");

        // One start carries the three URIs, the host's first. The extra clients join over
        // localhost and get " (1)" and " (2)" after the player name.
        MatchStart start = Assert.Single(bed.Started);
        Assert.Equal(
            [UriHelper.GetCreateUri("7777", "Bob", 3), UriHelper.GetConnectUri("localhost", "7777", "Bob (1)"), UriHelper.GetConnectUri("localhost", "7777", "Bob (2)")],
            start.Uris);
        // These literals pin the format itself, because the expected values above come from the
        // same UriHelper the menu is checked against: " (2)" is escaped to %20%282%29.
        Assert.Equal("korframe:l?listen=7777&name=Bob&botcount=3", start.Uris[0]);
        Assert.Equal("korframe://localhost:7777?name=Bob%20%282%29", start.Uris[2]);
        Assert.Equal("TestScene", start.Map);
    }

    /// <summary>
    /// "-2" does parse as an integer, so its row shows that a negative count is refused just like
    /// text or an empty field, with 0 bots in its place.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("-2")]
    public void ABotsFieldThatIsNoWholeNumber_CreatesTheMatchWithoutBots_AndSaysSo(string bots)
    {
        using var log = new LogCapture();
        using var bed = new StartMenuBed(Presets);
        bed.Widget.BotsCountField!.SetTextWithoutNotify(bots);

        bed.Press(bed.Menu, "Panel/Create");

        Assert.Equal([UriHelper.GetCreateUri("7777", "Tester", 0)], Assert.Single(bed.Started).Uris);
        Assert.Contains(log.Warnings, w => w.Contains("bots field", StringComparison.Ordinal));
    }

    [Fact]
    public void TheConnectTab_ShowsOnlyItsContent_PresetsWriteTheAddress_AndConnectJoinsThatServer()
    {
        using var bed = new StartMenuBed(Presets);
        StartMenuWidget menu = bed.Widget;
        var window = (StartMenuWindow)bed.Menu;
        bed.Press(bed.Menu, "Panel/ConnectTab");
        AssertTab(menu, create: false);
        Assert.Equal("127.0.0.1", menu.Address);

        // Entry 0 comes last because the drop-down already stands on it. The refused entries 1 and
        // 3 must leave whatever address was there before them.
        menu.AddressPresets!.Value = 1;
        Assert.Equal("127.0.0.1", menu.Address);
        menu.AddressPresets.Value = 2;
        Assert.Equal("10.0.0.9", menu.Address);
        menu.AddressPresets.Value = 3;
        // Index 9 lies past the four presets and must be ignored rather than throw.
        window.ChoosePreset(9);
        Assert.Equal("10.0.0.9", menu.Address);
        menu.AddressPresets.Value = 0;
        Assert.Equal("127.0.0.2", menu.Address);

        bed.Press(bed.Menu, "Panel/Connect");
        MatchStart start = Assert.Single(bed.Started);
        Assert.Equal([UriHelper.GetConnectUri("127.0.0.2", "7777", "Tester")], start.Uris);
        Assert.Equal("Arena", start.Map);

        bed.Press(bed.Menu, "Panel/CreateTab");
        AssertTab(menu, create: true);
        bed.Press(bed.Menu, "Panel/Lobby");
        Assert.True(bed.ToLobby);
    }

    [Fact]
    public void TheShippedServerPresets_EachWriteTheirAddress_AndConnectJoinsIt()
    {
        Assert.True(GameSettingsReader.TryRead(StateBed.Shipped.ReadText("settings/game-settings.json"), out GameSettings? settings, out string? error), error);
        string[] presets = settings.EnvironmentSettings.Environments.Select(e => e.Address).ToArray();

        // A drop-down only reports a change of its choice: with one option (shown from the start) nothing could be chosen.
        Assert.True(presets.Length >= 2, "one preset can never be chosen");
        using var bed = new StartMenuBed(presets);
        StartMenuWidget menu = bed.Widget;
        bed.Press(bed.Menu, "Panel/ConnectTab");
        Assert.Equal(0, menu.AddressPresets!.Value);
        // Runs from the last preset down because preset 0 is already chosen. With two presets the
        // order is 1, then 0, which leaves presets[0] as the address that Connect uses below.
        for (int i = presets.Length - 1; i >= 0; i--)
        {
            string[] pieces = presets[i].Split('@');
            Assert.True(pieces.Length == 2 && pieces[0].Trim().Length > 0 && pieces[1].Trim().Length > 0, $"preset '{presets[i]}' is no name@address");
            // The address must differ beforehand, or a preset that writes nothing would pass the
            // check after the choice.
            Assert.NotEqual(pieces[1], menu.Address);
            menu.AddressPresets.Value = i;
            Assert.Equal(pieces[1], menu.Address);
        }

        bed.Press(bed.Menu, "Panel/Connect");
        Assert.Equal([UriHelper.GetConnectUri(presets[0].Split('@')[1], "7777", "Tester")], Assert.Single(bed.Started).Uris);
    }

    /// <summary>
    /// Checks the two tabs as opposites: the active flag, the background colour and the visibility
    /// of the content objects must flip together, so a half-switched menu fails.
    /// </summary>
    private static void AssertTab(StartMenuWidget menu, bool create)
    {
        Assert.Equal(create, menu.CreateTab!.Active);
        Assert.Equal(!create, menu.ConnectTab!.Active);
        Assert.Equal(create ? menu.CreateTab.ActiveColor : menu.CreateTab.InactiveColor, menu.CreateTab.Background!.Color);
        Assert.Equal(create ? menu.ConnectTab.InactiveColor : menu.ConnectTab.ActiveColor, menu.ConnectTab.Background!.Color);
        Assert.All(menu.CreateContent, o => Assert.Equal(create, o!.ActiveSelf));
        Assert.All(menu.ConnectContent, o => Assert.Equal(!create, o!.ActiveSelf));
    }
}
