/*
 * Tests the components that send something into a view model: a button click to an event, a
 * changed property to an event, a value from one property to another, or a fixed or passed value
 * to a property. Lobby supplies the view model, and Button makes a button that WidgetBed.Click can
 * hit. Commands that react by themselves are configured before they enter the bed, while those
 * with a Set method do nothing until a test calls it. Counters on the target show how often it was
 * reached, which the final value alone would not.
 */
using System.Numerics;
using Tolvane.Engine.UI;
using Tolvane.Engine.Wiring;

namespace Wirelace.Tests.Widgets;

public sealed class CommandTests
{
    private static readonly NameId Battle = new("lobby-window/event/battle");
    private static readonly NameId Ratio = new("lobby-window/ratio");
    private static readonly NameId Count = new("lobby-window/count");
    private static readonly NameId Other = new("lobby-window/other");
    private static readonly NameId Ready = new("lobby-window/ready");

    /// <summary>
    /// The properties "count" and "other" both start at 2 on purpose for the copy test: the first
    /// copy then changes nothing, so it must not notify.
    /// </summary>
    private static ViewModel Lobby(WidgetBed bed) =>
        bed.AddRoot("Lobby", r => r.Event("lobby-window/event/battle").Float("lobby-window/ratio").Integer("lobby-window/count", 2).Integer("lobby-window/other", 2).Float("lobby-window/fraction").Boolean("lobby-window/ready"));

    /// <summary>
    /// The tests place this button at (10, 10) and click at (50, 30). Changing the size or the
    /// position may move it from under that point.
    /// </summary>
    private static UIButton Button(string name, Vector2 at)
    {
        UIRectangle rectangle = WidgetBed.Detached(name, size: new Vector2(100f, 40f));
        rectangle.AnchoredPosition = at;
        rectangle.SceneObject.AddComponent<UIImage>();
        return rectangle.SceneObject.AddComponent<UIButton>();
    }

    [Fact]
    public void AButtonCommand_DispatchesOncePerClick_AndNotWhileDisabled()
    {
        var bed = new WidgetBed();
        ViewModel lobby = Lobby(bed);
        var counter = new Counter();
        lobby.GetEvent(Battle, true)!.Subscribe(counter);
        UIButton button = Button("Battle", new Vector2(10f, 10f));
        ButtonCommand command = button.SceneObject.AddComponent<ButtonCommand>();
        command.Target = new EventBinding(lobby, Battle);
        bed.Enter(button);

        bed.Click(new Vector2(50f, 30f));
        bed.Click(new Vector2(50f, 30f));
        Assert.Equal(2, counter.Count);

        // Of the two clicks that follow, only the one after enabling counts, which takes the total
        // from 2 to 3. The single listener at the end shows that disabling and enabling didn't
        // leave a second one behind.
        command.Enabled = false;
        bed.Click(new Vector2(50f, 30f));
        command.Enabled = true;
        bed.Click(new Vector2(50f, 30f));
        Assert.Equal(3, counter.Count);
        Assert.Equal(1, button.Clicked.ListenerCount);
    }

    [Fact]
    public void AButtonCommandWhoseEventIsMissing_DoesNothing()
    {
        var bed = new WidgetBed();
        UIButton button = Button("Battle", new Vector2(10f, 10f));
        // The event binding has no view model. The test has no assertion: it passes as long as
        // entering the bed and clicking throw nothing.
        button.SceneObject.AddComponent<ButtonCommand>().Target = new EventBinding(null, Battle);
        bed.Enter(button);

        bed.Click(new Vector2(50f, 30f));
    }

    [Fact]
    public void ARedirect_DispatchesOncePerChange_OnlyWhileEnabled_AndNeverIntoItself()
    {
        var bed = new WidgetBed();
        ViewModel lobby = Lobby(bed);
        var counter = new Counter();
        lobby.GetEvent(Battle, true)!.Subscribe(counter);
        RedirectEventCommand redirect = WidgetBed.With<RedirectEventCommand>("Redirect");
        redirect.Configure(new Binding(lobby, Ratio, PropertyType.Float), new EventBinding(lobby, Battle));
        // Source and target are the same event here. If it were forwarded, each dispatch would
        // cause another, and the count below would not stop at 2.
        RedirectEventCommand loop = redirect.SceneObject.AddComponent<RedirectEventCommand>();
        loop.Configure(new Binding(lobby, Battle, PropertyType.Event), new EventBinding(lobby, Battle));
        bed.Enter(redirect);
        IMutableProperty<float> ratio = lobby.GetFloat(Ratio, true)!;

        ratio.Value = 0.5f;
        // Writing the same 0.5 again is no change and brings no dispatch. Only the steps to 0.5
        // and 0.7 count.
        ratio.Value = 0.5f;
        ratio.Value = 0.7f;
        Assert.Equal(2, counter.Count);

        redirect.Enabled = false;
        ratio.Value = 0.9f;
        Assert.Equal(2, counter.Count);
    }

