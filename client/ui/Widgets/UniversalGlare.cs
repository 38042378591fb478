/*
 * Builds one looping tween sequence each time the component is enabled: a delay, a pass in which
 * the highlight, the slide and the glare's alpha start together, padding up to the full duration,
 * and a closing pause. Each of the three animated parts is optional and is skipped when its
 * reference is null. The glare's authored alpha has to be read on wake, because enabling sets it
 * to 0 before the sequence is built. Disabling or destroying the component kills the sequence, and
 * the next enable starts again from the beginning.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweens;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>A looping shine: the highlight flashes while the glare slides across, then a pause, and again.</summary>
public sealed class UniversalGlare : SceneComponent
{
    [Authored]
    private UIRectangle? _glare;

    [Authored]
    private UIImage? _glareImage;

    [Authored]
    private UIImage? _highlight;

    /// <summary>
    /// The slide ends at the negated position, so (-200, 0) travels to (200, 0), passing through
    /// the anchored origin.
    /// </summary>
    [Authored]
    private Vector2 _startPosition;

    [Authored]
    private bool _disableAfter;

    [Authored]
    private float _delay;

    [Authored]
    private float _delayAfter = 5f;

    [Authored]
    private float _duration = 1f;

    [Authored]
    private float _highlightIntensity = 0.5f;

    [NotAuthored]
    private Sequence? _sequence;

    /// <summary>
    /// The alpha the glare image had on wake, used as the target of its flash; 1 when there is no
    /// image.
    /// </summary>
    [NotAuthored]
    private float _alphaGlare;

    public UIRectangle? Glare { get => _glare; set => _glare = value; }

    public UIImage? GlareImage { get => _glareImage; set => _glareImage = value; }

    public UIImage? Highlight { get => _highlight; set => _highlight = value; }

    public Vector2 StartPosition { get => _startPosition; set => _startPosition = value; }

    public bool DisableAfter { get => _disableAfter; set => _disableAfter = value; }

    public float Delay { get => _delay; set => _delay = value; }

    public float DelayAfter { get => _delayAfter; set => _delayAfter = value; }

    public float Duration { get => _duration; set => _duration = value; }

    public float HighlightIntensity { get => _highlightIntensity; set => _highlightIntensity = value; }

    /// <summary>The running loop, if any.</summary>
    public Sequence? RunningSequence => _sequence;

    protected override void OnWake()
    {
        _glare?.SceneObject.SetActive(true);
        _alphaGlare = _glareImage?.Color.A ?? 1f;
    }

    protected override void OnEnabled()
    {
        if (_glareImage is not null)
        {
            _glareImage.Color = _glareImage.Color with { A = 0f };
        }

        Stop();
        if (_highlight is not null)
        {
            _highlight.Color = _highlight.Color with { A = 0f };
        }

        if (_glare is not null)
        {
            _glare.AnchoredPosition = _startPosition;
        }

        if (Runtime is not { } runtime)
        {
            return;
        }

        TweenManager tweens = runtime.Tweens;
        Sequence sequence = tweens.Sequence();
        sequence.SetUpdate(true);
        sequence.AppendInterval(_delay);
        // The time at which the pass begins, equal to the delay; the padding further down is
        // measured from it.
        float start = sequence.Duration;
        bool first = true;
        if (_highlight is not null)
        {
            // The highlight's tween takes only 65% of the pass, 0.65 with the default duration of
            // 1.
            Put(sequence, UITweens.Alpha(tweens, _highlight, _highlightIntensity, 0.65f * _duration).SetEase(Ease.Flash, 2f), ref first);
        }

        if (_glare is not null)
        {
            Put(sequence, UITweens.Move(tweens, _glare, -_startPosition, _duration), ref first);
        }

        if (_glareImage is not null)
        {
            Put(sequence, UITweens.Alpha(tweens, _glareImage, _alphaGlare, _duration).SetEase(Ease.Flash, 2f), ref first);
        }

        // Keeps the pass at its full duration whichever parts exist. With a duration of 1, a
        // highlight alone ends at 0.65 and gets 0.35 of padding; once a slide or glare tween is
        // present, the padding is 0.
        sequence.AppendInterval(Math.Max(0f, start + _duration - sequence.Duration));
        if (_disableAfter)
        {
            // Deactivating the object leads to OnDisabled, which kills this sequence, so the shine
            // runs once per enable instead of looping.
            sequence.AppendCallback(() => SceneObject.SetActive(false));
        }

        sequence.AppendInterval(_delayAfter);
        // The opening delay is inside the loop and repeats with it: the default period is 0 + 1 +
        // 5 = 6.
        sequence.SetLoops(-1);
        sequence.OnComplete(() => _sequence = null);
        _sequence = sequence;
        sequence.Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();

    // The parts of one pass start together, right after the delay.
    private static void Put(Sequence sequence, Tween tween, ref bool first)
    {
        // Any of the three parts may be missing, so the flag, not a fixed part, decides which one
        // is appended after the delay; the others then join it.
        if (first)
        {
            sequence.Append(tween);
            first = false;
        }
        else
        {
            sequence.Join(tween);
        }
    }

    private void Stop()
    {
        _sequence?.Kill();
        _sequence = null;
    }
}
