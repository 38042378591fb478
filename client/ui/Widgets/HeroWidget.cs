/*
 * Drives the local hero's display in two layers. UpdateHeroWidget writes the given numbers
 * straight to labels and bars, then tells HeroWidgetAnimations when health or level has changed;
 * the mana animations have their own public entry points. HeroWidgetAnimations holds one sequence
 * for the level-up and one for the mana shake, plus a BarFillingLogic each for health and mana,
 * created on first use. Starting an animation kills the previous one of its kind, so two never
 * write the same target. OnWake must see the mana bar at rest, and OnDisabled stops whatever is
 * running.
 */
using System.Globalization;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweens;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>The local hero in the top bar: level badge, health and mana labels and bars, animated on change.</summary>
public sealed class HeroWidget : SceneComponent
{
    [Authored] private UILabel? _level;
    [Authored] private UILabel? _mana;
    [Authored] private UILabel? _maxMana;
    [Authored] private UILabel? _hp;
    [Authored] private UILabel? _maxHp;
    [Authored] private SlicedImageFiller? _manaBar;
    [Authored] private SlicedImageFiller? _healthBar;
    [Authored] private HeroWidgetAnimations? _animations;

    [NotAuthored] private int _levelCache;
    /// <summary>
    /// Starts far from any real health, so the first update animates even when health is 0.
    /// </summary>
    [NotAuthored] private float _targetDelta = float.MaxValue;

    public UILabel? LevelLabel { get => _level; set => _level = value; }
    public UILabel? ManaLabel { get => _mana; set => _mana = value; }
    public UILabel? MaxManaLabel { get => _maxMana; set => _maxMana = value; }
    public UILabel? HpLabel { get => _hp; set => _hp = value; }
    public UILabel? MaxHpLabel { get => _maxHp; set => _maxHp = value; }
    public SlicedImageFiller? ManaBar { get => _manaBar; set => _manaBar = value; }
    public SlicedImageFiller? HealthBar { get => _healthBar; set => _healthBar = value; }
    public HeroWidgetAnimations? Animations { get => _animations; set => _animations = value; }

    public void UpdateHeroWidget(int level, float health, float maxHealth, float mana, float maxMana)
    {
        // A maximum of zero or less is replaced by 1 to keep the divisions below finite: 0 of 0
        // gives an empty bar, and the maximum label reads 1.
        if (maxHealth <= 0f)
        {
            maxHealth = 1f;
        }

        if (maxMana <= 0f)
        {
            maxMana = 1f;
        }

        SetText(_level, NumberTexts.Of(level));
        // Rounding up keeps a hero with 0.2 health at 1 on the label; 0 appears only when no
        // health is left.
        SetText(_hp, NumberTexts.Ceiling(health));
        SetText(_maxHp, NumberTexts.Ceiling(maxHealth));
        _healthBar?.Fill(health / maxHealth);
        SetText(_mana, NumberTexts.Ceiling(mana));
        SetText(_maxMana, NumberTexts.Ceiling(maxMana));
        _manaBar?.Fill(mana / maxMana);
        UpdateDeltaHealth(health, maxHealth);
        // Any difference counts, not only a rise, and the cache starts at 0, so the first update
        // with a nonzero level also plays the animation.
        if (level != _levelCache)
        {
            _animations?.OnLevelUp();
        }

        _levelCache = level;
    }

    /// <summary>
    /// Compares health in points, not as a fraction, and ignores maxHp: going from 500 of 500 to
    /// 500 of 600 starts no animation.
    /// </summary>
    public void UpdateDeltaHealth(float hp, float maxHp)
    {
        if (MathF.Abs(hp - _targetDelta) < 0.01f)
        {
            return;
        }

        _targetDelta = hp;
        _animations?.OnHPChange(hp, maxHp);
    }

