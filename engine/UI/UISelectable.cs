namespace Tolvane.Engine.UI;

/// <summary>
/// The base of widgets a pointer can use: tracks hover, press and selection, answers its
/// <see cref="CurrentSelectionState"/>, and fades its target graphic's tint to the colour of that state.
/// Not interactable (itself or through a canvas group) it shows Disabled and ignores pointers.
/// </summary>
public class UISelectable : SceneComponent, IUIPointerDownHandler, IUIPointerUpHandler, IUIPointerEnterHandler, IUIPointerExitHandler, IUISelectHandler
{
    private bool _interactable = true;
    private UISelectionState _shownState = (UISelectionState)(-1);

    /// <summary>Whether the widget can be used.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic tinted by state; null tints nothing.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    /// <summary>The tints of the states.</summary>
    public UIColorBlock Colors { get; set; } = UIColorBlock.Default;

    /// <summary>Whether a pointer is over the widget.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>Whether a pointer pressed the widget and is not yet released.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>Whether the widget has the keyboard focus.</summary>
    public bool HasSelection { get; private set; }

    /// <summary>Interactable itself and under no canvas group that forbids it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }

        UIRectangle? rectangle = SceneObject.GetComponent<UIRectangle>();
        return rectangle is null || rectangle.GroupInteractable;
    }

    /// <summary>The state the widget shows now.</summary>
    public UISelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return UISelectionState.Disabled;
            }

            if (IsPointerDown && IsPointerInside)
            {
                return UISelectionState.Pressed;
            }

            if (HasSelection)
            {
                return UISelectionState.Selected;
            }

            return IsPointerInside ? UISelectionState.Highlighted : UISelectionState.Normal;
        }
    }

    /// <inheritdoc/>
    public virtual void OnPointerDown(UIPointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsPointerDown = true;
            RefreshTransition();
        }
    }

    /// <inheritdoc/>
    public virtual void OnPointerUp(UIPointerEventData eventData)
    {
        IsPointerDown = false;
        RefreshTransition();
    }

    /// <inheritdoc/>
    public virtual void OnPointerEnter(UIPointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshTransition();
    }

    /// <inheritdoc/>
    public virtual void OnPointerExit(UIPointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshTransition();
    }

    /// <inheritdoc/>
    public virtual void OnSelect(UIEventSystem eventSystem)
    {
        HasSelection = true;
        RefreshTransition();
    }

    /// <inheritdoc/>
    public virtual void OnDeselect(UIEventSystem eventSystem)
    {
        HasSelection = false;
        RefreshTransition();
    }

    /// <inheritdoc/>
    public virtual void OnUpdateSelected(UIEventSystem eventSystem)
    {
    }

    /// <summary>Starts the tint fade when the shown state changed. Called on pointer changes and every frame.</summary>
    protected void RefreshTransition()
    {
        UISelectionState state = CurrentSelectionState;
        if (state == _shownState)
        {
            return;
        }

        bool instant = (int)_shownState < 0;
        _shownState = state;
        TargetGraphic?.CrossFadeColor(Colors.For(state), instant ? 0f : Colors.FadeDuration);
    }

    protected override void OnEnabled()
    {
        _shownState = (UISelectionState)(-1);
        RefreshTransition();
    }

    protected override void OnDisabled()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
    }

    protected override void OnUpdate()
    {
        RefreshTransition();
        TargetGraphic?.AdvanceTint(Runtime?.Time.UnscaledDeltaTime ?? 0f);
    }
}
