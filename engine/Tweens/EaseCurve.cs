namespace Tolvane.Engine.Tweens;

/// <summary>Evaluates <see cref="Ease"/> curves.</summary>
public static class EaseCurve
{
    /// <summary>
    /// The eased value of <paramref name="t"/> (0 to 1). For the flash curves <paramref name="flashes"/> is the number
    /// of one-way traversals (at least 1), each of full size (no decay between flashes).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float flashes = 1f)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t)),
            Ease.OutCubic => 1f - ((1f - t) * (1f - t) * (1f - t)),
            Ease.Flash => Flash(t, flashes),
            Ease.InFlash => Flash(t * t, flashes),
            Ease.OutFlash => Flash(1f - ((1f - t) * (1f - t)), flashes),
            _ => t,
        };
    }

    private static float Flash(float t, float flashes)
    {
        int count = Math.Max(1, (int)MathF.Round(flashes));
        float p = t * count;
        int leg = (int)p;
        if (leg >= count)
        {
            // The end: an even number of traversals is back at the start.
            return count % 2 == 0 ? 0f : 1f;
        }

        float along = p - leg;
        // Even legs run towards the end value, odd legs back to the start.
        return leg % 2 == 0 ? along : 1f - along;
    }
}