    private static void SetText(UILabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}

/// <summary>The top-bar hero widget's animations: bar fills, level-up punch and the not-enough-mana shake.</summary>
public sealed class HeroWidgetAnimations : SceneComponent
{
    [Authored] private UIRectangle? _badge;
    [Authored] private UILabel? _currentHp;
    [Authored] private UILabel? _maxHp;
    [Authored] private UIRectangle? _hpIcon;
    [Authored] private SlicedImageFiller? _hpProgress;
    [Authored] private UIRectangle? _manaTextRect;
    [Authored] private UILabel? _currentMana;
    [Authored] private UILabel? _maxMana;
    [Authored] private UIRectangle? _manaIcon;
    [Authored] private UIRectangle? _manaBar;
    [Authored] private SlicedImageFiller? _manaProgress;
    [Authored] private SceneObject? _glare;
    [Authored] private UIColor _enoughColor = UIColor.White;
    [Authored] private UIColor _notEnoughColor = new(1f, 0.3f, 0.3f);

    [NotAuthored] private Sequence? _sequenceNotEnoughMana;
    [NotAuthored] private Sequence? _sequenceLevelUp;
    [NotAuthored] private BarFillingLogic? _manaBarLogic;
    [NotAuthored] private BarFillingLogic? _hpBarLogic;
    /// <summary>
    /// Stays at zero unless the mana bar is assigned before OnWake runs, and OnLackingMana moves
    /// the bar to this position.
    /// </summary>
    [NotAuthored] private Vector2 _manaBarHome;

    public UIRectangle? Badge { get => _badge; set => _badge = value; }
    public UILabel? CurrentHp { get => _currentHp; set => _currentHp = value; }
    public UILabel? MaxHp { get => _maxHp; set => _maxHp = value; }
    public UIRectangle? HpIcon { get => _hpIcon; set => _hpIcon = value; }
    public SlicedImageFiller? HpProgress { get => _hpProgress; set => _hpProgress = value; }
    public UIRectangle? ManaTextRect { get => _manaTextRect; set => _manaTextRect = value; }
    public UILabel? CurrentMana { get => _currentMana; set => _currentMana = value; }
    public UILabel? MaxMana { get => _maxMana; set => _maxMana = value; }
    public UIRectangle? ManaIcon { get => _manaIcon; set => _manaIcon = value; }
    public UIRectangle? ManaBar { get => _manaBar; set => _manaBar = value; }
    public SlicedImageFiller? ManaProgress { get => _manaProgress; set => _manaProgress = value; }
    public SceneObject? GlareObject { get => _glare; set => _glare = value; }
    public UIColor EnoughColor { get => _enoughColor; set => _enoughColor = value; }
    public UIColor NotEnoughColor { get => _notEnoughColor; set => _notEnoughColor = value; }

    /// <summary>
    /// The logic is created on the first call that has a runtime and keeps the icon, bar and labels
    /// set at that moment. Assigning those properties later does not reach it, so they must be in
    /// place before the first change.
    /// </summary>
    public void OnHPChange(float currentValue, float maxValue)
    {
        if (Runtime is { } runtime)
        {
            (_hpBarLogic ??= new BarFillingLogic(runtime.Tweens, _hpIcon, _hpProgress, _currentHp, _maxHp)).OnValueChange(currentValue, maxValue);
        }
    }

    /// <summary>
    /// Uses its own logic instance, so a mana change never cuts off a running health animation.
    /// </summary>
    public void OnManaChange(float currentValue, float maxValue)
    {
        if (Runtime is { } runtime)
        {
            (_manaBarLogic ??= new BarFillingLogic(runtime.Tweens, _manaIcon, _manaProgress, _currentMana, _maxMana)).OnValueChange(currentValue, maxValue);
        }
    }

