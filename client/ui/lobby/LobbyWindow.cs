/*
 * Connects the lobby's template to the code that runs it. The constructor looks up the bound
 * properties and events by path; from then on UpdatePlayerData pushes values out, and button
 * events come back as messages that LobbyUpdater polls. The carousel arrows are the exception:
 * they are handled inside the window by Turn, and only the selected index leaves it, with the hero
 * information message. Selection and survey visibility are kept in fields, and OnShow brings the
 * widget in line with them.
 */
using Tolvane.Engine;
using Wirelace;

namespace Tolvane.Client.UI;

/// <summary>The root of "lobby.prefab": the hero cards in carousel order, the level tooltip and the survey button.</summary>
public sealed class LobbyWidget : SceneComponent
{
    /// <summary>
    /// The card revealed when the lobby shows. It has to be the first of the array below, because
    /// OnShow resets the selected index to 0.
    /// </summary>
    public CarouselMovingAnimation? DefaultCarouselMovingAnimation;
    public CarouselMovingAnimation?[] CarouselMovingAnimation = [];
    public SceneObject? ToolTip;
    public SceneObject? Survey;
}

/// <summary>The release game's home screen.</summary>
public interface ILobbyWindow : IExtendedWindow
{
    UIMessage Rename { get; }

    UIMessage Settings { get; }

    UIMessage Battle { get; }

    UIMessage Tips { get; }

    UIMessage Survey { get; }

    UIMessage PlayerInfo { get; }

    /// <summary>Hero information asked for, with the index of the card shown when it was.</summary>
    UIMessage<int> HeroInfo { get; }

    /// <summary>
    /// Takes progress within the level, not totals: currExp is the experience gained since the
    /// level began and nextExp the level's whole span, 0 at the top level.
    /// </summary>
    void UpdatePlayerData(string playerName, int level, int currExp, int nextExp);

    /// <summary>Opens or closes the level tooltip.</summary>
    void ShowToolTip();

    void SetActiveSurvey(bool visible);
}

public sealed class LobbyWindow : ViewModelWindow<LobbyWidget>, ILobbyWindow
{
    /// <summary>
    /// LobbyTemplates binds its texts, bar and buttons with these same constants. A changed value
    /// must also exist in the window's view model, where the constructor looks it up.
    /// </summary>
    public const string PlayerNamePath = "lobby-window/player-name";
    public const string PlayerLevelPath = "lobby-window/player-level";
    public const string PlayerLevelProgressPath = "lobby-window/player-level-progress";
    public const string TooltipLevelPath = "lobby-window/tooltip/player-level";
    public const string TooltipExpPath = "lobby-window/tooltip/player-exp";
    public const string RenameEvent = "lobby-window/event/rename";
    public const string SettingsEvent = "lobby-window/event/settings";
    public const string BattleEvent = "lobby-window/event/battle";
    public const string TipsEvent = "lobby-window/event/tips";
    public const string SurveyEvent = "lobby-window/event/survey";
    public const string PlayerInfoEvent = "lobby-window/event/player-info";
    public const string HeroInfoEvent = "lobby-window/event/hero-info";
    public const string LeftEvent = "lobby-window/event/left";
    public const string RightEvent = "lobby-window/event/right";

    private readonly IMutableProperty<string> _playerName;
    private readonly IMutableProperty<string> _playerLevel;
    private readonly IMutableProperty<string> _tooltipLevel;
    private readonly IMutableProperty<string> _tooltipExp;
    private readonly IMutableProperty<float> _playerLevelProgress;
    /// <summary>
    /// Index into the widget's card array. Turn moves it, OnShow sets it back to 0.
    /// </summary>
    private int _selectedHero;
    /// <summary>
    /// Remembered because the flag may be set before there is a widget to apply it to.
    /// </summary>
    private bool _visibleSurvey;

