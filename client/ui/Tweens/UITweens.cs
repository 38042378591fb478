using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweens;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>The interface tweens the windows use: colours, alpha, scale, punches and shakes, all on the runtime's tween manager.</summary>
public static class UITweens
{
    /// <summary>The graphic's colour from what it is at the first step to <paramref name="end"/>.</summary>
    public static ValueTween<Vector4> Color(TweenManager tweens, UIGraphic graphic, UIColor end, float duration) =>
        tweens.Add(new ValueTween<Vector4>(() => graphic.Color.ToVector4(), v => graphic.Color = new UIColor(v.X, v.Y, v.Z, v.W), end.ToVector4(), duration, Lerp4));

    /// <summary>The graphic's alpha, colour kept.</summary>
    public static ValueTween<float> Alpha(TweenManager tweens, UIGraphic graphic, float end, float duration) =>
        tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, end, duration);

    /// <summary>A uniform scale of <paramref name="transform"/> on all three axes.</summary>
    public static ValueTween<Vector3> Scale(TweenManager tweens, Transform transform, float end, float duration) =>
        tweens.To(() => transform.LocalScale, s => transform.LocalScale = s, new Vector3(end), duration);

    /// <summary>The rectangle's anchored position.</summary>
    public static ValueTween<Vector2> Move(TweenManager tweens, UIRectangle rect, Vector2 end, float duration) =>
        tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, duration);

    /// <summary>Shakes the scale around what it was at the start by up to <paramref name="punch"/>, ending where it started.</summary>
    public static PunchTween PunchScale(TweenManager tweens, Transform transform, Vector3 punch, float duration, int vibrato, float elasticity) =>
        tweens.Add(new PunchTween(() => transform.LocalScale, s => transform.LocalScale = s, punch, duration, vibrato, elasticity));

    /// <summary>Shakes the anchored position with a decaying random offset, ending where it started.</summary>
    public static ShakeTween ShakePosition(TweenManager tweens, UIRectangle rect, Vector2 strength, float duration, int vibrato, float randomness, bool fadeOut) =>
        tweens.Add(new ShakeTween(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, strength, duration, vibrato, randomness, fadeOut));

    private static Vector4 Lerp4(Vector4 a, Vector4 b, float t) => a + ((b - a) * t);
}

/// <summary>
/// A punch: the value swings around its start by <c>punch</c>, <c>vibrato</c> times over the duration, each swing
/// smaller (elasticity 1 swings fully back past the start, 0 only towards the punch), and ends exactly at the start.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    public PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        SetEase(Ease.Linear);
    }

    protected override void Begin() => _start = _getter();

    protected override void Apply(float time)
    {
        float t = Duration <= 0f ? 1f : Math.Clamp(time / Duration, 0f, 1f);
        if (t >= 1f)
        {
            _setter(_start);
            return;
        }

        float wave = MathF.Sin(t * _vibrato * MathF.PI);
        if (wave < 0f)
        {
            wave *= _elasticity;
        }

        _setter(_start + (_punch * wave * (1f - t)));
    }
}

/// <summary>A shake: <c>vibrato</c> random offsets per second of up to <c>strength</c>, fading out when asked, ending at the start.</summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector2> _getter;
    private readonly Action<Vector2> _setter;
    private readonly Vector2 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private Vector2 _start;

    public ShakeTween(Func<Vector2> getter, Action<Vector2> setter, Vector2 strength, float duration, int vibrato, float randomness, bool fadeOut)
        : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = randomness;
        _fadeOut = fadeOut;
        SetEase(Ease.Linear);
    }

    protected override void Begin() => _start = _getter();

    protected override void Apply(float time)
    {
        float t = Duration <= 0f ? 1f : Math.Clamp(time / Duration, 0f, 1f);
        if (t >= 1f)
        {
            _setter(_start);
            return;
        }

        // Alternating sides, each step turned by up to the randomness in degrees; the same steps on every run.
        int step = (int)(t * _vibrato);
        float side = (step & 1) == 0 ? 1f : -1f;
        float angle = (((step * 7919) % 360) / 360f - 0.5f) * 2f * _randomness * (MathF.PI / 180f);
        float fade = _fadeOut ? 1f - t : 1f;
        var offset = new Vector2(
            (_strength.X * MathF.Cos(angle)) - (_strength.Y * MathF.Sin(angle)),
            (_strength.X * MathF.Sin(angle)) + (_strength.Y * MathF.Cos(angle)));
        _setter(_start + (offset * side * fade));
    }
}
