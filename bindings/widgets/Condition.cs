using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// An authored test of one property: a comparison with an operand, optionally inverted. Only the operand of the tested
/// property's kind is used. Testing allocates nothing.
/// </summary>
[AuthoredData]
public class Condition
{
    [Authored]
    private bool inverse;

    [Authored]
    private ConditionType condition;

    [Authored]
    private int _int;

    [Authored]
    private float _float;

    [Authored]
    private string? _string;

    /// <summary>Makes an Equals test of the default operands.</summary>
    public Condition()
    {
    }

    /// <summary>Makes a test with the given comparison and operands.</summary>
    public Condition(ConditionType type, bool inverse = false, int intOperand = 0, float floatOperand = 0f, string? stringOperand = null)
    {
        condition = type;
        this.inverse = inverse;
        _int = intOperand;
        _float = floatOperand;
        _string = stringOperand;
    }

    /// <summary>
    /// Whether <paramref name="reactive"/>, taken as a property of kind <paramref name="type"/>, passes the test,
    /// inverted when asked. A property without the kind's typed interface tests false before inversion; Event,
    /// Collection and unknown kinds are false whatever the inversion.
    /// </summary>
    public bool Match(IReactive? reactive, PropertyType type)
    {
        bool result;
        switch (type)
        {
            case PropertyType.Boolean:
                result = reactive is IProperty<bool> boolean && boolean.Value;
                break;
            case PropertyType.Integer:
                result = reactive is IProperty<int> integer && condition switch
                {
                    ConditionType.Equals => integer.Value == _int,
                    ConditionType.Greater => integer.Value > _int,
                    ConditionType.Less => integer.Value < _int,
                    _ => false,
                };
                break;
            case PropertyType.Float:
                result = reactive is IProperty<float> single && condition switch
                {
                    ConditionType.Equals => Comparison.Float.Equals(single.Value, _float),
                    ConditionType.Greater => single.Value > _float,
                    ConditionType.Less => single.Value < _float,
                    _ => false,
                };
                break;
            case PropertyType.String:
                result = reactive is IProperty<string> text && condition == ConditionType.Equals && Comparison.String.Equals(text.Value, _string);
                break;
            default:
                return false;
        }

        return result ^ inverse;
    }
}
