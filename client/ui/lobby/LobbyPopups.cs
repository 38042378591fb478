using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Simulation.Shell;
using Wirelace;

namespace Tolvane.Client.UI;

/// <summary>The root of "renamepopup.prefab": the field the player types the name into.</summary>
public sealed class RenameWidget : SceneComponent
{
    public UIInputField? PlayerName;
}

/// <summary>The root of "sidebar.prefab".</summary>
public sealed class SettingsWidget : SceneComponent
{
}

/// <summary>The root of "advices.prefab".</summary>
public sealed class AdvicesWidget : SceneComponent
{
}

/// <summary>The root of "heroinfopopup.prefab".</summary>
public sealed class HeroInfoWidget : SceneComponent
{
}

/// <summary>The hero information pages; the value's name is the style the popup shows.</summary>
public enum HeroInfoStyle
{
    MainHero = 0,
    SecondHero = 1,
    MysteryHero = 2,
}

/// <summary>The rename popup with its random-name button.</summary>
public interface IRenameWindow : IExtendedWindow
{
    /// <summary>Confirmed, with the text the field holds.</summary>
    UIMessage<string> Ok { get; }

    UIMessage Close { get; }

    UIMessage Random { get; }

    /// <summary>Keeps the profile and shows its name.</summary>
    void UpdateMetaData(IPlayerProfile metaData);

    /// <summary>Shows a generated name; the profile changes only when the player confirms.</summary>
    void RandomPlayerName();
}

/// <summary>The settings side bar.</summary>
public interface ISettingsWindow : IExtendedWindow
{
    UIMessage Feedback { get; }

    UIMessage Support { get; }

    /// <summary>Raised, read by nothing: deleting the account has no effect.</summary>
    UIMessage DeleteAccount { get; }

    UIMessage Close { get; }
}

/// <summary>The tips window.</summary>
public interface IAdvicesWindow : IExtendedWindow
{
    UIMessage Ok { get; }
}

/// <summary>The hero information popup.</summary>
public interface IHeroInfoWindow : IExtendedWindow
{
    UIMessage Close { get; }

    /// <summary>Shows the page of hero card <paramref name="index"/>.</summary>
    void SetHero(int index);
}

public sealed class RenameWindow : ViewModelWindow<RenameWidget>, IRenameWindow
{
    public const string PlayerNamePath = "rename-window/player-name";
    public const string OkEvent = "rename-window/event/ok";
    public const string CloseEvent = "rename-window/event/close";
    public const string RandomEvent = "rename-window/event/randomname";

    private readonly IMutableProperty<string> _playerName;
    private IPlayerProfile? _metaData;

    public RenameWindow(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, PersistentViewModel? viewModel, string windowId, IReadOnlyList<string> resourceIds)
        : base(prefabsProvider, uiRootProvider, viewModel, windowId, resourceIds)
    {
        _playerName = RequireString(PlayerNamePath);
        Ok = new UIMessage<string>(Frames);
        LifeTime.Retain(RequireEvent(OkEvent), () => Ok.Set(TypedName()));
        Close = MessageOn(CloseEvent);
        Random = MessageOn(RandomEvent);
    }

    public UIMessage<string> Ok { get; }

    public UIMessage Close { get; }

    public UIMessage Random { get; }

    public void UpdateMetaData(IPlayerProfile metaData)
    {
        ArgumentNullException.ThrowIfNull(metaData);
        _metaData = metaData;
        _playerName.Value = metaData.PlayerName;
    }

    public void RandomPlayerName() => _playerName.Value = NickNameGenerator.GetRandomName();

    protected override void OnShow()
    {
        base.OnShow();
        if (_metaData is not null)
        {
            _playerName.Value = _metaData.PlayerName;
        }
    }

    // What the field holds right now; the name property when the template has no field.
    private string TypedName() => Widget?.PlayerName is { } field && !SceneObject.IsMissing(field) ? field.Text : _playerName.Value ?? string.Empty;
}

public sealed class SettingsWindow : ViewModelWindow<SettingsWidget>, ISettingsWindow
{
    public const string FeedbackEvent = "settings-window/event/feedback";
    public const string SupportEvent = "settings-window/event/support";
    public const string DeleteAccountEvent = "settings-window/event/delete-account";
    public const string CloseEvent = "settings-window/event/close";

    public SettingsWindow(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, PersistentViewModel? viewModel, string windowId, IReadOnlyList<string> resourceIds)
        : base(prefabsProvider, uiRootProvider, viewModel, windowId, resourceIds)
    {
        Feedback = MessageOn(FeedbackEvent);
        Support = MessageOn(SupportEvent);
        DeleteAccount = MessageOn(DeleteAccountEvent);
        Close = MessageOn(CloseEvent);
    }

    public UIMessage Feedback { get; }

    public UIMessage Support { get; }

    public UIMessage DeleteAccount { get; }

    public UIMessage Close { get; }
}

public sealed class AdvicesWindow : ViewModelWindow<AdvicesWidget>, IAdvicesWindow
{
    public const string OkEvent = "advices-window/event/ok";

    public AdvicesWindow(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, PersistentViewModel? viewModel, string windowId, IReadOnlyList<string> resourceIds)
        : base(prefabsProvider, uiRootProvider, viewModel, windowId, resourceIds)
    {
        Ok = MessageOn(OkEvent);
    }

    public UIMessage Ok { get; }
}

public sealed class HeroInfoWindow : ViewModelWindow<HeroInfoWidget>, IHeroInfoWindow
{
    public const string StylePath = "hero-info-window/style";
    public const string CloseEvent = "hero-info-window/event/close";

    private readonly IMutableProperty<string> _style;

    public HeroInfoWindow(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, PersistentViewModel? viewModel, string windowId, IReadOnlyList<string> resourceIds)
        : base(prefabsProvider, uiRootProvider, viewModel, windowId, resourceIds)
    {
        Close = MessageOn(CloseEvent);
        _style = RequireString(StylePath);
    }

    public UIMessage Close { get; }

    public void SetHero(int index) => _style.Value = StyleOf(index);

    /// <summary>The style name of card <paramref name="index"/>; an index with no name gives its decimal digits.</summary>
    public static string StyleOf(int index) => Enum.IsDefined((HeroInfoStyle)index) ? ((HeroInfoStyle)index).ToString() : index.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The side bar's controller: feedback and support open the help desk. Run once per frame by the lobby state after the lobby and search controllers.</summary>
public sealed class SettingsUpdater
{
    private readonly ISettingsWindow _settingsWindow;
    private readonly ISupportDesk _zendeskWrapper;

    public SettingsUpdater(ISettingsWindow settingsWindow, ISupportDesk zendeskWrapper)
    {
        ArgumentNullException.ThrowIfNull(settingsWindow);
        ArgumentNullException.ThrowIfNull(zendeskWrapper);
        _settingsWindow = settingsWindow;
        _zendeskWrapper = zendeskWrapper;
    }

    public void Update()
    {
        // Both pressed in one frame still open one window; the side bar stays open behind it.
        if (_settingsWindow.Feedback.TryGet() || _settingsWindow.Support.TryGet())
        {
            _zendeskWrapper.OpenSupportWindow();
        }
    }
}
