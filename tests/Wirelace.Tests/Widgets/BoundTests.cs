/*
 * Exercises the components that tie one UI widget to one view-model property, for sliders, input
 * fields and toggles. Each test fills a WidgetBed with a root view model holding a name, a volume
 * and a muted flag, then lets Make put a widget and its bound on the same scene object. The bound
 * must have its source before the widget enters the bed, because the tests expect the property's
 * value to show straight afterwards. From there a test changes one side and checks the other,
 * counting notices where an echo or an unwanted write would otherwise go unseen.
 */
using Tolvane.Engine.UI;

namespace Wirelace.Tests.Widgets;

public sealed class BoundTests
{
    private static readonly NameId Name = new("settings-window/name");
    private static readonly NameId Volume = new("settings-window/volume");
    private static readonly NameId Muted = new("settings-window/muted");

    private static ViewModel Settings(WidgetBed bed) =>
        bed.AddRoot("Settings", r => r.String("settings-window/name", "Ann").Float("settings-window/volume", 0.5f).Boolean("settings-window/muted", true));

    /// <summary>
    /// Adds the bound to a widget that is still outside the scene and runs configure before
    /// bed.Enter, so the bound already has its source and options when it first looks up its
    /// property.
    /// </summary>
    private static (T Widget, TBound Bound) Make<T, TBound>(WidgetBed bed, Action<TBound> configure)
        where T : Tolvane.Engine.SceneComponent, new()
        where TBound : Tolvane.Engine.SceneComponent, new()
    {
        T widget = WidgetBed.With<T>(typeof(T).Name);
        TBound bound = widget.SceneObject.AddComponent<TBound>();
        configure(bound);
        bed.Enter(widget);
        return (widget, bound);
    }

    [Fact]
    public void ASlider_EditsItsProperty_AndFollowsItWithoutEcho()
    {
        var bed = new WidgetBed();
        ViewModel settings = Settings(bed);
        IMutableProperty<float> volume = settings.GetFloat(Volume, true)!;
        var notices = new Counter();
        volume.Subscribe(notices);
        int sliderNotices = 0;
        (UISlider slider, _) = Make<UISlider, SliderBound>(bed, b => b.Source = new FloatBinding(settings, Volume));
        slider.ValueChanged.AddListener(_ => sliderNotices++);

        // The counter subscribed before the bound existed, so zero notices here shows that the
        // first display of 0.5 was read from the property and not written back to it.
        Assert.Equal((0.5f, 0), (slider.Value, notices.Count));
        slider.Value = 0.8f;
        Assert.Equal((0.8f, 1, 1), (volume.Value, notices.Count, sliderNotices));
        volume.Value = 0.2f;
        // The slider raises ValueChanged for a change that came from the property too, but the
        // property's count stops at 2: the slider's notice causes no further one.
        Assert.Equal((0.2f, 2, 2), (slider.Value, notices.Count, sliderNotices));
    }

    [Fact]
    public void AReadOnlySlider_SnapsBack_AndNeverWrites()
    {
        var bed = new WidgetBed();
        ViewModel settings = Settings(bed);
        var notices = new Counter();
        settings.GetFloat(Volume, true)!.Subscribe(notices);
        (UISlider slider, _) = Make<UISlider, SliderBound>(bed, b =>
        {
            b.Source = new FloatBinding(settings, Volume);
            b.ReadOnly = true;
        });

        slider.Value = 0.9f;

        // The rejected 0.9 is replaced by the property's 0.5, and the zero count rules out a write
        // that was later undone.
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal((0.5f, 0), (settings.GetFloat(Volume, true)!.Value, notices.Count));
    }

    [Theory]
    [InlineData(false, "Ann", "Annie")]
    [InlineData(true, "Annie", "Annie")]
    public void AnInputField_WritesOnEveryKeystrokeOrAtTheEndOfEditing(bool changeOnEdit, string whileTyping, string afterEditing)
    {
        var bed = new WidgetBed();
        ViewModel settings = Settings(bed);
        (UIInputField field, _) = Make<UIInputField, InputFieldBound>(bed, b =>
        {
            b.Source = new StringBinding(settings, Name);
            b.ChangeOnEdit = changeOnEdit;
        });
        Assert.Equal("Ann", field.Text);

        // Selecting the field starts editing and clearing the selection ends it. With ChangeOnEdit
        // false, "Ann" plus "ie" stays in the field until that end; with true the property reads
        // "Annie" at once.
        bed.Events.SetSelected(field.SceneObject);
        field.Insert("ie");
        Assert.Equal(whileTyping, settings.GetString(Name, true)!.Value);
        bed.Events.SetSelected(null);
        Assert.Equal(afterEditing, settings.GetString(Name, true)!.Value);

        settings.GetString(Name, true)!.Value = "Bo";
        Assert.Equal("Bo", field.Text);
    }

    [Fact]
    public void AnInvertedToggle_ShowsTheOpposite_AndWritesTheUninvertedValue()
    {
        var bed = new WidgetBed();
        ViewModel settings = Settings(bed);
        IMutableProperty<bool> muted = settings.GetBoolean(Muted, true)!;
        (UIToggle toggle, _) = Make<UIToggle, ToggleBound>(bed, b =>
        {
            b.Source = new BooleanBinding(settings, Muted);
            b.Inverse = true;
        });

        // Muted starts true, so the inverted toggle starts off. Switching it on must store false,
        // and storing true must switch it off again.
        Assert.False(toggle.IsOn);
        toggle.IsOn = true;
        Assert.False(muted.Value);
        muted.Value = true;
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void ABoundFindingNothing_LeavesTheWidget_AndReEnablingFollowsAReplacedViewModel()
    {
        var bed = new WidgetBed();
        ViewModel settings = Settings(bed);
        var proxyObject = new Tolvane.Engine.SceneObject("Proxy");
        MappingViewModel mapping = proxyObject.AddComponent<MappingViewModel>();
        proxyObject.MoveToScene(bed.Scene);
        (UISlider slider, SliderBound bound) = Make<UISlider, SliderBound>(bed, b => b.Source = new FloatBinding(mapping, Volume));
        // The mapping has no links yet, so the lookup finds no property. The slider keeps the 0.3
        // set here, and the bound adds no listener to it.
        slider.Value = 0.3f;
        Assert.Equal(0, slider.ValueChanged.ListenerCount);

        bound.Enabled = false;
        // The link is added while the bound is disabled, and enabling it repeats the lookup. The
        // property then wins over the widget: 0.3 gives way to 0.5, with exactly one listener
        // attached.
        mapping.links = new[] { new MappingViewModel.Link { id = Volume, type = PropertyType.Float, binding = new Binding(settings, Volume, PropertyType.Float) } };
        bound.Enabled = true;

        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(1, slider.ValueChanged.ListenerCount);
    }
}
