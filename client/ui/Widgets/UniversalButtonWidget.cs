/*
 * Polls the selection state on each update and, when it differs from the last one seen, replaces
 * the running tween sequence with one that moves scale, overlay alpha and content colour to the
 * new state's targets. Presses and releases take a separate path: the pointer handlers set two
 * messages, which callers read through TouchDown and TouchUp. Those messages get their frame
 * source on wake, and only when a runtime is present. At most one sequence is held at a time, and
 * it is killed before a replacement is built and when the widget is destroyed.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweens;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>
/// The button of every window: reports presses and releases as one-frame messages (<see cref="TouchDown"/>,
/// <see cref="TouchUp"/>) and animates scale, highlight overlay and content colour whenever its selection state changes.
/// </summary>
public class UniversalButtonWidget : UIButton
{
    [NotAuthored]
    private readonly UIMessage _buttonUp = new();

    [NotAuthored]
    private readonly UIMessage _buttonDown = new();

    [NotAuthored]
    private Sequence? _sequence;

    /// <summary>
    /// The state last handed to the animation. It starts as Normal, so a button whose first polled
    /// state is Normal plays nothing until that changes.
    /// </summary>
    [NotAuthored]
    private UISelectionState _state = UISelectionState.Normal;

    [Authored]
    private UILabel? _text;

    [Authored]
    private ButtonStyleComponent? _buttonStyle;

    [Authored]
    private UIImage? _highlighted;

    /// <summary>
    /// When true, a press leaves the overlay's alpha out of the animation; when false, a press
    /// fades the overlay to 0.
    /// </summary>
    [Authored]
    private bool _pressedHighlighted;

    [Authored]
    private float _scaleFactor = 0.9f;

    [Authored]
    private float _scaleFactorHighlight = 1f;

    [Authored]
    private UIGraphic? _content;

    /// <summary>
    /// Play takes only the five state colours from this block; the timing comes from
    /// Colors.FadeDuration.
    /// </summary>
    [Authored]
    private UIColorBlock _contentColor = new(UIColor.Clear, UIColor.Clear, UIColor.Clear, UIColor.Clear, UIColor.Clear, 0f, 0f);

    /// <summary>What is scaled; the widget's own transform when not set.</summary>
    public Transform? ScaleTarget { get; set; }

    public UILabel? Text { get => _text; set => _text = value; }

    public ButtonStyleComponent? ButtonStyle { get => _buttonStyle; set => _buttonStyle = value; }

    public UIImage? Highlighted { get => _highlighted; set => _highlighted = value; }

    public bool PressedHighlighted { get => _pressedHighlighted; set => _pressedHighlighted = value; }

    public float ScaleFactor { get => _scaleFactor; set => _scaleFactor = value; }

    public float ScaleFactorHighlight { get => _scaleFactorHighlight; set => _scaleFactorHighlight = value; }

    public UIGraphic? Content { get => _content; set => _content = value; }

    public UIColorBlock ContentColor { get => _contentColor; set => _contentColor = value; }

    /// <summary>Whether the last animated state counts as selected.</summary>
    [NotAuthored]
    public bool IsSelected { get; set; }

    /// <summary>True during the frame of the last release on the button.</summary>
    public bool TouchUp => _buttonUp.TryGet();

    /// <summary>True during the frame of the last press on the button.</summary>
    public bool TouchDown => _buttonDown.TryGet();

    /// <summary>The state animation running now, if any.</summary>
    public Sequence? RunningSequence => _sequence;

    public override void OnPointerDown(UIPointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _buttonDown.Set();
    }

    public override void OnPointerUp(UIPointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        _buttonUp.Set();
    }

    protected override void OnWake()
    {
        base.OnWake();
        // A target assigned before wake is kept.
        ScaleTarget ??= Transform;
        if (Runtime is { } runtime)
        {
            // Both messages share one clock, so a press and a release are measured against the
            // same frame count.
            var clock = new UIFrameClock(runtime);
            _buttonUp.Frames = clock;
            _buttonDown.Frames = clock;
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        (ScaleTarget ?? Transform).LocalScale = Vector3.One;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        UISelectionState current = CurrentSelectionState;
        if (current != _state)
        {
            // Stored before Play, which picks its targets from this field; it also keeps the next
            // update from restarting the same animation.
            _state = current;
            Play();
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        _sequence?.Kill();
        _sequence = null;
    }

    private void Play()
    {
        // The old sequence goes first, otherwise two of them would drive the same scale and
        // colours towards different targets.
        _sequence?.Kill();
        _sequence = null;
        if (Runtime is not { } runtime)
        {
            return;
        }

        TweenManager tweens = runtime.Tweens;
        Sequence sequence = tweens.Sequence();
        sequence.SetUpdate(true);
        _sequence = sequence;
        // One duration serves every tween below. In the table, a null alpha means no overlay tween
        // at all, which differs from 0, a fade to invisible. With the default fields, a press
        // gives scale 0.9 and alpha 0, and a highlight gives scale 1 and alpha 1.
        float d = Colors.FadeDuration;
        (float scale, float? alpha, UIColor content, bool selected) = _state switch
        {
            UISelectionState.Highlighted => (_scaleFactorHighlight, 1f, _contentColor.Highlighted, true),
            UISelectionState.Pressed => (_scaleFactor, _pressedHighlighted ? null : 0f, _contentColor.Pressed, true),
            UISelectionState.Selected => (_scaleFactorHighlight, 1f, _contentColor.Selected, true),
            UISelectionState.Disabled => (1f, 0f, _contentColor.Disabled, false),
            _ => (1f, (float?)0f, _contentColor.Normal, false),
        };

        sequence.Join(UITweens.Scale(tweens, ScaleTarget ?? Transform, scale, d).SetEase(Ease.OutFlash));
        if (_highlighted is not null && alpha is { } a)
        {
            sequence.Join(UITweens.Alpha(tweens, _highlighted, a, d));
        }

        if (_content is not null)
        {
            sequence.Join(UITweens.Color(tweens, _content, content, d));
        }

        IsSelected = selected;
        // The callback compares against the sequence it was made for, so a completion of a
        // replaced sequence cannot clear the reference to its successor.
        sequence.OnComplete(() =>
        {
            if (ReferenceEquals(_sequence, sequence))
            {
                _sequence = null;
            }
        });
        sequence.Play();
    }
}
