namespace Tolvane.Engine.UI;

/// <summary>One choice of a drop-down list: its text and an optional icon.</summary>
public sealed record UIDropDownOption(string Text, UISprite? Image = null);
