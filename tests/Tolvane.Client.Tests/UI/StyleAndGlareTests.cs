/*
 * Checks the styling components, the sprite-on-a-mesh component, the looping glare and the
 * safe-area fitting, along with the look of the battle and lobby templates. Most tests build a
 * small object tree under a HudBed, set the component's fields by hand and then advance time,
 * either with bed.Frame() for whole frames or with Step for the tweens alone. The order of setup
 * matters: components that start work when enabled are switched on, or off and on again, after
 * their fields are filled. The safe-area test swaps a static source of facts and has to put the
 * old one back.
 */
using System.Drawing;
using System.Numerics;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Engine.Assets;
using Tolvane.Engine.Tweens;
using Tolvane.Engine.UI;
using Wirelace;

namespace Tolvane.Client.Tests.UI;

public sealed class StyleAndGlareTests
{
    [Fact]
    public void StateTo_SwitchesObjectsAtTheStart_FadesColours_AndLeavesSprites()
    {
        var bed = new HudBed();
        var node = new SceneObject("Styled", bed.Root.WindowsRoot);
        node.AddComponent<UIRectangle>();
        UIImage image = node.AddComponent<UIImage>();
        image.Color = UIColor.White;
        UISprite? before = image.Sprite = bed.Sprites.Get(UISpriteFactory.Circle);
        ColorStyleComponent color = node.AddComponent<ColorStyleComponent>();
        color.Graphic = image;
        color.Style = new ColorStyle();
        // Styles are addressed by the order in which they are added, so Lit is 0 and Dim is 1.
        color.Style.Add("Lit", UIColor.White);
        color.Style.Add("Dim", new UIColor(0f, 0f, 0f, 1f));
        SpriteStyleComponent sprite = node.AddComponent<SpriteStyleComponent>();
        sprite.Graphic = image;
        sprite.Style = new SpriteStyle();
        sprite.Style.Add("Ring", new SpriteSettings { Sprite = bed.Sprites.Get(UISpriteFactory.Ring) });
        var badge = new SceneObject("Badge", node.Transform);
        StateStyleComponent states = node.AddComponent<StateStyleComponent>();
        // The Styles numbers below line up with this array by position: { 1, 0 } means Dim for the
        // colour and Ring for the sprite. ObjectsActive lines up with Objects in the same way.
        states.StyleComponents = new BaseStyleComponent?[] { color, sprite };
        states.Objects = new SceneObject?[] { badge };
        // Two states share one name and the first has to win. The second would leave the image
        // white and the badge on, so the checks at the end tell them apart.
        states.States = new List<StateStyle>
        {
            new() { Name = "Cooldown", Styles = new[] { 1, 0 }, ObjectsActive = new[] { false } },
            new() { Name = "Cooldown", Styles = new[] { 0, 0 }, ObjectsActive = new[] { true } },
        };

        Sequence sequence = states.To("Cooldown", 1f)!;
        // Creating the sequence changes nothing yet; the badge goes off with the first frame that
        // runs it.
        Assert.True(badge.ActiveSelf);
        bed.Frame();
        Assert.False(badge.ActiveSelf);
        for (int i = 0; i < 15; i++)
        {
            bed.Frame();
        }

        // After 16 frames the one-second fade must be somewhere between white and black, which
        // rules out a colour that jumps at the start or at the end.
        Assert.InRange(image.Color.R, 0.05f, 0.95f);
        for (int i = 0; i < 20; i++)
        {
            bed.Frame();
        }

        Assert.True(sequence.IsComplete);
        Assert.Equal(new UIColor(0f, 0f, 0f, 1f), image.Color);
        // The state names the Ring sprite, but a timed change only fades colours, so the circle
        // stays.
        Assert.Same(before, image.Sprite);
        Assert.Null(states.To("Missing", 1f));
    }

