/*
 * Turns the on-screen stick and buttons into player controls that are polled, and presents each
 * squad button's look through a small window object. Reads go straight from PlayerControllerWindow
 * to the current widgets and fall back to zero, false or -1 while these are missing, so no input
 * is stored here. Once the widget is instantiated, a SquadButtonWindow is made for every squad
 * button present. Each one starts in the Empty style, is tied to a squad's icon and colours by
 * Init, and then receives state, cooldown and mana cost updates.
 */
using System.Numerics;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Simulation;

namespace Tolvane.Client.UI;

/// <summary>The root of "playercontroller.prefab".</summary>
public sealed class PlayerControllerWidget : SceneComponent
{
    public JoystickWidget? MoveJoystick;
    public CameraControllerWidget? CameraController;
    public SquadButtonsWidget? SquadButtons;
}

/// <summary>The turn buttons and the squad buttons in slot order.</summary>
public sealed class SquadButtonsWidget : SceneComponent
{
    public UniversalButtonWidget? TurnLeft;
    public UniversalButtonWidget? TurnRight;
    /// <summary>
    /// The position in this array is the number MissionSquad reports. Entries may be null, and
    /// readers check for that.
    /// </summary>
    public SquadButtonWidget?[] SquadButtons = Array.Empty<SquadButtonWidget?>();
}

/// <summary>One squad button: icon, slot-coloured parts, state style, mana cost and cooldown.</summary>
public sealed class SquadButtonWidget : SceneComponent
{
    public UniversalButtonWidget? Button;
    public UIImage? Icon;
    public UIImage?[] ColorParts = Array.Empty<UIImage?>();
    public StateStyleComponent? StyleComponent;
    public ColorStyleComponent? ManaCostStyle;
    public UILabel? Cooldown;
    public UILabel? ManaCost;

    /// <summary>Whether the button was released this frame.</summary>
    public bool TouchUp => Button?.TouchUp ?? false;
}

/// <summary>The states of a squad button; each name is the state style applied.</summary>
public enum SquadButtonState
{
    /// <summary>
    /// The member names are passed to ApplyStyle as style names, so renaming a member changes which
    /// style is requested.
    /// </summary>
    Empty = 0,
    Active = 1,
    Deactivated = 2,
    Cooldown = 3,
}

/// <summary>What the squad buttons updater drives of one squad button.</summary>
public interface ISquadButtonWindow
{
    /// <summary>
    /// The index picks the entry of ColorDb.AllySquads that colours the button; the squad itself
    /// only supplies the icon settings.
    /// </summary>
    void Init(SquadBehaviour squad, int index);

    void Update(SquadBehaviour squad);

    /// <summary>
    /// Mana is separate from the state: it drives the mana cost style, so an Active button can
    /// still show its cost as not affordable.
    /// </summary>
    void SetState(SquadButtonState state, bool isEnoughMana);

    void UpdateCooldown(float cooldown);

    void UpdateManaCost(float manaCost);
}

/// <summary>The player controller: the live source of <see cref="IPlayerControls"/>, and the squad buttons.</summary>
public interface IPlayerControllerWindow : IExtendedWindow, IPlayerControls
{
    /// <summary>In the widget's order; empty until the template is loaded.</summary>
    IReadOnlyList<ISquadButtonWindow> SquadButtons { get; }
}

public sealed class PlayerControllerWindow : BaseWindow<PlayerControllerWidget>, IPlayerControllerWindow
{
    private readonly SquadVisualSettingProvider? _squadVisualSettingProvider;
    private readonly ColorDb? _colorDb;
    private readonly UISpriteLibrary? _sprites;
    /// <summary>
    /// Filled by OnWidgetInstantiate and handed out as a live read-only view, so a caller holding
    /// SquadButtons sees the entries appear after loading.
    /// </summary>
    private readonly List<ISquadButtonWindow> _squadsButtons = new();

    public PlayerControllerWindow(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, SquadVisualSettingProvider? squadVisualSettingProvider, ColorDb? colorDb, UISpriteLibrary? sprites, string windowId, IReadOnlyList<string> resourceIds)
        : base(prefabsProvider, uiRootProvider, windowId, resourceIds)
    {
        _squadVisualSettingProvider = squadVisualSettingProvider;
        _colorDb = colorDb;
        _sprites = sprites;
    }

    public IReadOnlyList<ISquadButtonWindow> SquadButtons => _squadsButtons;

    public Vector2 MovementDirection => Widget?.MoveJoystick?.Direction ?? Vector2.Zero;

    public Vector2 CameraInputDelta => Vector2.Zero;

    /// <summary>
    /// True only in the frame of the release, so it has to be read every frame or the turn is
    /// missed.
    /// </summary>
    public bool TurnSquadLeft => Widget?.SquadButtons?.TurnLeft?.TouchUp ?? false;

    public bool TurnSquadRight => Widget?.SquadButtons?.TurnRight?.TouchUp ?? false;

