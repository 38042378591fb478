/*
 * Checks the client's window layer: a message that lives for one frame, the stack that creates and
 * shows windows, and the templates that supply their widgets. Most tests build a HudBed, ask its
 * Stack for windows by interface, then call Load or Frame and inspect the outcome. A window is
 * handed out before its widget exists, so what holds before Load differs from what holds after it.
 * Some failures are reported through the log instead of an exception, so those tests open a
 * LogCapture before anything else.
 */
using Tolvane.Client.UI;
using Tolvane.Engine;
using Wirelace;

namespace Tolvane.Client.Tests.UI;

public sealed class WindowFrameworkTests
{
    // The window loop keeps the runtime's context installed between frames too; a press read there is still the coming frame's.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Message_IsSetForEveryReaderOfItsFrameOnly_AndKeepsItsLastPayload(bool runtimeContextBetweenFrames)
    {
        var bed = new HudBed();
        var clock = new UIFrameClock(bed.Runtime);
        var message = new UIMessage<int>(clock);
        Assert.False(message.TryGet(out int before));
        Assert.Equal(0, before);

        // Set between frames (as pointer input is): read by the frame that follows, by every reader, then gone.
        SynchronizationContext? previous = SynchronizationContext.Current;
        if (runtimeContextBetweenFrames)
        {
            SynchronizationContext.SetSynchronizationContext(bed.Runtime.Context);
        }

        try
        {
            // Two sets in the same gap leave a single message: the frame below reads 7, and the 3
            // is lost.
            message.Set(3);
            message.Set(7);
        }
        finally
        {
            // Restored in a finally block so that the runtime's context does not stay on the test
            // thread when a Set throws.
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        bool firstReader = false, secondReader = false;
        int value = 0;
        // The callback runs inside the next Frame, so both reads happen during the frame that owns
        // the message. The second read shows that reading does not consume it.
        bed.Runtime.Context.Post(_ => { firstReader = message.TryGet(out value); secondReader = message.TryGet(); }, null);
        bed.Frame();
        Assert.True(firstReader && secondReader);
        Assert.Equal(7, value);
        bed.Frame();
        // The message has expired, so TryGet returns false, yet it still writes the last payload,
        // 7, to the out parameter. Before the first Set the same failed read gave 0.
        Assert.False(message.TryGet(out value));
        Assert.Equal(7, value);
    }

    [Fact]
    public void EveryBattleWindow_LoadsFromItsTemplateWithItsWidget_AndWithoutErrors()
    {
        using var log = new LogCapture();
        var bed = new HudBed();
        IBarsWindow bars = bed.Stack.GetWindow<IBarsWindow>()!;
        // The window object already exists here but its widget does not, so the getter has to
        // answer null instead of throwing.
        Assert.Null(bars.GetHpContainer());
        // All six are requested before Load, so they load together. The order matters once: index
        // 5 is read below as the player controller.
        IExtendedWindow[] windows =
        {
            bars, bed.Stack.GetWindow<IBattleHudScreen>()!, bed.Stack.GetWindow<IBattleButtonsBarWindow>()!,
            bed.Stack.GetWindow<ILeaveWindow>()!, bed.Stack.GetWindow<IBattleResultWindow>()!, bed.Stack.GetWindow<IPlayerControllerWindow>()!,
        };
        bed.Load();

        foreach (IExtendedWindow window in windows)
        {
            Assert.True(((IWindow)window).IsReady);
            // The array is typed by the shared interface, so Widget is looked up on the concrete
            // class. A window class without a public Widget property would end in a null reference
            // here, not in a failed assertion.
            object? widget = window.GetType().GetProperty("Widget")!.GetValue(window);
            Assert.NotNull(widget);
        }

        Assert.NotNull(bars.GetHpContainer());
        Assert.Equal(3, ((IPlayerControllerWindow)windows[5]).SquadButtons.Count);
        Assert.Empty(log.Errors);
    }

    /// <summary>The widgets whose every reference a template must set: a missing one would fail only when a match uses it.</summary>
    [Fact]
    public void EveryTemplate_SetsEveryReferenceOfItsWidgets()
    {
        var bed = new HudBed();
        // Types are matched exactly, so a subclass of a listed widget is skipped. A new widget is
        // checked only once it is added to this list.
        Type[] complete =
        {
            typeof(BarsWidget), typeof(BattleHudWidget), typeof(BattleButtonsBarWidget), typeof(LeaveWidget), typeof(HeroWidget),
            typeof(PlayerControllerWidget), typeof(SquadButtonsWidget), typeof(SquadButtonWidget), typeof(JoystickWidget),
            typeof(HeroHealthBarWidget), typeof(SquadHealthBarWidget), typeof(UiRootWidget),
        };
        var missing = new List<string>();
        int checkedWidgets = 0;
        foreach (Template template in BattleTemplates.BuildAll(bed.Sprites, bed.Styles))
        {
            var components = new List<SceneComponent>();
            template.Root.GetComponentsInChildren(true, components);
            foreach (SceneComponent component in components)
            {
                if (Array.IndexOf(complete, component.GetType()) < 0)
                {
                    continue;
                }

                checkedWidgets++;
                // DeclaredOnly limits the check to fields the widget class itself declares; fields
                // from its base classes are not inspected.
                const System.Reflection.BindingFlags All = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
                foreach (System.Reflection.FieldInfo field in component.GetType().GetFields(All))
                {
                    // A private field counts only when it carries AuthoredAttribute. Other private
                    // fields may be null in a template without being reported.
                    bool authored = field.IsPublic || field.IsDefined(typeof(AuthoredAttribute), false);
                    bool reference = typeof(SceneComponent).IsAssignableFrom(field.FieldType) || field.FieldType == typeof(SceneObject) || field.FieldType == typeof(Transform) || field.FieldType.IsArray;
                    object? value = field.GetValue(component);
                    // An array fails when it is empty or has a hole: for { a, null } IndexOf gives
                    // 1, so the field is listed as missing.
                    if (authored && reference && (value is null || (value is Array array && (array.Length == 0 || Array.IndexOf(array, null) >= 0))))
                    {
                        missing.Add($"{template.Name}: {component.GetType().Name}.{field.Name}");
                    }
                }
            }
        }

        // Guards against an empty pass: if the templates yielded no listed widgets, the missing
        // list would be empty too. With 12 types listed, at least 12 widgets must have been
        // inspected.
        Assert.True(checkedWidgets >= complete.Length);
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(LeaveWindow.LeaveEvent)]
    [InlineData(LeaveWindow.CloseEvent)]
    public void AViewModelLackingARequiredProperty_FailsTheWindowAtCreation(string missing)
    {
        var bed = new HudBed();
        // The view model gets only the property that is not under test: when LeaveEvent is the
        // missing one, PATH becomes CloseEvent, and the other way round.
        string json = """{ "name": "leave", "table": { "properties": [ { "path": "PATH", "kind": "Event" } ] } }"""
            .Replace("PATH", missing == LeaveWindow.LeaveEvent ? LeaveWindow.CloseEvent : LeaveWindow.LeaveEvent, StringComparison.Ordinal);
        PersistentViewModel viewModel = Tolvane.Engine.Assets.Asset.Load<PersistentViewModel>(json, "leave.json");
        // The constructor itself must throw, before any loading, and the message has to name the
        // absent property so that the faulty view model can be found.
        var error = Assert.Throws<BindingNotFoundException>(() => new LeaveWindow(bed.Prefabs, bed.Root, viewModel, PrefabNames.LeaveWindow, Array.Empty<string>()));
        Assert.Contains(missing, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Stack_CreatesOnFirstRequest_ReusesAfterLoading_ShowsQueuedWindowsWithTheirLayers()
    {
        var bed = new HudBed();
        IBattleHudScreen first = bed.Stack.GetWindow<IBattleHudScreen>()!;
        // While the first window is still loading it is not reused, so a second request makes a
        // separate window. After Load the same request returns the first one.
        IBattleHudScreen second = bed.Stack.GetWindow<IBattleHudScreen>()!;
        Assert.NotSame(first, second);
        ILeaveWindow leave = bed.Stack.GetWindow<ILeaveWindow>()!;
        bed.Stack.ShowWindow(leave);
        bed.Stack.ShowWindow(first);
        // Hide arrives while the window is only queued, so it has nothing to act on and the queued
        // show still takes place.
        leave.Hide();
        Assert.False(((IWindow)leave).IsShown);
        bed.Load();

        Assert.Same(first, bed.Stack.GetWindow<IBattleHudScreen>());
        Assert.True(((IWindow)leave).IsShown, "hiding while loading does not take a window off the waiting list");
        Assert.True(((IWindow)first).IsShown);
        // Layers follow the order of the ShowWindow calls, not of creation: leave was queued first
        // and gets 0, the HUD gets 1.
        Assert.Equal(0, ((IWindow)leave).Layer);
        Assert.Equal(1, ((IWindow)first).Layer);
        Assert.Equal(0, ((LeaveWindow)leave).ScreenParent.Transform.SiblingIndex);
        // This one was created and loaded too, but never passed to ShowWindow.
        Assert.False(((IWindow)second).IsShown);
    }

    [Fact]
    public void AMissingTemplate_LeavesItsWindowEmpty_AndEveryOtherWindowStillShows()
    {
        using var log = new LogCapture();
        // The filter drops one template from the bed, so the HUD window has nothing to load from.
        var bed = new HudBed(keep: t => t.Name != "battlehud");
        IBattleHudScreen hud = bed.Stack.GetWindow<IBattleHudScreen>()!;
        ILeaveWindow leave = bed.Stack.GetWindow<ILeaveWindow>()!;
        // The window without a template is queued ahead of the other, so the test also shows that
        // it does not hold up the queue.
        bed.Stack.ShowWindow(hud);
        bed.Stack.ShowWindow(leave);
        bed.Load();

        Assert.True(((IWindow)leave).IsShown);
        Assert.Null(((BattleHudScreen)hud).Widget);
        // Must do nothing when there is no widget; an exception here would fail the test.
        hud.SetVignette(true);
        Assert.Contains(log.Errors, e => e.Contains("battlehud", StringComparison.Ordinal));
    }

    [Fact]
    public void DisposeAll_DestroysEveryWindowWithItsViewModelCopy_EvenWhileLoading()
    {
        var bed = new HudBed();
        var loaded = (LeaveWindow)bed.Open<ILeaveWindow>();
        // Requested but not loaded, so DisposeAll meets one finished window and one still loading.
        var loading = (BattleResultWindow)bed.Stack.GetWindow<IBattleResultWindow>()!;
        bed.Stack.DisposeAll();
        bed.Frame();

        // The two windows are of different classes, so dynamic lets one loop read ScreenParent and
        // ViewModel from both.
        foreach (dynamic window in new object[] { loaded, loading })
        {
            Assert.True(((SceneObject)window.ScreenParent).IsDestroyed);
            Assert.True(((PersistentViewModel)window.ViewModel).IsDestroyed);
        }

        Assert.Empty(bed.Stack.CreatedWindows);
        bed.Frame();
        // The abandoned load must not leave the stack waiting: it has to become ready again and
        // hand out new windows.
        Assert.True(bed.Stack.IsReady);
        ILeaveWindow again = bed.Stack.GetWindow<ILeaveWindow>()!;
        bed.Stack.ShowWindow(again);
        // Layer numbering starts again from 0 once the earlier windows are disposed.
        Assert.Equal(0, ((IWindow)again).Layer);
    }

    [Fact]
    public void AnUnknownInterface_IsLoggedAndYieldsNoWindow()
    {
        using var log = new LogCapture();
        var bed = new HudBed();
        Assert.Null(bed.Stack.GetWindow<IUnknownWindow>());
        // A failed lookup must leave no entry behind in the loading list.
        Assert.True(bed.Stack.LoadingWindows.Count == 0);
        Assert.Contains(log.Errors, e => e.StartsWith("WindowFactory - Cant find window with type = ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Exists only to give the lookup an interface that no window implements.
    /// </summary>
    public interface IUnknownWindow : IExtendedWindow
    {
    }
}
