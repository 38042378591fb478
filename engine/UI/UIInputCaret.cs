using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>Draws an input field's caret and selection over its label; made by the field when first focused.</summary>
public sealed class UIInputCaret : UIGraphic
{
    /// <summary>Width of the caret in interface units.</summary>
    public float CaretWidth { get; set; } = 2f;

    /// <summary>Colour of the selection highlight.</summary>
    public UIColor SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    internal UIInputField? Field { get; set; }

    internal UILabel? Label { get; set; }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(UIMesh mesh)
    {
        if (Field is null || Label is null || !Field.IsFocused)
        {
            return;
        }

        int caret = Field.DrawnIndex(Field.CaretPosition);
        int anchor = Field.DrawnIndex(Field.SelectionAnchorPosition);
        if (caret != anchor)
        {
            (Vector2 a, float height) = Label.GetCaret(Math.Min(caret, anchor));
            (Vector2 b, _) = Label.GetCaret(Math.Max(caret, anchor));
            mesh.AddQuad(a, new Vector2(b.X, a.Y + height), Vector2.Zero, Vector2.One, SelectionColor.ToRgba32());
        }
        else if (Field.CaretVisible)
        {
            (Vector2 bottom, float height) = Label.GetCaret(caret);
            mesh.AddQuad(bottom, bottom + new Vector2(CaretWidth, height), Vector2.Zero, Vector2.One, Label.Color.ToRgba32());
        }
    }
}
