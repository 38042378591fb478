using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// A button that shows the chosen option in <see cref="CaptionText"/> and, when clicked, opens a list of its
/// <see cref="Options"/> on top of the canvas, below itself. Clicking an option chooses it (raising
/// <see cref="ValueChanged"/> when it differs) and closes the list; clicking anywhere else closes it.
/// </summary>
public sealed class UIDropDown : UISelectable, IUIPointerClickHandler
{
    private readonly List<UIDropDownOption> _options = new();
    private int _value;
    private SceneObject? _blocker;
    private SceneObject? _list;

    /// <summary>Raised with the new index whenever the choice changes.</summary>
    public UIEvent<int> ValueChanged { get; } = new();

    /// <summary>The label that shows the chosen option's text.</summary>
    public UILabel? CaptionText { get; set; }

    /// <summary>The sprite of the list panel and its items; null draws plain rectangles.</summary>
    public UISprite? ListSprite { get; set; }

    /// <summary>Colour of the list panel.</summary>
    public UIColor ListColor { get; set; } = new(0.16f, 0.18f, 0.24f);

    /// <summary>Colour of the item showing the chosen option.</summary>
    public UIColor ChosenItemColor { get; set; } = new(0.27f, 0.45f, 0.78f);

    /// <summary>Height of one item in interface units.</summary>
    public float ItemHeight { get; set; } = 36f;

    /// <summary>The options; after changing the list call <see cref="RefreshShownValue"/>.</summary>
    public List<UIDropDownOption> Options => _options;

    /// <summary>Index of the chosen option, clamped to the options (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Whether the list is open.</summary>
    public bool IsExpanded => _list is not null;

    /// <summary>The open list's root object, or null (for tests and styling).</summary>
    public SceneObject? ListObject => _list;

    /// <summary>Sets the choice without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Shows the chosen option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        _value = _options.Count == 0 ? 0 : Math.Clamp(_value, 0, _options.Count - 1);
        if (CaptionText is not null)
        {
            CaptionText.Text = _options.Count == 0 ? string.Empty : _options[_value].Text;
        }
    }

    /// <inheritdoc/>
    public void OnPointerClick(UIPointerEventData eventData)
    {
        if (IsInteractable())
        {
            Show();
        }
    }

    /// <summary>Opens the list (nothing when open already or without a canvas).</summary>
    public void Show()
    {
        UIRectangle own = SceneObject.GetComponent<UIRectangle>()!;
        UICanvas? canvas = own?.Canvas;
        if (_list is not null || canvas is null || _options.Count == 0)
        {
            return;
        }

        Transform root = canvas.Transform;

        // A transparent full-screen blocker under the list closes it on a click elsewhere.
        _blocker = new SceneObject("DropDown Blocker", root);
        _blocker.AddComponent<UIRectangle>().Stretch();
        UIImage blockerImage = _blocker.AddComponent<UIImage>();
        blockerImage.Color = UIColor.Clear;
        _blocker.AddComponent<UIButton>().Clicked.AddListener(Hide);

        UIRect world = own!.WorldRect;
        _list = new SceneObject("DropDown List", root);
        UIRectangle listRect = _list.AddComponent<UIRectangle>();
        listRect.AnchorMin = Vector2.Zero;
        listRect.AnchorMax = Vector2.Zero;
        listRect.Pivot = new Vector2(0f, 1f);
        listRect.AnchoredPosition = new Vector2(world.XMin, world.YMin);
        listRect.SizeDelta = new Vector2(world.Width, ItemHeight * _options.Count);
        UIImage panel = _list.AddComponent<UIImage>();
        panel.Sprite = ListSprite;
        panel.Type = UIImageType.Sliced;
        panel.Color = ListColor;
        UIVerticalLayoutGroup layout = _list.AddComponent<UIVerticalLayoutGroup>();
        layout.ChildForceExpandHeight = false;

        for (int i = 0; i < _options.Count; i++)
        {
            AddItem(i);
        }

        canvas.MarkStructureDirty();
    }

    /// <summary>Closes the list, if open.</summary>
    public void Hide()
    {
        if (_list is null)
        {
            return;
        }

        SceneObject list = _list;
        SceneObject? blocker = _blocker;
        _list = null;
        _blocker = null;
        list.SetActive(false);
        SceneObject.Destroy(list);
        if (blocker is not null)
        {
            blocker.SetActive(false);
            SceneObject.Destroy(blocker);
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    private void AddItem(int index)
    {
        var item = new SceneObject($"Item {index}: {_options[index].Text}", _list!.Transform);
        item.AddComponent<UIRectangle>();
        item.AddComponent<UILayoutElement>().PreferredHeight = ItemHeight;
        UIImage background = item.AddComponent<UIImage>();
        background.Color = index == _value ? ChosenItemColor : UIColor.Clear;
        UIDropDownItem button = item.AddComponent<UIDropDownItem>();
        button.Owner = this;
        button.Index = index;
        button.TargetGraphic = background;

        var labelObject = new SceneObject("Text", item.Transform);
        UIRectangle labelRect = labelObject.AddComponent<UIRectangle>();
        labelRect.Stretch();
        labelRect.SizeDelta = new Vector2(-16f, 0f);
        UILabel label = labelObject.AddComponent<UILabel>();
        label.RaycastTarget = false;
        label.Text = _options[index].Text;
        label.Alignment = UIAlignment.MiddleLeft;
        label.HorizontalOverflow = UIHorizontalOverflow.Overflow;
        if (CaptionText is not null)
        {
            label.Font = CaptionText.Font;
            label.FontSize = CaptionText.FontSize;
            label.Color = CaptionText.Color;
        }
    }

    internal void Choose(int index)
    {
        Set(index, notify: true);
        Hide();
    }

    private void Set(int value, bool notify)
    {
        int next = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        bool changed = next != _value;
        _value = next;
        RefreshShownValue();
        if (changed && notify)
        {
            ValueChanged.Invoke(next);
        }
    }
}
