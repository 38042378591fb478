/*
 * Builds a canvas of bound labels and drives it for a benchmark. The constructor declares the
 * properties, binds one label to each, and runs a first rebuild so that set-up stays out of later
 * ones. After that, ChangeAll writes new values and Rebuild lays out the result, so call them in
 * that order.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Wirelace;

namespace Tolvane.Bench.Bindings;

/// <summary>A window of 50 labels, each showing one Integer property of the window's view model through a text applicator.</summary>
internal sealed class LabelsScene
{
    internal const int LabelCount = 50;

    private readonly EngineRuntime _runtime = new();
    private readonly UICanvasSet _canvases;
    /// <summary>
    /// Property handles kept by label index, so ChangeAll writes without looking up a path.
    /// </summary>
    private readonly IMutableProperty<int>[] _values = new IMutableProperty<int>[LabelCount];
    private int _frame;

    public LabelsScene()
    {
        SceneObject canvasObject = BenchCanvas.Create(_runtime, "bench-labels");
        _canvases = UICanvasSet.For(_runtime);
        var fonts = new UIFontFamily("box", new UIBoxFontLoader());

        var builder = new TableBuilder();
        for (int i = 0; i < LabelCount; i++)
        {
            // The same path is formatted again for the binding and for the handle; all three must
            // match.
            builder.Root.Integer("hud/value/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var window = new SceneObject("Window");
        window.AddComponent<UIRectangle>();
        ViewModel viewModel = window.AddComponent<ViewModel>();
        viewModel.SetTable(builder.Build());
        for (int i = 0; i < LabelCount; i++)
        {
            var id = new NameId("hud/value/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var labelObject = new SceneObject("Label" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), window.Transform);
            UIRectangle rectangle = labelObject.AddComponent<UIRectangle>();
            rectangle.AnchorMin = rectangle.AnchorMax = rectangle.Pivot = Vector2.Zero;
            // Ten labels to a row: i = 23 gives column 3, row 2, so position (360, 80). The 110 by
            // 30 size leaves a gap of 10 both ways.
            rectangle.AnchoredPosition = new Vector2(120f * (i % 10), 40f * (i / 10));
            rectangle.SizeDelta = new Vector2(110f, 30f);
            UILabel label = labelObject.AddComponent<UILabel>();
            label.Font = fonts;
            label.FontSize = 20f;
            labelObject.AddComponent<TextApplicator>().Source = new ValueBinding(viewModel, id, PropertyType.Integer);
        }

        window.Transform.SetParent(canvasObject.Transform, keepWorldPlacement: false);
        for (int i = 0; i < LabelCount; i++)
        {
            _values[i] = viewModel.GetInteger(new NameId("hud/value/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)), true)!;
        }

        _canvases.RebuildAll();
    }

    /// <summary>Every value changes: the bindings and applicators push 50 new texts into the labels.</summary>
    public void ChangeAll()
    {
        int frame = ++_frame;
        for (int i = 0; i < _values.Length; i++)
        {
            // Each call raises every value by one, so no write repeats the last: label 49 gets 50,
            // then 51.
            _values[i].Value = frame + i;
        }
    }

    /// <summary>Lays the canvas out and rebuilds the changed labels.</summary>
    public void Rebuild() => _canvases.RebuildAll();
}
