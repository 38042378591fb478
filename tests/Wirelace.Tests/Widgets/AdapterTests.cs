/*
 * Checks the adapters, components that compute a value from their bindings and offer it as a
 * property others can look up and subscribe to. Values builds the source view model, and Enter
 * configures an adapter before it joins the bed's scene, so its first value is computed from
 * finished bindings. A test then reads the adapter's Value, or writes to the source and looks at
 * Value and a Counter together to tell a recomputation from a notice. Theory rows with a cast enum
 * number pin down what an undefined rule, method or operation gives.
 */
using Tolvane.Engine;

namespace Wirelace.Tests.Widgets;

public sealed class AdapterTests
{
    /// <summary>
    /// The name an adapter answers to when its alias is empty.
    /// </summary>
    private static readonly NameId Result = new("Result");
    private static readonly NameId X = new("x");
    private static readonly NameId Y = new("y");
    private static readonly NameId Z = new("z");
    private static readonly NameId Text = new("text");
    private static readonly NameId Flag = new("flag");

    /// <summary>
    /// Optional arguments let a test name just the source values it cares about; the remaining
    /// properties still exist, so a lookup of them succeeds and yields zero, empty text or false.
    /// </summary>
    private static ViewModel Values(WidgetBed bed, float x = 0f, int y = 0, string text = "", bool flag = false) =>
        bed.AddRoot("Values", r => r.Float("x", x).Integer("y", y).Float("z", 0f).String("text", text).Boolean("flag", flag).Event("on").Event("off"));

    /// <summary>
    /// Runs configure before bed.Enter, because entering the scene makes the adapter compute and
    /// notify. The object takes the adapter's type name, which is why the leak warning tested below
    /// reads 'ToFloatAdapter (ToFloatAdapter)'.
    /// </summary>
    private static T Enter<T>(WidgetBed bed, Action<T> configure)
        where T : Adapter, new()
    {
        T adapter = WidgetBed.With<T>(typeof(T).Name);
        configure(adapter);
        return bed.Enter(adapter);
    }

    [Fact]
    public void AnAdapter_IsFoundUnderResultWhenItsAliasIsEmpty_AndOnlyUnderItsKind()
    {
        var bed = new WidgetBed();
        ViewModel values = Values(bed, x: 2.5f);
        ToStringAdapter adapter = Enter<ToStringAdapter>(bed, a =>
        {
            a.Alias = string.Empty;
            a.Source = new ValueBinding(values, X, PropertyType.Float);
        });

        Assert.Equal("2.5", new StringBinding(adapter, Result).GetValueOrDefault());
        // A lookup must match both name and kind: Result exists here as a String, so asking for an
        // Integer under the same name finds nothing.
        Assert.Null(new Binding(adapter, Result, PropertyType.Integer).LookupProperty());
        Assert.Null(new Binding(adapter, new NameId("Other"), PropertyType.String).LookupProperty());
    }

    [Fact]
    public void Enabling_NotifiesOnce_AndASourceNotice_OnlyWhenTheValueChanged()
    {
        var bed = new WidgetBed();
        ViewModel values = Values(bed, x: 1f);
        FloatBinding source = new(values, X);
        ToFloatAdapter adapter = WidgetBed.With<ToFloatAdapter>("Adapter");
        adapter.Source = new ValueBinding(values, X, PropertyType.Float);
        var counter = new Counter();
        // Subscribing before the adapter enters the scene is what lets the counter see the notice
        // raised by enabling. Subscribed afterwards, it would start at 0 and the counts below
        // would be one too high.
        adapter.Subscribe(counter);

        bed.Enter(adapter);
        Assert.Equal(1, counter.Count);
        // As a float, 1.0000001 is the next value above 1, so the two differ in their last bit.
        // The unchanged count shows that such a difference is treated as no change.
        source.BoundProperty!.ToMutable().Value = 1.0000001f;
        Assert.Equal(1, counter.Count);
        source.BoundProperty!.ToMutable().Value = 3f;
        Assert.Equal((2, 3f), (counter.Count, adapter.Value));

        // While disabled the adapter neither notifies nor recomputes, so it still gives 3 after
        // the source moves to 4. Enabling reads the source again, which brings the count to 3 and
        // the value to 4.
        adapter.Enabled = false;
        source.BoundProperty!.ToMutable().Value = 4f;
        Assert.Equal((2, 3f), (counter.Count, adapter.Value));
        adapter.Enabled = true;
        Assert.Equal((3, 4f), (counter.Count, adapter.Value));
    }

