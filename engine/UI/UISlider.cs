using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> that a press or drag sets from the pointer's
/// place along the slider. The fill rectangle stretches from the start to the value and the handle sits at the
/// value (both through their anchors). <see cref="ValueChanged"/> reports each change of value.
/// </summary>
public sealed class UISlider : UISelectable, IUIDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private bool _wholeNumbers;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public UIEvent<float> ValueChanged { get; } = new();

    /// <summary>The rectangle stretched from the start to the value; optional.</summary>
    public UIRectangle? FillRect { get; set; }

    /// <summary>The rectangle placed at the value; optional.</summary>
    public UIRectangle? HandleRect { get; set; }

    /// <summary>Which way the value grows.</summary>
    public UISliderDirection Direction { get; set; }

    /// <summary>The lowest value.</summary>
    public float MinValue { get => _minValue; set { _minValue = value; Set(_value, notify: true); } }

    /// <summary>The highest value.</summary>
    public float MaxValue { get => _maxValue; set { _maxValue = value; Set(_value, notify: true); } }

    /// <summary>Whether values are rounded to whole numbers.</summary>
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, notify: true); } }

    /// <summary>The value, clamped (and rounded when whole numbers); setting a different one notifies.</summary>
    public float Value { get => _value; set => Set(value, notify: true); }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + ((_maxValue - _minValue) * value);
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <inheritdoc/>
    public override void OnPointerDown(UIPointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    /// <inheritdoc/>
    public void OnDrag(UIPointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        UIRectangle area = HandleRect?.ParentRectangle ?? FillRect?.ParentRectangle ?? SceneObject.GetComponent<UIRectangle>()!;
        if (area is null || !area.ScreenPointToLocal(screenPoint, out Vector2 local))
        {
            return;
        }

        UIRect r = area.Rect;
        bool vertical = Direction is UISliderDirection.BottomToTop or UISliderDirection.TopToBottom;
        float size = vertical ? r.Height : r.Width;
        if (size <= 0f)
        {
            return;
        }

        float t = Math.Clamp(vertical ? (local.Y - r.YMin) / size : (local.X - r.XMin) / size, 0f, 1f);
        if (Direction is UISliderDirection.RightToLeft or UISliderDirection.TopToBottom)
        {
            t = 1f - t;
        }

        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        float low = MathF.Min(_minValue, _maxValue);
        float high = MathF.Max(_minValue, _maxValue);
        float next = float.IsFinite(value) ? Math.Clamp(value, low, high) : low;
        if (_wholeNumbers)
        {
            next = MathF.Round(next);
        }

        if (next == _value)
        {
            UpdateVisuals();
            return;
        }

        _value = next;
        UpdateVisuals();
        if (notify)
        {
            ValueChanged.Invoke(next);
        }
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool reverse = Direction is UISliderDirection.RightToLeft or UISliderDirection.TopToBottom;
        int axis = Direction is UISliderDirection.BottomToTop or UISliderDirection.TopToBottom ? 1 : 0;
        if (FillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (axis == 0)
            {
                (min.X, max.X) = reverse ? (1f - n, 1f) : (0f, n);
            }
            else
            {
                (min.Y, max.Y) = reverse ? (1f - n, 1f) : (0f, n);
            }

            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }

        if (HandleRect is not null)
        {
            float at = reverse ? 1f - n : n;
            HandleRect.AnchorMin = axis == 0 ? new Vector2(at, 0f) : new Vector2(0f, at);
            HandleRect.AnchorMax = axis == 0 ? new Vector2(at, 1f) : new Vector2(1f, at);
        }
    }
}