    /// <summary>
    /// The array index of a squad button released this frame, or -1 when there is none or the
    /// widget is not loaded. If buttons 1 and 3 are released in the same frame, the loop stops at 1
    /// and 3 is not reported.
    /// </summary>
    public int MissionSquad
    {
        get
        {
            SquadButtonWidget?[]? buttons = Widget?.SquadButtons?.SquadButtons;
            if (buttons is null)
            {
                return -1;
            }

            for (int i = 0; i < buttons.Length; i++)
            {
                // The comparison with true also covers a null slot, which counts as not released
                // but still keeps its number.
                if (buttons[i]?.TouchUp == true)
                {
                    return i;
                }
            }

            return -1;
        }
    }

    protected override void OnWidgetInstantiate()
    {
        // A missing squad buttons widget yields an empty array, so the window works without any
        // squad buttons.
        SquadButtonWidget?[] buttons = Widget?.SquadButtons?.SquadButtons ?? Array.Empty<SquadButtonWidget?>();
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is { } button)
            {
                _squadsButtons.Add(new SquadButtonWindow(button, _squadVisualSettingProvider, _colorDb, _sprites));
            }
        }
    }
}

public sealed class SquadButtonWindow : ISquadButtonWindow
{
    private readonly SquadButtonWidget _widget;
    private readonly SquadVisualSettingProvider? _squadVisualSettingProvider;
    private readonly ColorDb? _colorDb;
    private readonly UISpriteLibrary? _sprites;
    private SquadButtonState _state = SquadButtonState.Empty;
    /// <summary>
    /// Together with _state, the pair last applied; SetState compares against both.
    /// </summary>
    private bool _isEnoughMana;

    public SquadButtonWindow(SquadButtonWidget widget, SquadVisualSettingProvider? squadVisualSettingProvider, ColorDb? colorDb, UISpriteLibrary? sprites)
    {
        ArgumentNullException.ThrowIfNull(widget);
        _widget = widget;
        _squadVisualSettingProvider = squadVisualSettingProvider;
        _colorDb = colorDb;
        _sprites = sprites;
        // Applied directly because _state already holds Empty, and SetState(Empty, false) would
        // return early without styling anything.
        widget.StyleComponent?.ApplyStyle(nameof(SquadButtonState.Empty));
    }

    public SquadButtonState State => _state;

    public void Init(SquadBehaviour squad, int index)
    {
        ArgumentNullException.ThrowIfNull(squad);
        // Without settings for the squad the icon keeps its present sprite; with settings but no
        // sprite library it is set to null.
        if (_widget.Icon is { } icon && _squadVisualSettingProvider?.GetSettings(squad.SettingsId) is { } settings)
        {
            icon.Sprite = _sprites?.Get(settings.Icon);
        }

        // On a new button this differs from the starting pair (Empty, false), so both the state
        // style and the mana cost style get applied.
        SetState(SquadButtonState.Active, true);
        // An index outside the ally colours, or no colour database, leaves the parts with the
        // colours they have.
        if (_colorDb is { } db && index >= 0 && index < db.AllySquads.Length)
        {
            Tolvane.Engine.Rendering.Color c = db.AllySquads[index].ButtonColor;
            var color = new UIColor(c.R, c.G, c.B, c.A);
            for (int i = 0; i < _widget.ColorParts.Length; i++)
            {
                if (_widget.ColorParts[i] is { } part)
                {
                    part.Color = color;
                }
            }
        }
    }

    public void Update(SquadBehaviour squad)
    {
    }

    public void SetState(SquadButtonState state, bool isEnoughMana)
    {
        // Lets callers send the state every frame, as styles are applied again only when the state
        // or the mana flag changes.
        if (state == _state && isEnoughMana == _isEnoughMana)
        {
            return;
        }

        _state = state;
        _isEnoughMana = isEnoughMana;
        // Both styles are applied even if just one of the two values changed.
        _widget.StyleComponent?.ApplyStyle(StateName(state));
        _widget.ManaCostStyle?.ApplyStyle(isEnoughMana ? "Enough" : "NotEnough");
    }

    public void UpdateCooldown(float cooldown) => SetText(_widget.Cooldown, NumberTexts.Ceiling(cooldown));

    public void UpdateManaCost(float manaCost) => SetText(_widget.ManaCost, NumberTexts.Ceiling(manaCost));

    /// <summary>
    /// The last arm serves Empty and also any value outside the enum, so an unexpected number shows
    /// as an empty button.
    /// </summary>
    private static string StateName(SquadButtonState state) => state switch
    {
        SquadButtonState.Active => nameof(SquadButtonState.Active),
        SquadButtonState.Deactivated => nameof(SquadButtonState.Deactivated),
        SquadButtonState.Cooldown => nameof(SquadButtonState.Cooldown),
        _ => nameof(SquadButtonState.Empty),
    };

    /// <summary>
    /// Drops the text when the prefab has no such label, which makes both the cooldown and the mana
    /// cost label optional.
    /// </summary>
    private static void SetText(UILabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
