/*
 * Shows health, mana, levels, unit counts and countdowns, writing to labels and bars only when a
 * value differs from the one remembered. In the hero bar, UpdateHealth moves the main bar at once,
 * then hands the fraction to UpdateDeltaHealth for the delayed bar and the maximum to SetRisks for
 * the tick marks. References may be null and are then skipped, but the remembered value still
 * advances, so they should be assigned before the first update. The integer counts and seconds get
 * their text from NumberTexts, which keeps a table of ready strings.
 */
using System.Globalization;
using Tolvane.Client.Render;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.Tweens;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>
/// The pooled bar over a hero: health with a delayed bar that follows a hit 0.6 s later, mana, level and tick marks.
/// Compares with what it showed last (0.01 for fractions, exact for integers), so an unchanged hero costs no rebuild.
/// </summary>
public sealed class HeroHealthBarWidget : PoolObject
{
    public SceneObject? ManaLayout;
    public SlicedImageFiller? Progress;
    public SlicedImageFiller? DeltaProgress;
    public SlicedImageFiller? Mana;
    public UILabel? Name;
    public UILabel? Level;
    public StateStyleComponent? Style;

    [Authored]
    private RisksTextureGenerator? _risksHp;

    [Authored]
    private RisksTextureGenerator? _risksMana;

    [NotAuthored]
    private Sequence? _sequence;

    /// <summary>
    /// All four start at 1, the state of a full bar, so a first update at 0.995 draws nothing.
    /// _currentDelta is where the delayed bar stands now, _targetDelta where it is heading.
    /// </summary>
    [NotAuthored]
    private float _currentHealth = 1f, _currentMana = 1f, _currentDelta = 1f, _targetDelta = 1f;

    [NotAuthored]
    private int _levelCache;

    [NotAuthored]
    private float _currentMaxHp, _currentMaxMana;

    [NotAuthored]
    private Action<float>? _fillDelta;

    [NotAuthored]
    private Action? _dropSequence;

    public RisksTextureGenerator? RisksHp { get => _risksHp; set => _risksHp = value; }

    public RisksTextureGenerator? RisksMana { get => _risksMana; set => _risksMana = value; }

    /// <summary>The running delayed-bar sequence, if any.</summary>
    public Sequence? RunningSequence => _sequence;

