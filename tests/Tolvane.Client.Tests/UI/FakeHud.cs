using System.Numerics;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI.Fakes;

/// <summary>
/// The battle windows of one match view filled with made-up values: a hero, 10 hero bars and 30 squad bars. Shared
/// by the pictures of the HUD and its benchmark.
/// </summary>
internal sealed class FakeHud : IDisposable
{
    private readonly List<HeroHealthBarWidget> _heroBars = new();
    private readonly List<SquadHealthBarWidget> _squadBars = new();

    /// <summary>With <paramref name="ground"/>, a grass-coloured stand-in for the battle view lies under the windows.</summary>
    public FakeHud(EngineRuntime runtime, UISpriteLibrary sprites, bool ground = false)
    {
        var shipped = new Resources(Resources.DefaultRoot);
        Styles = StyleLibrary.Load(shipped, sprites);
        Prefabs = new FakePrefabsProvider(new PrefabSettings(BattleTemplates.BuildAll(sprites, Styles)));
        Prefabs.Initialize();
        var lookups = new ImmediatePrefabs(Prefabs);
        Root = new UiRootProvider(runtime, lookups, editorMode: true);

        if (ground)
        {
            var view = new SceneObject("Ground", Root.UiRoot);
            view.AddComponent<UIRectangle>().Stretch();
            UIImage grass = view.AddComponent<UIImage>();
            grass.Sprite = sprites.Get(UISpriteFactory.White);
            grass.Color = UIColor.FromBytes(58, 84, 62);
            grass.RaycastTarget = false;
            view.Transform.SetSiblingIndex(0);
        }
        var factory = new WindowFactory(lookups, Root, null, null, null, new WindowViewModelProvider(GameDbLoader.Load(shipped).WindowViewModelDb), sprites);
        Stack = new WindowsStack(factory);
        Bars = Stack.GetWindow<IBarsWindow>()!;
        Hud = Stack.GetWindow<IBattleHudScreen>()!;
        Top = Stack.GetWindow<IBattleButtonsBarWindow>()!;
        Controller = Stack.GetWindow<IPlayerControllerWindow>()!;
        foreach (IExtendedWindow window in new IExtendedWindow[] { Bars, Hud, Top, Controller })
        {
            Stack.ShowWindow(window);
        }

        Stack.Update(0f);
        if (!Stack.IsReady)
        {
            throw new InvalidOperationException("The battle windows did not load in one pass.");
        }
    }

    public StyleLibrary Styles { get; }

    public FakePrefabsProvider Prefabs { get; }

    public UiRootProvider Root { get; }

    public WindowsStack Stack { get; }

    public IBarsWindow Bars { get; }

    public IBattleHudScreen Hud { get; }

    public IBattleButtonsBarWindow Top { get; }

    public IPlayerControllerWindow Controller { get; }

    public UILabel AliveCount => ((BattleButtonsBarWindow)Top).Widget!.SceneObject.FindChild("Alive/Count")!.GetComponent<UILabel>()!;

    public UILabel HeroHp => ((BattleButtonsBarWindow)Top).Widget!.HeroWidget!.HpLabel!;

    public UILabel ManaCost => ((PlayerControllerWindow)Controller).Widget!.SquadButtons!.SquadButtons[0]!.ManaCost!;

    /// <summary>Places the bars over made-up heroes and squads in the middle of the screen and fills every window.</summary>
    public void Fill()
    {
        Transform heroes = Bars.GetHpContainer()!;
        Transform squads = Bars.GetSquadHpContainer()!;
        for (int i = 0; i < 10; i++)
        {
            HeroHealthBarWidget bar = SceneObject.Instantiate(Prefabs.GetPrefabSync(PrefabNames.HeroHPBar)!, heroes).GetComponent<HeroHealthBarWidget>()!;
            bar.Init();
            bar.RectTransform!.AnchorMin = bar.RectTransform.AnchorMax = new Vector2(0.1f + (0.2f * (i % 5)), 0.55f + (0.21f * (i / 5)));
            bar.Name!.Text = "Hero " + (i + 1);
            _heroBars.Add(bar);
            for (int k = 0; k < 3; k++)
            {
                SquadHealthBarWidget squad = SceneObject.Instantiate(Prefabs.GetPrefabSync(PrefabNames.SquadHpBar)!, squads).GetComponent<SquadHealthBarWidget>()!;
                squad.Init();
                squad.RectTransform!.AnchorMin = squad.RectTransform.AnchorMax = bar.RectTransform.AnchorMin;
                squad.RectTransform.AnchoredPosition = k < 2 ? new Vector2(-45f + (90f * k), -48f) : new Vector2(0f, -76f);
                _squadBars.Add(squad);
            }
        }

        Update(0);
        Hud.SetVignette(true);
        for (int i = 0; i < Controller.SquadButtons.Count; i++)
        {
            Controller.SquadButtons[i].SetState(i == 2 ? SquadButtonState.Cooldown : SquadButtonState.Active, i != 1);
            Controller.SquadButtons[i].UpdateManaCost(10f + (5f * i));
            Controller.SquadButtons[i].UpdateCooldown(4.2f);
        }
    }

    /// <summary>What the bar updaters and the battle windows updater write in one frame.</summary>
    public void Update(int frame)
    {
        for (int i = 0; i < _heroBars.Count; i++)
        {
            HeroHealthBarWidget bar = _heroBars[i];
            bar.SetLevel(1 + (i % 4));
            bar.UpdateHealth(600f - (i * 40f) - (frame % 2), 1000f);
            bar.UpdateMana(40f + i, 100f);
        }

        for (int i = 0; i < _squadBars.Count; i++)
        {
            _squadBars[i].UpdateValue((uint)(3 + (i % 5)), 8);
        }

        Top.UpdateAliveCount(17);
        Top.UpdateHeroWidget(3, 742.4f - (frame % 2), 1000f, 63f, 100f);
    }

    /// <summary>The screen rectangles of the fixed parts: hero panel, alive count, menu, joystick base, squad buttons.</summary>
    public UIRect[] FixedParts()
    {
        SceneObject top = ((BattleButtonsBarWindow)Top).Widget!.SceneObject;
        PlayerControllerWidget controls = ((PlayerControllerWindow)Controller).Widget!;
        return new[]
        {
            top.FindChild("Hero")!.GetComponent<UIRectangle>()!.ScreenRect,
            top.FindChild("Alive")!.GetComponent<UIRectangle>()!.ScreenRect,
            top.FindChild("Menu")!.GetComponent<UIRectangle>()!.ScreenRect,
            controls.MoveJoystick!.Base!.ScreenRect,
            controls.SquadButtons!.SceneObject.GetComponent<UIRectangle>()!.ScreenRect,
        };
    }

    public void Dispose()
    {
        Stack.DisposeAll();
        SceneObject.Destroy(Root.UiRoot.SceneObject);
    }
}

/// <summary>
/// The template lookups of a <see cref="FakePrefabsProvider"/> answered at once instead of on the thread pool, so
/// a window's template is there at the stack's next loading pass however busy the machine is.
/// </summary>
internal sealed class ImmediatePrefabs : IPrefabsProvider
{
    private readonly IPrefabsProvider _inner;

    public ImmediatePrefabs(IPrefabsProvider inner) => _inner = inner;

    public void Initialize() => _inner.Initialize();

    public Template? GetPrefabSync(string id) => _inner.GetPrefabSync(id);

    public Task<Template?> GetPrefabAsync(string id) => Task.FromResult(_inner.GetPrefabSync(id));
}