    public void OnLevelUp()
    {
        _glare?.SetActive(true);
        // A punch takes the scale it finds at its start as its resting size and ends there.
        // Without this reset, a level-up that interrupts a punch at scale 1.2 would leave the
        // badge at 1.2 for good.
        if (_badge is not null)
        {
            _badge.Transform.LocalScale = Vector3.One;
        }

        if (_manaTextRect is not null)
        {
            _manaTextRect.Transform.LocalScale = Vector3.One;
        }

        _sequenceLevelUp?.Kill();
        _sequenceLevelUp = null;
        if (Runtime is not { } runtime)
        {
            return;
        }

        TweenManager tweens = runtime.Tweens;
        Sequence sequence = tweens.Sequence();
        sequence.SetUpdate(true);
        if (_badge is not null)
        {
            // PunchTween turns a vibrato of 15 into 15 half waves over the 0.5 s, shrinking with
            // time. At t = 1/30 the sine is 1 and the badge is at 1 + 0.4 × 29/30, about 1.39; at
            // t = 0.1 it is -1, and elasticity 1 lets the scale drop to 1 - 0.4 × 0.9 = 0.64.
            sequence.Join(UITweens.PunchScale(tweens, _badge.Transform, new Vector3(0.4f), 0.5f, 15, 1f));
        }

        if (_manaTextRect is not null)
        {
            sequence.Join(UITweens.PunchScale(tweens, _manaTextRect.Transform, new Vector3(0.1f), 0.5f, 15, 1f));
        }

        // Covers only the normal end; code that kills the sequence clears the field itself.
        sequence.OnComplete(() => _sequenceLevelUp = null);
        _sequenceLevelUp = sequence;
    }

    /// <summary>Where the mana bar rests: its authored place, which every shake starts from and returns to.</summary>
    public Vector2 ManaBarHome => _manaBarHome;

    /// <summary>
    /// Signals that mana is short: the current-mana label jumps to the warning colour and fades
    /// back while the mana bar shakes. Without a runtime, only the bar's return to its resting
    /// place takes effect.
    /// </summary>
    public void OnLackingMana()
    {
        // A shake cut short by a new press would otherwise start from wherever it had moved the bar.
        _sequenceNotEnoughMana?.Kill();
        _sequenceNotEnoughMana = null;
        if (_manaBar is not null)
        {
            _manaBar.AnchoredPosition = _manaBarHome;
        }

        if (Runtime is not { } runtime)
        {
            return;
        }

        TweenManager tweens = runtime.Tweens;
        Sequence sequence = tweens.Sequence();
        sequence.SetUpdate(true);
        UILabel? label = _currentMana;
        UIColor notEnough = _notEnoughColor;
        // The warning colour is set by a callback at time 0, not by the fade. The fade reads its
        // start colour at its first step, so it runs from the warning colour to _enoughColor.
        sequence.InsertCallback(0f, () =>
        {
            if (label is not null)
            {
                label.Color = notEnough;
            }
        });
        if (_manaBar is not null)
        {
            // ShakeTween splits the 0.3 s into 30 steps of 0.01 s that alternate sides, each
            // turned by at most 5 degrees. Step 0 starts near +16 on x; step 1 has side -1, an
            // angle of about 4.97 degrees and a fade of 29/30, which puts the bar near (-15.4,
            // -1.3) from its start.
            sequence.Append(UITweens.ShakePosition(tweens, _manaBar, new Vector2(16f, 0f), 0.3f, 30, 5f, true));
        }

        if (label is not null)
        {
            Tween back = UITweens.Color(tweens, label, _enoughColor, 0.3f);
            // With a mana bar the fade runs alongside the shake, both lasting 0.3 s; without one
            // it is appended as the sequence's only tween.
            if (_manaBar is null)
            {
                sequence.Append(back);
            }
            else
            {
                sequence.Join(back);
            }
        }

        sequence.OnComplete(() => _sequenceNotEnoughMana = null);
        _sequenceNotEnoughMana = sequence;
    }

    /// <summary>
    /// Records the resting place before any shake can move the bar; a position read during a shake
    /// would become the new home.
    /// </summary>
    protected override void OnWake()
    {
        if (_manaBar is not null)
        {
            _manaBarHome = _manaBar.AnchoredPosition;
        }
    }

    protected override void OnDisabled()
    {
        _sequenceLevelUp?.Kill();
        _sequenceLevelUp = null;
        // The bar is put back only when a shake was under way, since a killed shake leaves it off
        // its place.
        if (_sequenceNotEnoughMana is not null)
        {
            _sequenceNotEnoughMana.Kill();
            _sequenceNotEnoughMana = null;
            if (_manaBar is not null)
            {
                _manaBar.AnchoredPosition = _manaBarHome;
            }
        }

        // Dispose only stops the running sequence. Both objects stay in their fields and start a
        // new sequence at the next change, so the widget can be enabled again.
        _hpBarLogic?.Dispose();
        _manaBarLogic?.Dispose();
    }

