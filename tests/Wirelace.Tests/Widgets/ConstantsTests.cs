namespace Wirelace.Tests.Widgets;

public sealed class ConstantsTests
{
    private static readonly NameId A = new("a");
    private static readonly NameId B = new("b");

    [Fact]
    public void MissingValuesReadAsDefault_AndOnlyTheComponentsKindIsFound()
    {
        var bed = new WidgetBed();
        ConstantIntegers constants = WidgetBed.With<ConstantIntegers>("Constants");
        constants.SetValues(new[] { A, B, A }, new[] { 5 });
        bed.Enter(constants);

        Assert.Equal(5, new IntegerBinding(constants, A).GetValueOrDefault());
        Assert.Equal(0, new IntegerBinding(constants, B).GetValueOrDefault(-1));
        Assert.Equal(2.5f, new FloatBinding(constants, A, 2.5f).GetValueOrDefault());
        var keys = new List<PropertyKey>();
        constants.Schema.GetProperties(keys);
        Assert.Equal(new[] { new PropertyKey(A, PropertyType.Integer), new PropertyKey(B, PropertyType.Integer), new PropertyKey(A, PropertyType.Integer) }, keys);
    }

    [Fact]
    public void AConstant_IsAppliedOnce_AndCannotBeWritten()
    {
        var bed = new WidgetBed();
        ConstantStrings constants = WidgetBed.With<ConstantStrings>("Constants");
        constants.SetValues(new[] { A }, new[] { "fixed" });
        bed.Enter(constants);
        Tolvane.Engine.UI.UILabel label = WidgetBed.With<Tolvane.Engine.UI.UILabel>("Label");
        TextApplicator applicator = label.SceneObject.AddComponent<TextApplicator>();
        applicator.Source = new ValueBinding(constants, A, PropertyType.String);
        SetValueCommand command = label.SceneObject.AddComponent<SetValueCommand>();
        command.Target = new ValueBinding(constants, A, PropertyType.String);

        bed.Enter(label);
        command.Set("changed");

        Assert.Equal("fixed", label.Text);
        Assert.Equal("fixed", new StringBinding(constants, A).GetValueOrDefault());
        Assert.IsNotAssignableFrom<IMutableProperty<string>>(new Binding(constants, A, PropertyType.String).LookupProperty());
    }
}