    public void SetLevel(int level)
    {
        if (level != _levelCache)
        {
            _levelCache = level;
            if (Level is not null)
            {
                Level.Text = level.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public void UpdateHealth(float hp, float maxHp)
    {
        float v = Math.Clamp(hp / maxHp, 0f, 1f);
        // Math.Clamp lets NaN through, so 0 of 0 arrives here and becomes an empty bar. 50 of 0 is
        // infinity and has already been clamped to 1.
        if (float.IsNaN(v))
        {
            v = 0f;
        }

        // The comparison is with the last drawn fraction, not the last received one, so small
        // losses add up: 1 to 0.995 is skipped, but a following 0.985 is drawn.
        if (MathF.Abs(v - _currentHealth) >= 0.01f)
        {
            _currentHealth = v;
            Progress?.Fill(v);
        }

        UpdateDeltaHealth(v);
        SetRisks(maxHp, 200, true);
    }

    public void UpdateMana(float mana, float maxMana)
    {
        float v = Math.Clamp(mana / maxMana, 0f, 1f);
        if (float.IsNaN(v))
        {
            v = 0f;
        }

        if (MathF.Abs(v - _currentMana) >= 0.01f)
        {
            _currentMana = v;
            Mana?.Fill(v);
        }

        SetRisks(maxMana, 20, false);
    }

    /// <summary>
    /// Restarts the 0.6 s wait on each real change, so a quick series of hits holds the delayed bar
    /// until they pause; it then takes 0.3 s to reach the latest fraction. Without a runtime it
    /// returns before storing the target, so the same value can still start the animation on a
    /// later call.
    /// </summary>
    public void UpdateDeltaHealth(float v)
    {
        if (MathF.Abs(v - _targetDelta) < 0.01f || Runtime is not { } runtime)
        {
            return;
        }

        _targetDelta = v;
        // Killing the old sequence leaves _currentDelta where the bar had got to, and the new
        // tween reads its start from there. A fall from 1 to 0.5 cut at 0.8 by a hit to 0.3 goes
        // on from 0.8 without a jump.
        _sequence?.Kill();
        _fillDelta ??= value =>
        {
            _currentDelta = value;
            DeltaProgress?.Fill(value);
        };
        _dropSequence ??= () => _sequence = null;
        TweenManager tweens = runtime.Tweens;
        Sequence sequence = tweens.Sequence();
        sequence.SetUpdate(true);
        sequence.AppendInterval(0.6f);
        sequence.Append(tweens.To(() => _currentDelta, _fillDelta, v, 0.3f).SetEase(Ease.InQuad));
        sequence.OnComplete(_dropSequence);
        _sequence = sequence;
    }

    public void SetRisks(float maxValue, int step, bool hp)
    {
        // A ref to the chosen field lets one body serve both maxima; assigning to last below
        // writes into _currentMaxHp or _currentMaxMana itself.
        ref float last = ref hp ? ref _currentMaxHp : ref _currentMaxMana;
        if (MathF.Abs(maxValue - last) > 0.01f)
        {
            last = maxValue;
            (hp ? _risksHp : _risksMana)?.SetRisks((int)maxValue, step);
        }
    }

    protected override void OnDestroyed()
    {
        // The sequence's callbacks write to this widget's bar, so it must not outlive the widget.
        _sequence?.Kill();
        _sequence = null;
    }
}

/// <summary>The pooled bar over an allied squad: its unit count and maximum.</summary>
public sealed class SquadHealthBarWidget : PoolObject
{
    public SceneObject? HealthBar;
    public UILabel? Value;
    public UILabel? MaxValue;
    public UIImage? Icon;

    /// <summary>
    /// The starting value is one no ordinary count reaches, so the first update writes its text
    /// even when the count is 0.
    /// </summary>
    [NotAuthored]
    private uint _lastCount = uint.MaxValue, _lastMaxCount = uint.MaxValue;

    public void UpdateValue(uint count, uint maxCount)
    {
        if (count != _lastCount)
        {
            _lastCount = count;
            if (Value is not null)
            {
                Value.Text = NumberTexts.Of(count);
            }
        }

        if (maxCount != _lastMaxCount)
        {
            _lastMaxCount = maxCount;
            if (MaxValue is not null)
            {
                MaxValue.Text = NumberTexts.Of(maxCount);
            }
        }
    }
}

/// <summary>The countdown over a spawn point, or a capture progress ring once <see cref="SetAsPickUpTimer"/> ran.</summary>
public sealed class SpawnPointTimeoutWidget : SceneComponent
{
    public UIRectangle? RectTransform;
    public UILabel? Timeout;
    public SlicedImageFiller? ImageFiller;
    public ImageMesh? Icon;

    /// <summary>Optional: drawn under the filling ring while the widget is a capture timer.</summary>
    public SceneObject? Track;

    [NotAuthored]
    private int _seconds;

    public void SetTimer(int seconds)
    {
        if (seconds != _seconds)
        {
            _seconds = seconds;
            if (Timeout is not null)
            {
                Timeout.Text = NumberTexts.Of(seconds);
            }
        }
    }

    /// <summary>
    /// Swaps the countdown text for the ring, its track and the icon. Nothing in this class
    /// switches back, and SetTimer keeps updating the hidden label.
    /// </summary>
    public void SetAsPickUpTimer()
    {
        ImageFiller?.SceneObject.SetActive(true);
        Track?.SetActive(true);
        Icon?.SceneObject.SetActive(true);
        Timeout?.SceneObject.SetActive(false);
    }
}

/// <summary>Decimal texts of small numbers without allocating for the common ones.</summary>
public static class NumberTexts
{
    private static readonly string[] Small = Build();

    /// <summary>
    /// 0 to 9999 come from the shared table; 10000 or -1 is formatted into a new string on each
    /// call.
    /// </summary>
    public static string Of(long value) => value >= 0 && value < Small.Length ? Small[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The smallest whole number not below <paramref name="value"/>.</summary>
    public static string Ceiling(float value) => float.IsFinite(value) ? Of((long)MathF.Ceiling(value)) : "0";

    private static string[] Build()
    {
        var texts = new string[10000];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
