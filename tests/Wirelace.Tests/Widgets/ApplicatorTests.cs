/*
 * Checks the applicators, components that push a bound value into a label, control, rectangle,
 * scene object, event or animator. Hud supplies the view model, and a test attaches the applicator
 * to its target before entering the scene, because enabling is what applies the first value. Later
 * writes to the view model should reach the target through the applicator's subscription. Changes
 * to rectangles also go through bed.Rebuild before the resulting size is read.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Animation;
using Tolvane.Engine.UI;
using Tolvane.Engine.Wiring;

namespace Wirelace.Tests.Widgets;

public sealed class ApplicatorTests
{
    private static readonly NameId Score = new("hud/score");
    private static readonly NameId Speed = new("hud/speed");
    private static readonly NameId Title = new("hud/title");
    private static readonly NameId Alive = new("hud/alive");
    private static readonly NameId Hit = new("hud/event/hit");

    /// <summary>
    /// The starting values differ from what the targets are authored with, so a test can tell an
    /// applied value from an untouched one.
    /// </summary>
    private static ViewModel Hud(WidgetBed bed) =>
        bed.AddRoot("Hud", r => r.Integer("hud/score", 42).Float("hud/speed", 0.5f).String("hud/title", null).Boolean("hud/alive", true).Event("hud/event/hit"));

    /// <summary>
    /// The default text marks a label nothing has written to; the unbound case relies on finding it
    /// unchanged.
    /// </summary>
    private static UILabel Label(string text = "authored")
    {
        UILabel label = WidgetBed.With<UILabel>("Label");
        label.Text = text;
        return label;
    }

    [Fact]
    public void ALabelBoundToAProperty_ShowsEachNewValue_AndKeepsItsTextWhenUnbound()
    {
        var bed = new WidgetBed();
        ViewModel hud = Hud(bed);
        UILabel label = Label();
        label.SceneObject.AddComponent<TextApplicator>().Source = new ValueBinding(hud, Score, PropertyType.Integer);
        UILabel unbound = Label();
        // This binding names a property but has no view model. Its applicator must leave the label
        // alone, not clear it.
        unbound.SceneObject.AddComponent<TextApplicator>().Source = new ValueBinding(null, Score, PropertyType.Integer);
        bed.Enter(label);
        bed.Enter(unbound);

        Assert.Equal("42", label.Text);
        hud.GetInteger(Score, true)!.Value = 7;
        Assert.Equal("7", label.Text);
        hud.GetInteger(Score, true)!.Value = -3;
        Assert.Equal("-3", label.Text);
        Assert.Equal("authored", unbound.Text);
    }

    [Fact]
    public void AOnceApplicator_AppliesWhenEnabled_AndIgnoresLaterChanges()
    {
        var bed = new WidgetBed();
        ViewModel hud = Hud(bed);
        UILabel label = Label();
        TextApplicator applicator = label.SceneObject.AddComponent<TextApplicator>();
        applicator.Source = new ValueBinding(hud, Score, PropertyType.Integer);
        // With Once set, the value is applied on enabling and later changes are ignored, so the
        // label stays at 42 after the score becomes 7. Disabling and enabling again counts as a
        // fresh start and applies 7.
        applicator.Once = true;
        bed.Enter(label);

        hud.GetInteger(Score, true)!.Value = 7;
        Assert.Equal("42", label.Text);
        applicator.Enabled = false;
        applicator.Enabled = true;
        Assert.Equal("7", label.Text);
    }

    [Fact]
    public void AGlyphApplicator_ShowsEmptyTextForNoText_AndFloatsInTheInvariantCulture()
    {
        var bed = new WidgetBed();
        ViewModel hud = Hud(bed);
        // Writing null through the property puts the null case in place whatever the builder makes
        // of a null text. The label must end up with an empty string, replacing "authored".
        hud.GetString(Title, true)!.Value = null!;
        UILabel title = Label();
        title.SceneObject.AddComponent<GlyphApplicator>().Source = new ValueBinding(hud, Title, PropertyType.String);
        UILabel speed = Label();
        speed.SceneObject.AddComponent<GlyphApplicator>().Source = new ValueBinding(hud, Speed, PropertyType.Float);
        bed.Enter(title);
        bed.Enter(speed);

        Assert.Equal(string.Empty, title.Text);
        Assert.Equal("0.5", speed.Text);
    }

    [Fact]
    public void AnInvertedInteractableApplicator_DisablesTheControlWhileTrue()
    {
        var bed = new WidgetBed();
        ViewModel hud = Hud(bed);
        UIButton button = WidgetBed.With<UIButton>("Button");
        InteractableApplicator applicator = button.SceneObject.AddComponent<InteractableApplicator>();
        applicator.Source = new BooleanBinding(hud, Alive);
        // Alive starts true, so the inverted applicator makes the button non-interactable at once,
        // and setting Alive to false releases it.
        applicator.Inverse = true;
        bed.Enter(button);

        Assert.False(button.Interactable);
        hud.GetBoolean(Alive, true)!.Value = false;
        Assert.True(button.Interactable);
    }

    [Fact]
    public void RectangleApplicators_SetOnePivotCoordinate_AndOneSize()
    {
        var bed = new WidgetBed();
        ViewModel hud = Hud(bed);
        UIRectangle rectangle = WidgetBed.Detached("Bar", size: new Vector2(100f, 20f));
        // The pivot's x is set to an unusual 0.75 so the test can show that it survives. Axis 1 is
        // y, so the final pivot is (0.75, 0.25).
        rectangle.Pivot = new Vector2(0.75f, 0f);
        RectTransformPivotApplicator pivot = rectangle.SceneObject.AddComponent<RectTransformPivotApplicator>();
        pivot.Axis = 1;
        pivot.Source = new FloatBinding(hud, Speed);
        RectTransformSizeApplicator size = rectangle.SceneObject.AddComponent<RectTransformSizeApplicator>();
        size.Source = new FloatBinding(hud, Speed);
        bed.Enter(rectangle);
        // Layout is brought up to date once with the starting speed of 0.5 and again after the
        // write. The width read at the end therefore reflects the second value, 0.25, and not the
        // authored 100.
        bed.Rebuild();

        hud.GetFloat(Speed, true)!.Value = 0.25f;
        bed.Rebuild();

        Assert.Equal(new Vector2(0.75f, 0.25f), rectangle.Pivot);
        Assert.Equal(0.25f, rectangle.Rect.Width);
    }

    [Fact]
    public void AnActivationApplicator_KeepsListeningWhileItsObjectIsHidden()
    {
        var bed = new WidgetBed();
        ViewModel hud = Hud(bed);
        UIRectangle panel = WidgetBed.Detached("Panel");
        // The applicator sits on the very object it hides. If it stopped listening when that
        // object went inactive, setting Alive back to true could never show the panel again.
        panel.SceneObject.AddComponent<ActivationApplicator>().Configure(new BooleanBinding(hud, Alive), inverse: false, once: false);
        bed.Enter(panel);
        IMutableProperty<bool> alive = hud.GetBoolean(Alive, true)!;

        alive.Value = false;
        Assert.False(panel.SceneObject.ActiveSelf);
        alive.Value = true;
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void GenericApplicators_RaiseTheirWiredEvents()
    {
        var bed = new WidgetBed();
        ViewModel hud = Hud(bed);
        UILabel target = Label();
        UIRectangle holder = WidgetBed.Detached("Holder");
        GenericStringApplicator text = holder.SceneObject.AddComponent<GenericStringApplicator>();
        text.Source = new ValueBinding(hud, Score, PropertyType.Integer);
        var floats = new List<float>();
        GenericFloatApplicator single = holder.SceneObject.AddComponent<GenericFloatApplicator>();
        single.Source = new FloatBinding(hud, Speed);
        single.OnChangedEvent.AddListener(floats.Add);
        bed.Enter(target);
        // The listener must be added before the holder enters the scene, because the score of 42
        // is raised on entering and isn't changed afterwards.
        text.OnChangedEvent.AddListener(value => target.Text = value);

        bed.Enter(holder);
        hud.GetFloat(Speed, true)!.Value = 1f;

        Assert.Equal("42", target.Text);
        // The first entry comes from enabling and the second from the write, so the event also
        // carries the starting value.
        Assert.Equal(new[] { 0.5f, 1f }, floats);
    }

    [Fact]
    public void AnAnimatorApplicator_DrivesParametersByTheirDeclaredKind()
    {
        var bed = new WidgetBed();
        ViewModel hud = Hud(bed);
        var model = new SceneObject("Model");
        Animator animator = model.AddComponent<Animator>();
        model.AddComponent<AnimatorParameterList>().Declare(
            new AnimatorParameterList.Declaration("Speed", AnimatorParameterKind.Float),
            new AnimatorParameterList.Declaration("Attack", AnimatorParameterKind.Trigger),
            new AnimatorParameterList.Declaration("Ratio", AnimatorParameterKind.Float));
        // Speed and Attack are bound to properties that suit their declared kinds. Ratio is
        // declared a Float but bound to a Boolean, and Unknown isn't declared at all; both must be
        // passed over without an exception.
        model.AddComponent<AnimatorApplicator>().Configure(
            new AnimatorApplicator.Parameter("Speed", new Binding(hud, Speed, PropertyType.Float)),
            new AnimatorApplicator.Parameter("Attack", new Binding(hud, Hit, PropertyType.Event)),
            new AnimatorApplicator.Parameter("Ratio", new Binding(hud, Alive, PropertyType.Boolean)),
            new AnimatorApplicator.Parameter("Unknown", new Binding(hud, Speed, PropertyType.Float)));
        int ratio = AnimatorParameter.Hash("Ratio");
        // A value no binding supplies, set before the applicator is enabled. Finding 9 at the end
        // proves the mismatched binding never wrote to Ratio.
        animator.SetFloat(ratio, 9f);
        model.MoveToScene(bed.Scene);

        Assert.Equal(0.5f, animator.GetFloat(Animator.SpeedHash));
        // Enabling applies the speed but must not fire the trigger, which waits for a dispatch.
        // Once fired, it reads as 1 through GetFloat.
        Assert.False(animator.GetBool(Animator.AttackHash));
        hud.GetFloat(Speed, true)!.Value = 1f;
        hud.GetEvent(Hit, true)!.Dispatch();

        Assert.Equal(1f, animator.GetFloat(Animator.SpeedHash));
        Assert.Equal(1f, animator.GetFloat(Animator.AttackHash));
        Assert.Equal(9f, animator.GetFloat(ratio));
    }
}
