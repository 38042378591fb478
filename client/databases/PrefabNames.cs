/*
 * Holds the ids passed to a template lookup. FakePrefabsProvider cuts the folder and extension
 * from an id and compares the rest, case kept, with lower-cased root object names: "lobby.prefab"
 * becomes "lobby" and finds a template whose root is named "Lobby". The values must therefore stay
 * in lower case.
 */
namespace Tolvane.Client;

/// <summary>The template ids the client asks for by name.</summary>
#pragma warning disable CA1707, CA2211 // the effect ids keep their authored names; the values are set once at start
public static class PrefabNames
{
    /// <summary>
    /// Constants are copied into the code that uses them, so assemblies that refer to them must be
    /// rebuilt after a change.
    /// </summary>
    public const string UiRoot = "uiroot.prefab";
    public const string WindowParent = "windowparent.prefab";
    public const string StartMenuWindow = "startmenu.prefab";
    public const string BattleHudScreen = "battlehud.prefab";

    /// <summary>
    /// Read from the field at run time, so these cannot serve as case labels or attribute
    /// arguments.
    /// </summary>
    public static readonly string BarsWindow = "barswindow.prefab";
    public static readonly string PlayerControllerWindow = "playercontroller.prefab";
    public static readonly string BattleButtonsBarWindow = "battlebuttonsbar.prefab";
    public static readonly string LeaveWindow = "leavemenu.prefab";
    public static readonly string LobbyWindow = "lobby.prefab";
    public static readonly string RenameWindow = "renamepopup.prefab";
    public static readonly string AdvicesWindow = "advices.prefab";
    public static readonly string HeroInfoWindow = "heroinfopopup.prefab";
    /// <summary>
    /// The lookup goes by the value, so the template's root must be named after "sidebar", not
    /// after this field.
    /// </summary>
    public static readonly string SettingsWindow = "sidebar.prefab";
    public static readonly string GameSearchWindow = "gamesearchscreen.prefab";
    public static readonly string ConsentWindow = "consentwindow.prefab";
    public static readonly string SupportUnavailableWindow = "supportunavailable.prefab";
    public static readonly string BattleResultWindow = "battleresult.prefab";
    public static readonly string GameCamera = "gamecamera.prefab";
    public static readonly string SquadHpBar = "squadhpbar.prefab";
    public static readonly string HeroHPBar = "herohpbar.prefab";
    public static readonly string SpawnPointTimeout = "spawnpointtimeout.prefab";
    public static readonly string DeathCircle = "deathcircle.prefab";
    public static readonly string FX_LevelUp = "fx_levelup.prefab";
    public static readonly string FX_DeathBreath = "fx_deathbreath.prefab";
    public static readonly string FX_CaptureRing = "fx_capturering.prefab";
}
#pragma warning restore CA1707, CA2211
