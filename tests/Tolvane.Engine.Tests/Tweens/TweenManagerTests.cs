/*
 * Checks easing curves, single tweens and sequences by driving a TweenManager by hand. Tweens read
 * and write local variables through a getter and a setter, and time passes for them when Update is
 * called with a scaled and an unscaled step. The asserts then look at the variable, the callback
 * counters and the number of tweens the manager still holds.
 */
using System.Numerics;
using Tolvane.Engine.Tweens;

namespace Tolvane.Engine.Tests.Tweens;

public sealed class TweenManagerTests
{
    /// <summary>
    /// Flash goes up and down in equal legs, one leg per flash: with 2, t = 0.25 is halfway up the
    /// first leg, and with 3 the last leg ends at 1. OutFlash with one flash matches OutQuad here:
    /// 1 - 0.5 * 0.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 1f, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 1f, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 1f, 0.5f, 0.25f)]
    [InlineData(Ease.Flash, 2f, 0.25f, 0.5f)]
    [InlineData(Ease.Flash, 2f, 0.5f, 1f)]
    [InlineData(Ease.Flash, 2f, 0.75f, 0.5f)]
    [InlineData(Ease.Flash, 2f, 1f, 0f)] // an even number of flashes ends where it started
    [InlineData(Ease.Flash, 3f, 1f, 1f)]
    [InlineData(Ease.OutFlash, 1f, 1f, 1f)]
    [InlineData(Ease.OutFlash, 1f, 0.5f, 0.75f)]
    public void EaseCurves_HaveTheirShape(Ease ease, float flashes, float t, float expected)
    {
        Assert.Equal(expected, EaseCurve.Evaluate(ease, t, flashes), 4);
    }

    [Fact]
    public void ValueTween_StartsFromTheValueAtItsFirstStep_ReachesTheEnd_CompletesOnce()
    {
        var tweens = new TweenManager();
        float value = 2f;
        int completed = 0;
        tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        value = 0f; // changed before the first step: the tween starts from here

        tweens.Update(0.25f, 0.25f);
        Assert.Equal(2.5f, value, 4);
        tweens.Update(1f, 1f);
        tweens.Update(1f, 1f);

        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void IgnoringTimeScale_UsesUnscaledTime_AndKillLeavesOrCompletes()
    {
        var tweens = new TweenManager();
        float a = 0f, b = 0f;
        int completed = 0;
        tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);
        Tween kill = tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        tweens.Update(0f, 0.5f); // the game is paused: scaled time stands still
        Assert.Equal(0.5f, a, 4);
        Assert.Equal(0f, b);

        tweens.Update(0.2f, 0.2f);
        kill.Kill();
        tweens.Update(0.2f, 0.2f);
        // The scaled 0.2 s before Kill is what counts: the paused step adds nothing and the step
        // after Kill doesn't reach the tween.
        Assert.Equal(0.2f, b, 4);
        Assert.Equal(0, completed);

        Tween complete = tweens.To(() => b, v => b = v, 5f, 1f).OnComplete(() => completed++);
        // Completing jumps to the end value and runs the callback without any Update.
        complete.Kill(complete: true);
        Assert.Equal(5f, b);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void LoopingSequence_GlarePass_FlashesMovesCallsBackAndRepeatsEverySixSeconds()
    {
        var tweens = new TweenManager();
        float highlight = 0f;
        Vector2 glare = new(-100f, 0f);
        int passes = 0;
        Sequence sequence = tweens.Sequence();
        // Join starts the glare together with the flash, so the 1 s glare sets the callback's
        // time; with the 5 s interval, one loop lasts 6 s.
        sequence.AppendInterval(0f)
            .Append(tweens.To(() => highlight, v => highlight = v, 0.5f, 0.65f).SetEase(Ease.Flash, 2f))
            .Join(tweens.To(() => glare, v => glare = v, new Vector2(100f, 0f), 1f).SetEase(Ease.Linear))
            .AppendCallback(() => passes++)
            .AppendInterval(5f);
        sequence.SetLoops(-1).SetUpdate(ignoreTimeScale: true);

        Step(tweens, 0.325f);
        Assert.Equal(0.5f, highlight, 3); // the flash peaks halfway through its 0.65 s
        Assert.Equal(-35f, glare.X, 2);
        Step(tweens, 0.325f);
        Assert.Equal(0f, highlight, 3);
        // Goes to 1.01 s, just past the callback at 1 s, so float rounding in the summed steps
        // can't leave it short.
        Step(tweens, 0.36f);
        Assert.Equal(100f, glare.X, 2);
        Assert.Equal(1, passes);

        Step(tweens, 5.49f); // 6.5 s: half a second into the second pass
        Assert.Equal(0f, glare.X, 1);
        Assert.Equal(1, passes);
        Step(tweens, 0.51f);
        Assert.Equal(2, passes);
        Assert.Equal(1, tweens.Count); // the parts belong to the sequence
    }

    [Fact]
    public void AppendingATweenTwice_IsRefused()
    {
        var tweens = new TweenManager();
        float v = 0f;
        ValueTween<float> tween = tweens.To(() => v, x => v = x, 1f, 1f);
        // The tween now has an owner, so a different sequence must refuse it too.
        tweens.Sequence().Append(tween);

        Assert.Throws<InvalidOperationException>(() => tweens.Sequence().Join(tween));
    }

    private static void Step(TweenManager tweens, float seconds)
    {
        // Frames of at most 1/40 s, as the game's loop would give.
        while (seconds > 1e-6f)
        {
            // The last frame takes what is left: 0.36 s gives fourteen full frames and one of
            // about 0.01 s. The loop's 1e-6 limit ignores the float remainder.
            float dt = Math.Min(seconds, 0.025f);
            tweens.Update(dt, dt);
            seconds -= dt;
        }
    }
}
