namespace Wirelace.Tests.Widgets;

public sealed class ExpressionTests
{
    private static readonly NameId Level = new("hero/level");

    public static TheoryData<PropertyType, object?, ConditionType, bool, bool> Conditions => new()
    {
        // Integers against 3.
        { PropertyType.Integer, 4, ConditionType.Greater, false, true },
        { PropertyType.Integer, 3, ConditionType.Greater, false, false },
        { PropertyType.Integer, 3, ConditionType.Greater, true, true },
        { PropertyType.Integer, 4, ConditionType.Greater, true, false },
        { PropertyType.Integer, 3, ConditionType.Equals, false, true },
        { PropertyType.Integer, 2, ConditionType.Less, false, true },
        // Floats against 0.5, equality approximate.
        { PropertyType.Float, 0.50000001f, ConditionType.Equals, false, true },
        { PropertyType.Float, 0.6f, ConditionType.Greater, false, true },
        { PropertyType.Float, 0.6f, ConditionType.Less, false, false },
        // Texts against "abc": only ordinal equality.
        { PropertyType.String, "abc", ConditionType.Equals, false, true },
        { PropertyType.String, "ABC", ConditionType.Equals, false, false },
        { PropertyType.String, "abd", ConditionType.Greater, false, false },
        { PropertyType.String, "abd", ConditionType.Less, false, false },
        { PropertyType.String, "abd", ConditionType.Less, true, true },
        // Booleans ignore the comparison and the operands.
        { PropertyType.Boolean, true, ConditionType.Greater, false, true },
        { PropertyType.Boolean, true, ConditionType.Equals, true, false },
        { PropertyType.Boolean, false, ConditionType.Less, true, true },
        // A property without the kind's interface, and kinds without values: false, never inverted for the latter.
        { PropertyType.Integer, "7", ConditionType.Equals, true, true },
        { PropertyType.Event, null, ConditionType.Equals, true, false },
        { PropertyType.Collection, null, ConditionType.Equals, true, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Condition_TestsTheOperandOfTheKind_ThenInverts(PropertyType type, object? value, ConditionType comparison, bool inverse, bool expected)
    {
        IReactive? property = value switch
        {
            int i => new ReactiveInteger { Value = i },
            float f => new ReactiveFloat { Value = f },
            string s => new ReactiveString { Value = s },
            bool b => new ReactiveBoolean { Value = b },
            _ => null,
        };
        var condition = new Condition(comparison, inverse, intOperand: 3, floatOperand: 0.5f, stringOperand: "abc");

        Assert.Equal(expected, condition.Match(property, type));
    }

    [Fact]
    public void AConditionWhoseBindingFindsNothing_IsFalse_EvenInverted()
    {
        var expression = new ConditionExpression(new ValueBinding(null, Level, PropertyType.Integer), new Condition(ConditionType.Greater, inverse: true));
        var counter = new Counter();

        using IDisposable handle = expression.Subscribe(counter);

        Assert.False(expression.Value);
        Assert.True(expression.IsBound);
    }

    [Fact]
    public void AnExpression_ListensToItsSource_OnlyWhileObserved()
    {
        var bed = new WidgetBed();
        ViewModel hero = bed.AddRoot("Hero", r => r.Integer("hero/level", 1));
        IMutableProperty<int> level = hero.GetInteger(Level, true)!;
        var expression = new ConditionExpression(new ValueBinding(hero, Level, PropertyType.Integer), new Condition(ConditionType.Greater, intOperand: 3));
        var first = new Counter();
        var second = new Counter();
        var sourceWatcher = new Counter();
        level.Subscribe(sourceWatcher);

        level.Value = 2;
        Assert.False(expression.IsBound);
        IDisposable a = expression.Subscribe(first);
        IDisposable b = expression.Subscribe(second);
        level.Value = 5;

        Assert.Equal((1, 1), (first.Count, second.Count));
        Assert.True(expression.Value);

        a.Dispose();
        b.Dispose();
        level.Value = 6;
        Assert.False(expression.IsBound);
        Assert.Equal((1, 1), (first.Count, second.Count));

        using IDisposable again = expression.Subscribe(first);
        level.Value = 1;
        Assert.Equal(2, first.Count);
        Assert.False(expression.Value);
    }
}