    [Fact]
    public void RedirectValue_CopiesOnlyBetweenPropertiesOfOneType()
    {
        var bed = new WidgetBed();
        ViewModel lobby = Lobby(bed);
        RedirectValueCommand toFloat = bed.Enter(WidgetBed.With<RedirectValueCommand>("ToFloat"));
        toFloat.Configure(new ValueBinding(lobby, Count, PropertyType.Integer), new ValueBinding(lobby, Ratio, PropertyType.Float));
        RedirectValueCommand toInteger = toFloat.SceneObject.AddComponent<RedirectValueCommand>();
        toInteger.Configure(new ValueBinding(lobby, Count, PropertyType.Integer), new ValueBinding(lobby, Other, PropertyType.Integer));
        var counter = new Counter();
        lobby.GetInteger(Other, true)!.Subscribe(counter);

        // The integer 2 is not converted for the float target, which stays at 0. The integer copy
        // does match in type, but both sides already hold 2, so its counter stays at 0 as well.
        toFloat.Set();
        toInteger.Set();
        Assert.Equal((0f, 0), (lobby.GetFloat(Ratio, true)!.Value, counter.Count));

        // With the source at 9 the same command now has something to change, giving the new value
        // and exactly one notice.
        lobby.GetInteger(Count, true)!.Value = 9;
        toInteger.Set();
        Assert.Equal((9, 1), (lobby.GetInteger(Other, true)!.Value, counter.Count));
    }

    [Fact]
    public void SetValue_WritesOnlyAPropertyOfTheCallsType()
    {
        var bed = new WidgetBed();
        ViewModel lobby = Lobby(bed);
        SetValueCommand command = bed.Enter(WidgetBed.With<SetValueCommand>("Set"));
        command.Target = new ValueBinding(lobby, Ready, PropertyType.Boolean);

        // An integer sent to a boolean target is ignored, neither converted to true nor answered
        // with an exception. The next call has the matching type and is written.
        command.Set(3);
        Assert.False(lobby.GetBoolean(Ready, true)!.Value);
        command.Set(true);
        Assert.True(lobby.GetBoolean(Ready, true)!.Value);
    }

    [Fact]
    public void AWiredClick_CallsTheCommandsMethod_AndAWiredSliderPassesItsValue()
    {
        var bed = new WidgetBed();
        ViewModel lobby = Lobby(bed);
        var counter = new Counter();
        lobby.GetEvent(Battle, true)!.Subscribe(counter);
        UIButton button = Button("Battle", new Vector2(10f, 10f));
        DispatchEventCommand dispatch = button.SceneObject.AddComponent<DispatchEventCommand>();
        dispatch.Target = new EventBinding(lobby, Battle);
        // The event is named by a string, so renaming Clicked would not be caught by the compiler
        // here, while nameof covers the method.
        button.SceneObject.AddComponent<EventWiring>().Configure(button, "Clicked", new WiredCall(dispatch, nameof(DispatchEventCommand.Dispatch)));
        UISlider slider = WidgetBed.With<UISlider>("Slider");
        SetValueCommand set = slider.SceneObject.AddComponent<SetValueCommand>();
        set.Target = new ValueBinding(lobby, Ratio, PropertyType.Float);
        // WiredArgument.Passed hands the slider's new value on as the argument of Set, so 0.25
        // reaches a float property. The click wiring above needs no argument, because Dispatch is
        // called without one.
        slider.SceneObject.AddComponent<EventWiring>().Configure(slider, "ValueChanged", new WiredCall(set, nameof(SetValueCommand.Set), WiredArgument.Passed));
        bed.Enter(button);
        bed.Enter(slider);

        bed.Click(new Vector2(50f, 30f));
        slider.Value = 0.25f;

        Assert.Equal(1, counter.Count);
        Assert.Equal(0.25f, lobby.GetFloat(Ratio, true)!.Value);
    }
}
