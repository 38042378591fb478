/*
 * Folds a list of bound numbers into one float. Bind subscribes to the properties behind the
 * operands, and Evaluate runs Compute, which takes the operands from first to last through Read.
 * An empty slot makes Read throw by way of ThrowEmpty; Evaluate catches that, logs it and returns
 * 0, which is then cached like any other result.
 */
using System.Runtime.CompilerServices;
using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// Sums, multiplies, subtracts or divides numeric readings in order, in float arithmetic. A failure while computing (an
/// empty operand slot) logs a warning and gives 0.
/// </summary>
public sealed class NumericOperationAdapter : FloatPropertyAdapter
{
    /// <summary>The arithmetic applied.</summary>
    public Operation operation;

    /// <summary>The operands, in order.</summary>
    public NumericBinding?[] operands = Array.Empty<NumericBinding?>();

    /// <summary>The arithmetic; the numbers are those of the authored data.</summary>
    public enum Operation
    {
        Sum = 0,
        Multiplication = 1,
        Subtraction = 2,
        Division = 3,
    }

    /// <inheritdoc />
    protected override void Bind()
    {
        for (int i = 0; i < operands.Length; i++)
        {
            SubscribeTo(operands[i]?.LookupProperty());
        }
    }

    /// <inheritdoc />
    protected override float Evaluate()
    {
        try
        {
            return Compute();
        }
        catch (Exception exception)
        {
            Log.Warning("Math operation exception " + exception.Message);
            return 0f;
        }
    }

    private float Compute()
    {
        NumericBinding?[] all = operands;
        if (all.Length == 0)
        {
            // Without operands the result is 0 for Multiplication too, whose loop would otherwise
            // return its starting 1.
            return 0f;
        }

        switch (operation)
        {
            case Operation.Sum:
                float sum = 0f;
                for (int i = 0; i < all.Length; i++)
                {
                    sum += Read(all, i);
                }

                return sum;
            case Operation.Multiplication:
                float product = 1f;
                for (int i = 0; i < all.Length; i++)
                {
                    product *= Read(all, i);
                }

                return product;
            case Operation.Subtraction:
                // The first operand is the starting value, so the loop begins at index 1: 10, 3, 2
                // gives 10 - 3 - 2 = 5.
                float difference = Read(all, 0);
                for (int i = 1; i < all.Length; i++)
                {
                    difference -= Read(all, i);
                }

                return difference;
            case Operation.Division:
                float quotient = Read(all, 0);
                for (int i = 1; i < all.Length; i++)
                {
                    // Float division by zero does not throw, so it yields an infinity or NaN and
                    // does not reach the catch in Evaluate.
                    quotient /= Read(all, i);
                }

                return quotient;
            default:
                return 0f;
        }
    }

    private static float Read(NumericBinding?[] all, int index) => (all[index] ?? ThrowEmpty(index)).GetValueOrDefault();

    /// <summary>
    /// Kept out of line so that building the message and throwing add no code to Read, which runs
    /// for each operand.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static NumericBinding ThrowEmpty(int index) => throw new InvalidOperationException($"Operand {index} is empty.");
}
