using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tweens;

/// <summary>
/// Runs a runtime's tweens once per frame, after the components' update. Tweens made here play from the next update
/// on (call <see cref="Tween.Pause"/> to hold one). A tween whose target went away is the caller's to kill. Making a
/// tween allocates it; running them allocates nothing.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();

    /// <summary>Tweens waiting or running (parts of sequences not counted).</summary>
    public int Count => _tweens.Count;

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTween<float>(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t)));

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new ValueTween<Vector2>(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t)));

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3>(getter, setter, end, duration, static (a, b, t) => a + ((b - a) * t)));

    /// <summary>A colour tween; the share may pass 0..1 for overshooting curves, so the blend is not clamped.</summary>
    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ValueTween<Color>(getter, setter, end, duration, static (a, b, t) =>
            new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t))));

    /// <summary>A new empty sequence.</summary>
    public Sequence Sequence() => Add(new Sequence());

    /// <summary>Runs <paramref name="tween"/> from the next update on.</summary>
    public T Add<T>(T tween)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Play();
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Advances every playing tween by the scaled or unscaled frame time, as each asks; drops finished ones.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween tween = _tweens[i];
            if (!tween.IsNested)
            {
                tween.Advance(tween.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
            }
        }

        // Dropped in one pass, keeping order; tweens added by callbacks this frame stay.
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween tween = _tweens[i];
            if (!tween.IsKilled && !tween.IsNested)
            {
                _tweens[kept++] = tween;
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    /// <summary>Kills every tween (without completing them).</summary>
    public void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            _tweens[i].Kill();
        }

        _tweens.Clear();
    }
}