    public LobbyWindow(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, PersistentViewModel? viewModel, string windowId, IReadOnlyList<string> resourceIds)
        : base(prefabsProvider, uiRootProvider, viewModel, windowId, resourceIds)
    {
        _playerName = RequireString(PlayerNamePath);
        _playerLevel = RequireString(PlayerLevelPath);
        // The property is asked for as required, and the "!" relies on that.
        _playerLevelProgress = ViewModel.GetFloat(new NameId(PlayerLevelProgressPath), required: true)!;
        _tooltipLevel = RequireString(TooltipLevelPath);
        _tooltipExp = RequireString(TooltipExpPath);
        Rename = MessageOn(RenameEvent);
        Settings = MessageOn(SettingsEvent);
        Battle = MessageOn(BattleEvent);
        Tips = MessageOn(TipsEvent);
        Survey = MessageOn(SurveyEvent);
        PlayerInfo = MessageOn(PlayerInfoEvent);
        // Built directly, unlike the messages above, because it carries a value.
        HeroInfo = new UIMessage<int>(Frames);
        // The lambda reads the field when the button is pressed, so the message holds the card
        // selected then, not the one at construction.
        LifeTime.Retain(RequireEvent(HeroInfoEvent), () => HeroInfo.Set(_selectedHero));
        LifeTime.Retain(RequireEvent(LeftEvent), () => Turn(left: true));
        LifeTime.Retain(RequireEvent(RightEvent), () => Turn(left: false));
    }

    public UIMessage Rename { get; }

    public UIMessage Settings { get; }

    public UIMessage Battle { get; }

    public UIMessage Tips { get; }

    public UIMessage Survey { get; }

    public UIMessage PlayerInfo { get; }

    public UIMessage<int> HeroInfo { get; }

    /// <summary>The index of the hero card shown.</summary>
    public int SelectedHero => _selectedHero;

    public void UpdatePlayerData(string playerName, int level, int currExp, int nextExp)
    {
        // Raises a span of 0, as at the top level, to 1, so the division below never divides by
        // zero.
        int span = PlayerLevel.SpanOf(nextExp);
        _playerName.Value = playerName;
        _playerLevel.Value = LobbyTexts.Level(level);
        // The cast keeps the fraction: 30 of 150 gives 0.2, where integer division would give 0.
        _playerLevelProgress.Value = currExp / (float)span;
        _tooltipLevel.Value = LobbyTexts.TooltipLevel(level);
        _tooltipExp.Value = LobbyTexts.TooltipExp(currExp, span);
    }

    /// <summary>
    /// Flips the tooltip's own active flag, so one message serves for opening and closing. Without
    /// a widget, or once the tooltip is destroyed, it does nothing.
    /// </summary>
    public void ShowToolTip()
    {
        if (Widget?.ToolTip is { } tip && !tip.IsDestroyed)
        {
            tip.SetActive(!tip.ActiveSelf);
        }
    }

    /// <summary>The survey button follows whether a survey is configured; it is applied each time the lobby shows.</summary>
    public void SetActiveSurvey(bool visible)
    {
        _visibleSurvey = visible;
        // While the lobby is hidden only the flag changes; OnShow applies it later.
        if (IsShown)
        {
            ApplySurvey();
        }
    }

    protected override void OnShow()
    {
        base.OnShow();
        if (Widget is { } widget)
        {
            // Hides the whole set first, so a card left visible by earlier turning cannot stay
            // beside the default one.
            foreach (CarouselMovingAnimation? card in widget.CarouselMovingAnimation)
            {
                card?.Hide();
            }

            widget.DefaultCarouselMovingAnimation?.Show();
        }

        _selectedHero = 0;
        ApplySurvey();
    }

    private void ApplySurvey()
    {
        if (Widget?.Survey is { } survey && !survey.IsDestroyed)
        {
            survey.SetActive(_visibleSurvey);
        }
    }

    // Left slides the current card out to the right and brings the previous one in from the left; right the reverse.
    private void Turn(bool left)
    {
        CarouselMovingAnimation?[] cards = Widget?.CarouselMovingAnimation ?? [];
        // Leaves before the clamp, since Math.Clamp throws when the maximum is below the minimum,
        // as 0 and -1 would be here.
        if (cards.Length == 0)
        {
            return;
        }

        _selectedHero = Math.Clamp(_selectedHero, 0, cards.Length - 1);
        cards[_selectedHero]?.Go(left);
        // The carousel wraps at both ends. With three cards, left from 0 goes to 2 and right from
        // 2 goes to 0. The outgoing card has to be sent off before this line, while the index
        // still points at it.
        _selectedHero = left
            ? (_selectedHero == 0 ? cards.Length - 1 : _selectedHero - 1)
            : (_selectedHero == cards.Length - 1 ? 0 : _selectedHero + 1);
        cards[_selectedHero]?.Come(left);
    }
}