    [Fact]
    public void DestroyingAnAdapter_ReportsSubscribersLeftBehind()
    {
        var bed = new WidgetBed();
        ViewModel values = Values(bed);
        ToFloatAdapter adapter = Enter<ToFloatAdapter>(bed, a => a.Source = new ValueBinding(values, X, PropertyType.Float));
        adapter.Subscribe(new Counter());
        // Capture starts after the setup, so the single warning expected below can come from the
        // destruction alone. The counter is deliberately left subscribed to provoke it.
        using var log = new LogCapture();

        SceneObject.DestroyImmediate(adapter.SceneObject);

        Assert.Single(log.Warnings);
        Assert.StartsWith("Subscription at 'ToFloatAdapter (ToFloatAdapter)' is leaked with", log.Warnings[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The comma is the invariant culture's group separator, so "2,5" reads as 25 and not 2.5.
    /// Surrounding spaces and a trailing minus are accepted, an exponent is not, and unreadable
    /// text gives 0. For an integer the fraction is cut off, so "3.7" gives 3 instead of failing.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5f, 2)]
    [InlineData("2,5", 25f, 25)]
    [InlineData("  -7  ", -7f, -7)]
    [InlineData("5-", -5f, -5)]
    [InlineData("1e3", 0f, 0)]
    [InlineData("", 0f, 0)]
    [InlineData("3.7", 3.7f, 3)]
    [InlineData("abc", 0f, 0)]
    public void ToFloatAndToInteger_ReadTextsByTheInvariantRules(string text, float asFloat, int asInteger)
    {
        var bed = new WidgetBed();
        ViewModel values = Values(bed, text: text);

        ToFloatAdapter toFloat = Enter<ToFloatAdapter>(bed, a => a.Source = new ValueBinding(values, Text, PropertyType.String));
        ToIntegerAdapter toInteger = Enter<ToIntegerAdapter>(bed, a => a.Source = new ValueBinding(values, Text, PropertyType.String));

        Assert.Equal(asFloat, toFloat.Value);
        Assert.Equal(asInteger, toInteger.Value);
    }

    /// <summary>
    /// The negative row tells truncation from flooring: flooring -2.9 would give -3.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(-2.9f, -2)]
    public void ToInteger_TruncatesFloatsTowardZero(float value, int expected)
    {
        var bed = new WidgetBed();
        ViewModel values = Values(bed, x: value);

        Assert.Equal(expected, Enter<ToIntegerAdapter>(bed, a => a.Source = new ValueBinding(values, X, PropertyType.Float)).Value);
    }

    [Fact]
    public void ToString_OffersEmptyTextUnbound_AndTrueForABoolean()
    {
        var bed = new WidgetBed();
        ViewModel values = Values(bed, flag: true);

        // The binding has a name and a kind but no view model. The adapter then offers empty text,
        // not null and not "False".
        Assert.Equal(string.Empty, Enter<ToStringAdapter>(bed, a => a.Source = new ValueBinding(null, Flag, PropertyType.Boolean)).Value);
        Assert.Equal("True", Enter<ToStringAdapter>(bed, a => a.Source = new ValueBinding(values, Flag, PropertyType.Boolean)).Value);
    }

    /// <summary>
    /// Round sends halves to the even neighbour, so 2.5 gives 2 while 3.5 gives 4. Ceil of -0.5 is
    /// negative zero, which becomes plain 0 as an integer. An undefined method truncates: -1.7
    /// gives -1, where Floor would give -2.
    /// </summary>
    [Theory]
    [InlineData(IntegerRoundAdapter.RoundingMethod.Round, 2.5f, 2)]
    [InlineData(IntegerRoundAdapter.RoundingMethod.Round, 3.5f, 4)]
    [InlineData(IntegerRoundAdapter.RoundingMethod.Round, -0.5f, 0)]
    [InlineData(IntegerRoundAdapter.RoundingMethod.Ceil, -0.5f, 0)]
    [InlineData(IntegerRoundAdapter.RoundingMethod.Floor, -0.5f, -1)]
    [InlineData((IntegerRoundAdapter.RoundingMethod)7, -1.7f, -1)]
    public void IntegerRound_RoundsByItsMethod(IntegerRoundAdapter.RoundingMethod method, float value, int expected)
    {
        var bed = new WidgetBed();
        ViewModel values = Values(bed, x: value);

        Assert.Equal(expected, Enter<IntegerRoundAdapter>(bed, a => a.Configure(method, new FloatBinding(values, X))).Value);
    }

    /// <summary>
    /// Subtraction and division fold from the left: 10 - 3 - 2 = 5 and 12 / 3 / 2 = 2. Dividing by
    /// zero follows float arithmetic and gives infinity without an exception. An empty operand list
    /// gives 0 even for a product, where 1 might be expected, and an undefined operation ignores
    /// its operands and gives 0.
    /// </summary>
    [Theory]
    [InlineData(NumericOperationAdapter.Operation.Sum, new[] { 10f, 3f, 2f }, 15f)]
    [InlineData(NumericOperationAdapter.Operation.Multiplication, new[] { 10f, 3f, 2f }, 60f)]
    [InlineData(NumericOperationAdapter.Operation.Subtraction, new[] { 10f, 3f, 2f }, 5f)]
    [InlineData(NumericOperationAdapter.Operation.Division, new[] { 12f, 3f, 2f }, 2f)]
    [InlineData(NumericOperationAdapter.Operation.Division, new[] { 1f, 0f }, float.PositiveInfinity)]
    [InlineData(NumericOperationAdapter.Operation.Sum, new float[0], 0f)]
    [InlineData(NumericOperationAdapter.Operation.Multiplication, new float[0], 0f)]
    [InlineData(NumericOperationAdapter.Operation.Division, new float[0], 0f)]
    [InlineData((NumericOperationAdapter.Operation)9, new[] { 4f }, 0f)]
    public void NumericOperation_WorksThroughItsOperandsInOrder(NumericOperationAdapter.Operation operation, float[] operands, float expected)
    {
        var bed = new WidgetBed();
        ConstantFloats constants = WidgetBed.With<ConstantFloats>("Operands");
        var ids = new NameId[operands.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            ids[i] = new NameId("operand" + i);
        }

        // Names and values are paired by index, so operand0 carries the first number. The
        // constants enter the scene ahead of the adapter, which reads them as soon as it is
        // enabled.
        constants.SetValues(ids, operands);
        bed.Enter(constants);

        NumericOperationAdapter adapter = Enter<NumericOperationAdapter>(bed, a =>
        {
            a.operation = operation;
            a.operands = Array.ConvertAll(ids, id => (NumericBinding?)new NumericBinding(constants, id, PropertyType.Float));
        });

        Assert.Equal(expected, adapter.Value);
    }

    [Fact]
    public void NumericOperation_WithAnEmptyOperandSlot_WarnsAndGivesZero()
    {
        var bed = new WidgetBed();
        ViewModel values = Values(bed, x: 4f);
        // The capture must exist before Enter, since the warning is raised while the adapter
        // computes its first value.
        using var log = new LogCapture();

        NumericOperationAdapter adapter = Enter<NumericOperationAdapter>(bed, a =>
        {
            a.operation = NumericOperationAdapter.Operation.Sum;
            a.operands = new NumericBinding?[] { new(values, X, PropertyType.Float), null };
        });

        // The first operand alone would sum to 4, so 0 shows that one empty slot discards the
        // whole calculation. The message counts slots from zero: operand 1 is the second.
        Assert.Equal(0f, adapter.Value);
        Assert.Equal(new[] { "Math operation exception Operand 1 is empty." }, log.Warnings);
    }

    /// <summary>
    /// Inverse flips the outcome of a known comparison, so "4 greater than 3" turns false. For an
    /// undefined condition the result stays false even with inverse set. The right operand is cast
    /// to an integer for y, so new rows need whole numbers there.
    /// </summary>
    [Theory]
    [InlineData(ConditionType.Equals, false, 3f, 3f, true)]
    [InlineData(ConditionType.Greater, false, 4f, 3f, true)]
    [InlineData(ConditionType.Greater, true, 4f, 3f, false)]
    [InlineData(ConditionType.Less, false, 4f, 3f, false)]
    [InlineData((ConditionType)5, true, 4f, 3f, false)]
    public void NumericComparison_ComparesTheTwoReadings(ConditionType condition, bool inverse, float left, float right, bool expected)
    {
        var bed = new WidgetBed();
        ViewModel values = Values(bed, x: left, y: (int)right);

        NumericComparisonAdapter adapter = Enter<NumericComparisonAdapter>(bed, a =>
        {
            a.left = new NumericBinding(values, X, PropertyType.Float);
            a.@operator = new ComparisonOperator(condition, inverse);
            a.right = new NumericBinding(values, Y, PropertyType.Integer);
        });

        Assert.Equal(expected, adapter.Value);
    }

    /// <summary>
    /// With no conditions, AllTrue and AllFalse hold because nothing contradicts them, while
    /// AnyTrue fails for lack of a match. In the mixed rows one of two conditions holds, which
    /// satisfies AnyTrue alone. An undefined rule gives false even when both hold.
    /// </summary>
    [Theory]
    [InlineData(ConditionsRule.AllTrue, 0, 0, true)]
    [InlineData(ConditionsRule.AnyTrue, 0, 0, false)]
    [InlineData(ConditionsRule.AllFalse, 0, 0, true)]
    [InlineData(ConditionsRule.AllTrue, 2, 1, false)]
    [InlineData(ConditionsRule.AnyTrue, 2, 1, true)]
    [InlineData(ConditionsRule.AllFalse, 2, 1, false)]
    [InlineData(ConditionsRule.AllTrue, 2, 2, true)]
    [InlineData((ConditionsRule)3, 2, 2, false)]
    public void MultiCondition_CombinesByItsRule(ConditionsRule rule, int conditions, int holding, bool expected)
    {
        var bed = new WidgetBed();
        ViewModel values = Values(bed, y: 5);
        var expressions = new ConditionExpression?[conditions];
        for (int i = 0; i < conditions; i++)
        {
            // y = 5: "greater than 3" holds, "greater than 9" does not.
            expressions[i] = new ConditionExpression(new ValueBinding(values, Y, PropertyType.Integer), new Condition(ConditionType.Greater, intOperand: i < holding ? 3 : 9));
        }

        Assert.Equal(expected, Enter<MultiConditionAdapter>(bed, a => a.Configure(rule, expressions)).Value);
    }

    [Fact]
    public void ConditionAdapter_FollowsItsSourceThroughTheExpression()
    {
        var bed = new WidgetBed();
        ViewModel values = Values(bed, y: 1);
        ConditionAdapter adapter = Enter<ConditionAdapter>(bed, a => a.Condition = new ConditionExpression(new ValueBinding(values, Y, PropertyType.Integer), new Condition(ConditionType.Greater, intOperand: 3)));
        var counter = new Counter();
        // Subscribed after entering, so the notice from enabling isn't counted. Moving y from 1 to
        // 2 leaves "greater than 3" false and stays silent; moving it to 4 flips the result and
        // notifies once.
        adapter.Subscribe(counter);

        values.GetInteger(Y, true)!.Value = 2;
        Assert.Equal((0, false), (counter.Count, adapter.Value));
        values.GetInteger(Y, true)!.Value = 4;
        Assert.Equal((1, true), (counter.Count, adapter.Value));
    }

    [Fact]
    public void BooleanByTrigger_SetsAndClearsOnItsEvents()
    {
        var bed = new WidgetBed();
        ViewModel values = Values(bed);
        // The clearing event is passed first and the setting event second. Both have the same
        // type, so swapping them would compile and reverse the behaviour.
        BooleanByTriggerAdapter adapter = Enter<BooleanByTriggerAdapter>(bed, a => a.Configure(new EventBinding(values, new NameId("off")), new EventBinding(values, new NameId("on")), false));
        var counter = new Counter();
        adapter.Subscribe(counter);
        IEvent on = values.GetEvent(new NameId("on"), true)!;

        on.Dispatch();
        Assert.Equal((1, true), (counter.Count, adapter.Value));
        // A second "on" finds the value already true, so it raises no further notice.
        on.Dispatch();
        Assert.Equal(1, counter.Count);
        values.GetEvent(new NameId("off"), true)!.Dispatch();
        Assert.Equal((2, false), (counter.Count, adapter.Value));
    }

    [Fact]
    public void EqualityAndSelect_ReadTheirBindings()
    {
        var bed = new WidgetBed();
        ViewModel values = Values(bed, x: 2f, flag: true);
        ViewModel other = bed.AddRoot("Other", r => r.Float("x", 2f));

        EqualityAdapter equality = Enter<EqualityAdapter>(bed, a => a.Configure(new ValueBinding(values, X, PropertyType.Float), new ValueBinding(other, X, PropertyType.Float)));
        SelectStringAdapter select = Enter<SelectStringAdapter>(bed, a =>
        {
            a.condition = new BooleanBinding(values, Flag);
            // Without a view model these string bindings read their fallbacks, which makes them
            // constants. The flag is then the one input that can change the selection.
            a.whenTrue = new StringBinding(null, Text, "yes");
            a.whenFalse = new StringBinding(null, Text, "no");
        });

        Assert.True(equality.Value);
        Assert.Equal("yes", select.Value);
        values.GetBoolean(Flag, true)!.Value = false;
        Assert.Equal("no", select.Value);
        other.GetFloat(X, true)!.Value = 3f;
        Assert.False(equality.Value);
    }

    [Fact]
    public void StringFormat_FormatsAnUnboundArgumentAsEmpty_AndKeepsItsTextOnAFormatFault()
    {
        var bed = new WidgetBed();
        ViewModel values = Values(bed, y: 3);
        StringFormatAdapter adapter = WidgetBed.With<StringFormatAdapter>("Format");
        adapter.Configure("{0} / {1}", new ValueBindingArray(new ValueBinding(values, Y, PropertyType.Integer), new ValueBinding(null, Text, PropertyType.String)));
        bed.Enter(adapter);
        Assert.Equal("3 / ", adapter.Value);

        // The array has two slots, so the highest valid placeholder is {1} and {2} makes
        // formatting throw. OnChanged is called directly so the exception reaches the assertion,
        // and the text from the earlier successful format must survive it.
        adapter.Configure("{0} of {2}", new ValueBindingArray(new ValueBinding(values, Y, PropertyType.Integer), null));
        Assert.Throws<FormatException>(() => adapter.OnChanged());
        Assert.Equal("3 / ", adapter.Value);
    }
}

internal static class PropertyTestExtensions
{
    /// <summary>
    /// Gives tests write access to a property that a binding exposes as read-only. It is a plain
    /// cast, so a property that doesn't implement IMutableProperty throws InvalidCastException.
    /// </summary>
    public static IMutableProperty<T> ToMutable<T>(this IProperty<T> property) => (IMutableProperty<T>)property;
}
