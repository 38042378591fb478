/*
 * Loads a window from JSON and checks that its references work after it is copied into a scene.
 * Registry makes the component type names known, Template.Read turns the text into a template, and
 * SceneObject.Instantiate makes the copies. Values then travel both ways: from the view model to
 * the label, from the slider back to the view model, and from a click through the wired command to
 * an event. A second test breaks one member name and expects loading itself to fail.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Engine.Wiring;

namespace Wirelace.Tests.Widgets;

/// <summary>A window authored entirely as data: view model, label, button wired to a command, slider bound both ways.</summary>
public sealed class AuthoredWindowTests
{
    /// <summary>
    /// A "ref" names an object by its path from the root, such as "Window/Go", so renaming an
    /// object means changing the references to it. The Go button spans x 10 to 110 and y 10 to 50
    /// from the window's corner; the click in the test depends on that area.
    /// </summary>
    private const string Window = """
        { "objects": [ { "name": "Window", "components": [
            { "type": "UIRectangle", "fields": { "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "SizeDelta": [400, 200] } },
            { "type": "ViewModel", "fields": { "_table": { "properties": [
                { "path": "window/title", "kind": "String", "value": "Hello" },
                { "path": "window/volume", "kind": "Float", "value": 0.5 },
                { "path": "window/event/go", "kind": "Event" } ] } } } ],
          "children": [
            { "name": "Title", "components": [
                { "type": "UIRectangle" },
                { "type": "UILabel" },
                { "type": "TextApplicator", "fields": { "_source": { "_viewModel": { "ref": "Window" }, "_propertyName": "window/title", "_propertyType": "String" } } } ] },
            { "name": "Go", "components": [
                { "type": "UIRectangle", "fields": { "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "AnchoredPosition": [10, 10], "SizeDelta": [100, 40] } },
                { "type": "UIImage" },
                { "type": "UIButton" },
                { "type": "DispatchEventCommand", "fields": { "_target": { "_viewModel": { "ref": "Window" }, "_propertyName": "window/event/go", "_propertyType": "Event" } } },
                { "type": "EventWiring", "fields": { "_event": "Clicked", "_calls": [ { "_target": { "ref": "Window/Go" }, "_method": "Dispatch" } ] } } ] },
            { "name": "Volume", "components": [
                { "type": "UIRectangle" },
                { "type": "UISlider" },
                { "type": "SliderBound", "fields": { "_source": { "_viewModel": { "ref": "Window" }, "_propertyName": "window/volume", "_propertyType": "Float" } } } ] } ] } ] }
        """;

    /// <summary>
    /// Component types in the JSON are found by name, so a type used there has to be registered
    /// before Template.Read runs. Add a registration here when the window gains a new kind of
    /// component.
    /// </summary>
    private static ComponentRegistry Registry(EngineRuntime runtime)
    {
        WirelaceComponents.Register(runtime.Components);
        runtime.Components.Register<UIRectangle>();
        runtime.Components.Register<UILabel>();
        runtime.Components.Register<UIImage>();
        runtime.Components.Register<UIButton>();
        runtime.Components.Register<UISlider>();
        runtime.Components.Register<EventWiring>();
        return runtime.Components;
    }

    [Fact]
    public void EachCopyOfAnAuthoredWindow_BindsItsOwnViewModel()
    {
        var bed = new WidgetBed();
        Template template = Template.Read("Windows/Settings", Window, Registry(bed.Runtime), "settings-window.json");

        SceneObject first = SceneObject.Instantiate(template, bed.Canvas.SceneObject.Transform);
        SceneObject second = SceneObject.Instantiate(template, bed.Canvas.SceneObject.Transform);
        // Both copies start at the same place. Moving the second to x = 600 puts its 400-wide
        // window clear of the first, so the click at (50, 30) lands on the first copy's button.
        second.GetComponent<UIRectangle>()!.AnchoredPosition = new Vector2(600f, 0f);
        ViewModel firstModel = first.GetComponent<ViewModel>()!;
        var clicks = new Counter();
        firstModel.GetEvent(new NameId("window/event/go"), true)!.Subscribe(clicks);

        // Just the first copy is changed. If the copies shared a view model, the second label
        // would show "Changed" and the second volume would read 0.75.
        firstModel.GetString(new NameId("window/title"), true)!.Value = "Changed";
        first.FindChild("Volume")!.GetComponent<UISlider>()!.Value = 0.75f;
        bed.Click(new Vector2(50f, 30f));

        Assert.Equal("Changed", first.FindChild("Title")!.GetComponent<UILabel>()!.Text);
        Assert.Equal("Hello", second.FindChild("Title")!.GetComponent<UILabel>()!.Text);
        Assert.Equal(0.75f, firstModel.GetFloat(new NameId("window/volume"), true)!.Value);
        Assert.Equal(0.5f, second.GetComponent<ViewModel>()!.GetFloat(new NameId("window/volume"), true)!.Value);
        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void ABindingNamingAnUnknownMember_FailsTheLoadNamingTheFile()
    {
        var bed = new WidgetBed();
        // The replacement needs this exact spelling and spacing. If the JSON is reformatted,
        // nothing is replaced, the text loads normally and the test fails for want of an
        // exception.
        string broken = Window.Replace("\"_propertyName\": \"window/title\"", "\"_property\": \"window/title\"", StringComparison.Ordinal);

        var error = Assert.Throws<InvalidDataException>(() => Template.Read("Windows/Settings", broken, Registry(bed.Runtime), "settings-window.json"));

        Assert.Contains("settings-window.json", error.Message, StringComparison.Ordinal);
        Assert.Contains("ValueBinding has no authored member '_property'", error.Message, StringComparison.Ordinal);
    }
}