    [Theory]
    [InlineData("Cooldown", true)]
    [InlineData("", false)]
    public void StateApplicator_AppliesTheBoundStateName_AndIgnoresAnEmptyOne(string value, bool applied)
    {
        var bed = new HudBed();
        var model = Asset.Load<PersistentViewModel>("""{ "table": { "properties": [ { "path": "w/state", "kind": "String", "value": "" } ] } }""", "w.json");
        var node = new SceneObject("Applied", bed.Root.WindowsRoot);
        ProxyViewModelSetter proxy = node.AddComponent<ProxyViewModelSetter>();
        proxy.PersistentViewModel = model;
        var flag = new SceneObject("Flag", node.Transform);
        StateStyleComponent states = node.AddComponent<StateStyleComponent>();
        states.Objects = new SceneObject?[] { flag };
        states.States = new List<StateStyle> { new() { Name = "Cooldown", ObjectsActive = new[] { false } } };
        StateStyleComponentApplicator applicator = node.AddComponent<StateStyleComponentApplicator>();
        applicator.Source = new StringBinding(proxy, new NameId("w/state"));
        // The component was added before it had a source, so switching it off and on makes it
        // start again with the binding in place.
        applicator.Enabled = false;
        applicator.Enabled = true;

        // For the empty row "x" is written first, a name no state carries, so that the next write
        // is a real change to an empty name and not a repeat.
        model.GetString(new NameId("w/state"), true)!.Value = value.Length == 0 ? "x" : value;
        model.GetString(new NameId("w/state"), true)!.Value = value;
        bed.Frame();
        Assert.Equal(!applied, flag.ActiveSelf);
    }

    [Fact]
    public void Sprite3D_PutsTheSpritesPixelsOnTheRenderersOwnMaterial_CopiesOnlyOnChange_AndDropsTheInstanceWithItself()
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("match");
        UISpriteLibrary sprites = UISpriteFactory.CreateDefault();
        var shared = new Tolvane.Engine.Rendering.Material(new Tolvane.Engine.Rendering.ShaderLibrary(HudBed.Shipped).Load("unlit"));
        var quad = new SceneObject("Icon", scene);
        Tolvane.Engine.Rendering.MeshRenderer renderer = quad.AddComponent<Tolvane.Engine.Rendering.MeshRenderer>();
        renderer.Mesh = Tolvane.Engine.Rendering.MeshPrimitives.Plane(1f);
        renderer.SharedMaterial = shared;
        Sprite3DComponent sprite3D = quad.AddComponent<Sprite3DComponent>();

        UISprite shield = sprites.Get(UISpriteFactory.SquadShield)!;
        sprite3D.ApplySprite(shield);
        Tolvane.Engine.Rendering.Material own = renderer.Material!;
        // Reading Material gives the renderer's own instance. The shared material must stay
        // without a texture, or other renderers using it would show the icon too.
        Assert.NotSame(shared, own);
        Assert.Null(shared.MainTexture);
        Tolvane.Engine.Rendering.Texture2D texture = Assert.IsType<Tolvane.Engine.Rendering.Texture2D>(own.MainTexture);
        Assert.Same(sprite3D.Texture, texture);
        Assert.Equal(((int)shield.Size.X, (int)shield.Size.Y), (texture.Width, texture.Height));

        // The shield's top edge is flat and its point is at the bottom: rows come out the right way up.
        Assert.Equal(255, texture.GetPixel(20, 52).A);
        Assert.Equal(0, texture.GetPixel(20, 8).A);
        Assert.Equal(255, texture.GetPixel(24, 20).A);
        Assert.Equal(0, texture.GetPixel(2, 2).A);

        // Version tells whether pixels were written: applying the same sprite again must not raise
        // it, while another sprite must raise it on this same texture object.
        int version = texture.Version;
        sprite3D.ApplySprite(shield);
        Assert.Equal(version, texture.Version);
        sprite3D.ApplySprite(sprites.Get(UISpriteFactory.SquadBow));
        Assert.True(texture.Version > version);
        sprite3D.ApplySprite(null);
        Assert.Null(own.MainTexture);

