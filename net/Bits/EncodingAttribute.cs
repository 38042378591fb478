namespace Korframe.Net;

/// <summary>
/// Describes the quantisation of a replicated numeric field: its range and step, with the derived reciprocal and half
/// step in double and single precision. Read by nothing at run time.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class EncodingAttribute : Attribute
{
    /// <summary>A field in [<paramref name="min"/>, <paramref name="max"/>] quantised to <paramref name="step"/>.</summary>
    public EncodingAttribute(double min, double max, double step)
    {
        Min = min;
        Max = max;
        Step = step;
        StepF = (float)step;
        InvStep = 1.0 / step;
        InvStepF = (float)InvStep;
        HalfStep = step * 0.5;
        HalfStepF = (float)step * 0.5f;
    }

    /// <summary>A field bounded by <paramref name="max"/> alone; every other value is 0.</summary>
    public EncodingAttribute(double max)
    {
        Max = max;
    }

    /// <summary>The lowest value.</summary>
    public double Min { get; }

    /// <summary>The highest value.</summary>
    public double Max { get; }

    /// <summary>The quantisation step.</summary>
    public double Step { get; }

    /// <summary>The step in single precision.</summary>
    public float StepF { get; }

    /// <summary>1 / step.</summary>
    public double InvStep { get; }

    /// <summary>1 / step in single precision.</summary>
    public float InvStepF { get; }

    /// <summary>Half the step.</summary>
    public double HalfStep { get; }

    /// <summary>Half the step in single precision.</summary>
    public float HalfStepF { get; }
}