    /// <summary>One bar's animated fill: the fraction, the icon's punch and the counting labels.</summary>
    public sealed class BarFillingLogic : IDisposable
    {
        private readonly TweenManager _tweens;
        private readonly UIRectangle? _icon;
        private readonly SlicedImageFiller? _progress;
        private readonly UILabel? _currentValueText;
        private readonly UILabel? _maxValueText;
        private Sequence? _sequence;
        /// <summary>
        /// These three hold what is on screen now, not the targets. They start at 0, so the first
        /// change counts up from zero, and they survive a kill, so a later change carries on from
        /// the shown values.
        /// </summary>
        private float _normalizedValue;
        private float _currentValue;
        private float _maxValue;

        public BarFillingLogic(TweenManager tweens, UIRectangle? icon, SlicedImageFiller? progress, UILabel? currentValueText, UILabel? maxValueText)
        {
            _tweens = tweens;
            _icon = icon;
            _progress = progress;
            _currentValueText = currentValueText;
            _maxValueText = maxValueText;
        }

        public float CurrentValue => _currentValue;

        public float NormalizedValue => _normalizedValue;

        /// <summary>
        /// Replaces any running animation with one that moves the fraction, both label numbers and
        /// the icon together over 0.3 s. Its target fraction is 0 when the maximum is not positive,
        /// which avoids a division by zero.
        /// </summary>
        public void OnValueChange(float currentValue, float maxValue)
        {
            _sequence?.Kill();
            Sequence sequence = _tweens.Sequence();
            sequence.SetUpdate(true);
            // This setter is the one that redraws during the run; the value tweens joined below
            // only store numbers, which reach the labels through ShowLabels here.
            sequence.Append(_tweens.To(() => _normalizedValue, v =>
            {
                _normalizedValue = v;
                _progress?.Fill(v);
                ShowLabels();
            }, maxValue > 0f ? currentValue / maxValue : 0f, 0.3f).SetEase(Ease.InQuad));
            if (_icon is not null)
            {
                sequence.Join(UITweens.PunchScale(_tweens, _icon.Transform, new Vector3(0.3f), 0.3f, 15, 1f));
            }

            sequence.Join(_tweens.To(() => _currentValue, v => _currentValue = v, currentValue, 0.3f));
            sequence.Join(_tweens.To(() => _maxValue, v => _maxValue = v, maxValue, 0.3f));
            // The labels are redrawn once more because the fraction tween's last redraw may come
            // before the value tweens' last step; the current value is set exactly, so a drop from
            // 500 to 420 ends on 420.
            sequence.OnComplete(() =>
            {
                _currentValue = currentValue;
                ShowLabels();
                _sequence = null;
                // If a new change cuts a punch short, the next punch starts from the swollen or
                // shrunken icon and returns to that size. Setting the scale to 1 at the end
                // removes the leftover, so the icon's normal scale has to be 1.
                if (_icon is not null)
                {
                    _icon.Transform.LocalScale = Vector3.One;
                }
            });
            _sequence = sequence;
        }

        /// <summary>
        /// The object remains usable afterwards, as OnValueChange builds a fresh sequence each
        /// time.
        /// </summary>
        public void Dispose()
        {
            _sequence?.Kill();
            _sequence = null;
        }

        private void ShowLabels()
        {
            // Both labels are required; if either is missing, neither is written. Values round to
            // the nearest whole number, halves to the even one, so 12.5 shows as 12 here, while
            // HeroWidget's direct write rounds it up to 13.
            if (_currentValueText is not null && _maxValueText is not null)
            {
                _currentValueText.Text = NumberTexts.Of((long)MathF.Round(_currentValue));
                _maxValueText.Text = NumberTexts.Of((long)MathF.Round(_maxValue));
            }
        }
    }
}
