using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// Moves its <see cref="Content"/> inside its <see cref="Viewport"/> by drag and wheel, with inertia after a drag and
/// (elastic movement) a rubber-band past the edges that springs back over about <see cref="Elasticity"/> seconds.
/// <see cref="NormalizedPosition"/> is 0 at the left and bottom, 1 at the right and top; <see cref="ValueChanged"/>
/// reports it whenever the content moved. Put a <see cref="UIRectMask"/> on the viewport to clip the content.
/// </summary>
public sealed class UIScrollView : SceneComponent, IUIBeginDragHandler, IUIDragHandler, IUIEndDragHandler, IUIScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _dragging;

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public UIEvent<Vector2> ValueChanged { get; } = new();

    /// <summary>The moving rectangle, a child of the viewport.</summary>
    public UIRectangle? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when null.</summary>
    public UIRectangle? Viewport { get; set; }

    /// <summary>Whether the content moves sideways.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Whether the content moves up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Behaviour at the edges.</summary>
    public UIMovementType MovementType { get; set; } = UIMovementType.Elastic;

    /// <summary>Spring-back time in seconds of elastic movement.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after a drag.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of inertia.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Interface units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 20f;

    /// <summary>Current speed of the content in interface units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Whether a drag is under way.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Where the content is within its scroll range, per axis (0 left or bottom, 1 right or top); 0 when it fits.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryBounds(out UIRect view, out UIRect content))
            {
                return Vector2.Zero;
            }

            return new Vector2(Normalized(view.XMin, content.XMin, content.Width - view.Width), Normalized(view.YMin, content.YMin, content.Height - view.Height));
        }

        set
        {
            if (Content is null || !TryBounds(out UIRect view, out UIRect content))
            {
                return;
            }

            Vector2 scale = ParentScale();
            float x = view.XMin - (value.X * (content.Width - view.Width));
            float y = view.YMin - (value.Y * (content.Height - view.Height));
            Vector2 move = new Vector2(Horizontal && content.Width > view.Width ? x - content.XMin : 0f, Vertical && content.Height > view.Height ? y - content.YMin : 0f) / scale;
            SetContentPosition(Content.AnchoredPosition + move);
        }
    }

    /// <summary>Stops any inertia or spring-back.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <inheritdoc/>
    public void OnBeginDrag(UIPointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled)
        {
            return;
        }

        Velocity = Vector2.Zero;
        _dragging = true;
        _pointerStart = eventData.Position;
        _contentStart = Content.AnchoredPosition;
    }

    /// <inheritdoc/>
    public void OnDrag(UIPointerEventData eventData)
    {
        if (!_dragging || Content is null)
        {
            return;
        }

        float pixels = Content.Canvas?.ScaleFactor ?? 1f;
        Vector2 delta = (eventData.Position - _pointerStart) / pixels / ParentScale();
        Vector2 position = _contentStart + Mask(delta);
        Vector2 offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == UIMovementType.Elastic && TryBounds(out UIRect view, out _))
        {
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, view.Width);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.Height);
            }
        }

        SetContentPosition(position);
    }

    /// <inheritdoc/>
    public void OnEndDrag(UIPointerEventData eventData) => _dragging = false;

    /// <inheritdoc/>
    public void OnScroll(UIPointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }

        Vector2 wheel = eventData.ScrollDelta;
        if (!Vertical && Horizontal && wheel.X == 0f)
        {
            wheel = new Vector2(wheel.Y, 0f);
        }

        // Wheel up shows what lies above: the content moves down.
        Vector2 position = Content.AnchoredPosition + Mask(new Vector2(wheel.X, -wheel.Y) * ScrollSensitivity);
        if (MovementType == UIMovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        SetContentPosition(position);
    }

    /// <summary>Advances inertia and spring-back by <paramref name="deltaTime"/> seconds (the frame loop calls it each late update).</summary>
    public void Step(float deltaTime)
    {
        if (Content is null || deltaTime <= 0f)
        {
            return;
        }

        Vector2 offset = CalculateOffset(Vector2.Zero);
        Vector2 position = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            Vector2 velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == UIMovementType.Elastic && o != 0f)
                {
                    p = SmoothDamp(p, p + o, ref v, MathF.Max(0.0001f, Elasticity), deltaTime);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, deltaTime);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * deltaTime;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    velocity.X = v;
                    position.X = p;
                }
                else
                {
                    velocity.Y = v;
                    position.Y = p;
                }
            }

            Velocity = Mask(velocity);
            if (MovementType == UIMovementType.Clamped)
            {
                position += CalculateOffset(position - Content.AnchoredPosition);
            }

            SetContentPosition(position);
        }

        if (_dragging && Inertia)
        {
            Vector2 measured = (Content.AnchoredPosition - _previousPosition) / deltaTime;
            Velocity = Vector2.Lerp(Velocity, measured, Math.Min(1f, deltaTime * 10f));
        }

        _previousPosition = Content.AnchoredPosition;
    }

    protected override void OnLateUpdate() => Step(Runtime?.Time.UnscaledDeltaTime ?? 0f);

    protected override void OnDisabled()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    private Vector2 ParentScale()
    {
        Vector2 scale = Content?.ParentRectangle?.WorldScale ?? Vector2.One;
        return new Vector2(scale.X == 0f ? 1f : scale.X, scale.Y == 0f ? 1f : scale.Y);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null || position == Content.AnchoredPosition)
        {
            return;
        }

        Content.AnchoredPosition = position;
        ValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>
    /// The view's and the content's rectangles in canvas space, the content moved by anchored-position changes the
    /// canvas has not laid out yet (drags come faster than rebuilds).
    /// </summary>
    private bool TryBounds(out UIRect view, out UIRect content)
    {
        UIRectangle? viewport = Viewport ?? SceneObject.GetComponent<UIRectangle>();
        if (Content is null || viewport is null)
        {
            view = content = default;
            return false;
        }

        view = viewport.WorldRect;
        Vector2 pending = (Content.AnchoredPosition - Content.LaidOutAnchoredPosition) * ParentScale();
        content = Content.WorldRect.Offset(pending);
        return true;
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) must move to be back inside its limits.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == UIMovementType.Unrestricted || !TryBounds(out UIRect view, out UIRect content))
        {
            return Vector2.Zero;
        }

        Vector2 scale = ParentScale();
        content = content.Offset(delta * scale);
        Vector2 pivot = Content!.Pivot;
        Vector2 offset = Vector2.Zero;
        if (Horizontal)
        {
            offset.X = AxisOffset(view.XMin, view.XMax, content.XMin, content.XMax, pivot.X) / scale.X;
        }

        if (Vertical)
        {
            offset.Y = AxisOffset(view.YMin, view.YMax, content.YMin, content.YMax, pivot.Y) / scale.Y;
        }

        return offset;
    }

    private static float AxisOffset(float viewMin, float viewMax, float min, float max, float pivot)
    {
        // Content smaller than the view is treated as view-sized, kept where its pivot puts it.
        float excess = (viewMax - viewMin) - (max - min);
        if (excess > 0f)
        {
            min -= excess * pivot;
            max += excess * (1f - pivot);
        }

        if (min > viewMin)
        {
            return viewMin - min;
        }

        return max < viewMax ? viewMax - max : 0f;
    }

    private static float Normalized(float viewMin, float contentMin, float range) =>
        range <= 0.0001f ? 0f : (viewMin - contentMin) / range;

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize)) + 1f))) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // Critically damped spring, stable for any frame length.
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * exp;
        float output = target + ((change + temp) * exp);
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0f;
        }

        return output;
    }
}