        // Destroyed immediately so that the materials can be checked on the next line. Only the
        // instance goes; the shared material belongs to others.
        SceneObject.DestroyImmediate(quad);
        Assert.True(own.IsDestroyed);
        Assert.False(shared.IsDestroyed);

        // On template contents nothing happens.
        var template = new Template("icon");
        // Touching the renderer's own material here would make an instance for an object that is
        // only a blueprint, and writing to the shared one would change its users.
        template.Root.AddComponent<Tolvane.Engine.Rendering.MeshRenderer>().SharedMaterial = shared;
        template.Root.AddComponent<Sprite3DComponent>().ApplySprite(shield);
        Assert.Null(shared.MainTexture);
    }

    [Theory]
    [InlineData("leavemenu")]
    [InlineData("battleresult")]
    public void BattlePopups_DrawAnOpaquePanel_SoTheMatchBehindDoesNotShowThrough(string name)
    {
        var bed = new HudBed();
        // Single also fails when the name is missing or used twice.
        Template template = BattleTemplates.BuildAll(bed.Sprites, bed.Styles).Single(t => t.Name == name);
        UIImage panel = template.Root.FindChild("Panel")!.GetComponent<UIImage>()!;
        Assert.Equal(1f, panel.Color.A);
    }

    [Fact]
    public void EveryWindowButton_OfTheBattleAndTheLobby_CarriesTheShippedButtonStyle_AndItsDefaultColourBlock()
    {
        var bed = new HudBed();
        IReadOnlyList<Template> templates = [.. BattleTemplates.BuildAll(bed.Sprites, bed.Styles), .. LobbyTemplates.BuildAll(bed.Sprites, bed.Styles)];
        UIColorBlock expected = bed.Styles.Button.Find(StyleLibrary.DefaultButton);
        // First proves that the shipped style differs from the built-in default; otherwise a
        // button that never received the style could still pass the comparison below.
        Assert.Equal(0.08f, expected.FadeDuration, 3);
        Assert.NotEqual(UIColorBlock.Default, expected);
        int count = 0;
        var buttons = new List<UniversalButtonWidget>();
        foreach (Template template in templates)
        {
            SceneObject instance = SceneObject.Instantiate(template, bed.Root.WindowsRoot);
            instance.GetComponentsInChildren(true, buttons);
            foreach (UniversalButtonWidget button in buttons)
            {
                count++;
                Assert.NotNull(button.ButtonStyle);
                Assert.Same(bed.Styles.Button, button.ButtonStyle!.Style);
                Assert.Same(button, button.ButtonStyle.Button);
                Assert.Equal(expected, button.Colors);
            }
        }

        // Guards against an empty pass: if the search found no buttons, the checks inside the loop
        // would never run.
        Assert.True(count > 20, count + " buttons");
    }

    [Fact]
    public void Glare_FlashesForPointSixFiveSeconds_CrossesInOne_AndRepeatsEverySix()
    {
        var bed = new HudBed();
        var node = new SceneObject("Shiny", bed.Root.WindowsRoot);
        // Kept inactive while it is put together, so the glare starts only at SetActive(true),
        // with its parts and start position set.
        node.SetActive(false);
        node.AddComponent<UIRectangle>();
        UIRectangle glare = new SceneObject("Glare", node.Transform).AddComponent<UIRectangle>();
        UIImage glareImage = glare.SceneObject.AddComponent<UIImage>();
        glareImage.Color = new UIColor(1f, 1f, 1f, 0.8f);
        UIImage highlight = new SceneObject("Highlight", node.Transform).AddComponent<UIImage>();
        UniversalGlare shine = node.AddComponent<UniversalGlare>();
        shine.Glare = glare;
        shine.GlareImage = glareImage;
        shine.Highlight = highlight;
        shine.StartPosition = new Vector2(-100f, 0f);
        node.SetActive(true);

        Sequence loop = shine.RunningSequence!;
        Assert.Equal(6f, loop.Duration, 3);
        // The authored alpha is 0.8, but the glare must be invisible until its pass begins.
        Assert.Equal(0f, glareImage.Color.A);
        Assert.Equal(new Vector2(-100f, 0f), glare.AnchoredPosition);

        // Half-way through the pass the glare is on its way; the highlight's flash is over by 0.65 s.
        Step(bed, 0.5f);
        Assert.InRange(glare.AnchoredPosition.X, -90f, 90f);
        Assert.True(highlight.Color.A > 0f);
        Step(bed, 0.2f);
        Assert.Equal(0f, highlight.Color.A, 3);
        Step(bed, 0.4f);
        Assert.Equal(100f, glare.AnchoredPosition.X, 1);
        Step(bed, 4.85f);
        Assert.Equal(100f, glare.AnchoredPosition.X, 1);
        Step(bed, 0.1f);
        Assert.True(glare.AnchoredPosition.X < -50f, "a new pass starts from the start position after 6 s");
        // The repeat is a loop of the same sequence and not a new one.
        Assert.Same(loop, shine.RunningSequence);

        node.SetActive(false);
        Assert.True(loop.IsKilled);
        Assert.Null(shine.RunningSequence);
    }

    [Fact]
    public void SafeAreaComponent_FitsAtTheEndOfTheFrameItWasEnabledIn_AndWhenTheFactsChange()
    {
        var bed = new HudBed();
        // Source is static, so a fake left behind would reach other tests; the finally block
        // restores it even when a check fails.
        ISafeAreaFacts previous = SafeAreaFacts.Source;
        var facts = new FakeFacts { SafeInset = new RectangleF(0f, 0f, 0.9f, 1f) };
        SafeAreaFacts.Source = facts;
        try
        {
            var node = new SceneObject("Safe", bed.Root.WindowsRoot);
            UIRectangle rect = node.AddComponent<UIRectangle>();
            rect.Stretch();
            bed.Frame();
            SafeAreaBehaviour safe = node.AddComponent<SafeAreaBehaviour>();
            // Enabling only marks the fit as pending, which is why the stretched rectangle still
            // has a zero SizeDelta here.
            Assert.True(safe.IsPending);
            Assert.Equal(Vector2.Zero, rect.SizeDelta);
            bed.Frame();
            Assert.Equal(new Vector2(0f, 1f), rect.Pivot);
            // The inset leaves a tenth of the width free on the right; half of that is 0.05 * 1280
            // = 64, and with the fixed 56 the result is -120.
            Assert.Equal(-0.05f * 1280f - 56f, rect.SizeDelta.X, 2);

            // Raised on another thread: handed to the main thread, applied within the next frame.
            facts.SafeInset = new RectangleF(0.1f, 0f, 0.9f, 1f);
            var phone = new Thread(facts.Raise);
            phone.Start();
            // Join makes sure the event has been raised before the frames run, so the result does
            // not depend on thread timing.
            phone.Join();
            bed.Frame();
            bed.Frame();
            // The free tenth is now on the left, so the pivot moves to the right edge.
            Assert.Equal(1f, rect.Pivot.X);
        }
        finally
        {
            SafeAreaFacts.Source = previous;
        }
    }

    /// <summary>
    /// Advances the tweens alone by an exact time, without the fixed length of a frame.
    /// </summary>
    private static void Step(HudBed bed, float seconds)
    {
        bed.Runtime.Tweens.Update(seconds, seconds);
    }

    /// <summary>
    /// Changing SafeInset raises nothing by itself; a test has to call Raise, which lets it choose
    /// the thread.
    /// </summary>
    private sealed class FakeFacts : ISafeAreaFacts
    {
        public event Action? ConfigurationChanged;

        public RectangleF SafeInset { get; set; }

        public void Raise() => ConfigurationChanged?.Invoke();
    }
}
