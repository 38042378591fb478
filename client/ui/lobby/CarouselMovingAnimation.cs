using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweens;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>
/// One hero card of the lobby carousel: slides in from one side and out to the other, fading and shrinking to half
/// size. Every animation kills the running one first; they run on unscaled time.
/// </summary>
public sealed class CarouselMovingAnimation : SceneComponent
{
    [Authored] private UICanvasGroup? _canvas;
    [Authored] private UIRectangle? _rect;
    [Authored] private float _duration = 0.2f;
    [Authored] private int _distance = 300;

    [NotAuthored] private Vector2 _defaultPosition;
    [NotAuthored] private Sequence? _sequence;

    public UICanvasGroup? Canvas { get => _canvas; set => _canvas = value; }

    public UIRectangle? Rect { get => _rect; set => _rect = value; }

    public float Duration { get => _duration; set => _duration = value; }

    public int Distance { get => _distance; set => _distance = value; }

    /// <summary>Slides in: from the left when <paramref name="left"/>, else from the right.</summary>
    public void Come(bool left)
    {
        Kill();
        SetScale(0.5f);
        SetPosition(new Vector2(left ? -_distance : _distance, 0f));
        Animate(1f, 0f, 1f);
    }

    /// <summary>Slides out: to the right when <paramref name="left"/>, else to the left.</summary>
    public void Go(bool left)
    {
        Kill();
        Animate(0f, left ? _distance : -_distance, 0.5f);
    }

    /// <summary>In place at once.</summary>
    public void Show()
    {
        Kill();
        SetScale(1f);
        SetPosition(Vector2.Zero);
        SetAlpha(1f);
    }

    /// <summary>Out of sight at once, back at the position it woke at.</summary>
    public void Hide()
    {
        Kill();
        SetScale(0.5f);
        SetPosition(_defaultPosition);
        SetAlpha(0f);
    }

    protected override void OnWake()
    {
        _rect ??= SceneObject.GetComponent<UIRectangle>();
        _canvas ??= SceneObject.GetComponent<UICanvasGroup>();
        _defaultPosition = _rect?.AnchoredPosition ?? Vector2.Zero;
    }

    private void Animate(float alpha, float x, float scale)
    {
        if (Runtime is not { } runtime || _duration <= 0f)
        {
            SetAlpha(alpha);
            SetPosition(new Vector2(x, _rect?.AnchoredPosition.Y ?? 0f));
            SetScale(scale);
            return;
        }

        TweenManager tweens = runtime.Tweens;
        Sequence sequence = tweens.Sequence();
        sequence.SetUpdate(true);
        if (_canvas is { } group)
        {
            sequence.Join(tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, _duration));
        }

        if (_rect is { } rect)
        {
            sequence.Join(tweens.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = new Vector2(v, rect.AnchoredPosition.Y), x, _duration));
        }

        sequence.Join(UITweens.Scale(tweens, Transform, scale, _duration));
        _sequence = sequence;
    }

    private void Kill()
    {
        _sequence?.Kill();
        _sequence = null;
    }

    private void SetAlpha(float alpha)
    {
        if (_canvas is not null)
        {
            _canvas.Alpha = alpha;
        }
    }

    private void SetPosition(Vector2 position)
    {
        if (_rect is not null)
        {
            _rect.AnchoredPosition = position;
        }
    }

    private void SetScale(float scale) => Transform.LocalScale = new Vector3(scale, scale, Transform.LocalScale.Z);
}
