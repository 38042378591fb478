using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>A named list of looks; entry i is (<see cref="Names"/>[i], its value). Read-only at run time.</summary>
public abstract class BaseStyle
{
    /// <summary>The asset's name, used in error lines.</summary>
    public string Name { get; set; } = string.Empty;

    public List<string> Names { get; set; } = new();

    public int Count => Names.Count;
}

/// <summary>A style whose entries hold values of <typeparamref name="T"/>, parallel to the names.</summary>
public abstract class BaseStyle<T> : BaseStyle
{
    public List<T> Values { get; set; } = new();

    /// <summary>Entry <paramref name="i"/> (below <see cref="BaseStyle.Count"/>).</summary>
    public (string Name, T Value) Item(int i) => (Names[i], Values[i]);

    public bool Contains(string styleName) => Names.Contains(styleName);

    public void Add(string styleName, T value)
    {
        Names.Add(styleName);
        Values.Add(value);
    }

    public void RemoveAt(int i)
    {
        Names.RemoveAt(i);
        Values.RemoveAt(i);
    }

    /// <summary>The value of the first entry named exactly <paramref name="styleName"/>; the type's empty look (logged) when none is.</summary>
    public T Find(string styleName)
    {
        for (int i = 0; i < Names.Count && i < Values.Count; i++)
        {
            if (string.Equals(Names[i], styleName, StringComparison.Ordinal))
            {
                return Values[i];
            }
        }

        Log.Error("Wrong style name " + styleName);
        return DefaultValue();
    }

    /// <summary>What a wrong name applies.</summary>
    protected virtual T DefaultValue() => default!;
}

/// <summary>One RGBA colour per entry.</summary>
public sealed class ColorStyle : BaseStyle<UIColor>
{
}

/// <summary>The five state colours of a selectable widget, its multiplier and fade duration per entry.</summary>
public sealed class ButtonStyle : BaseStyle<UIColorBlock>
{
    protected override UIColorBlock DefaultValue() => new(UIColor.Clear, UIColor.Clear, UIColor.Clear, UIColor.Clear, UIColor.Clear, 0f, 0f);
}

/// <summary>One sprite per entry.</summary>
public sealed class SpriteStyle : BaseStyle<SpriteSettings>
{
    protected override SpriteSettings DefaultValue() => new();
}

/// <summary>Font settings per entry.</summary>
public sealed class TextStyle : BaseStyle<TextSetting>
{
    protected override TextSetting DefaultValue() => new();
}

/// <summary>A sprite entry: its name in the sprite library, resolved when the style is loaded.</summary>
public sealed class SpriteSettings
{
    public string SpriteName { get; set; } = string.Empty;

    [System.Text.Json.Serialization.JsonIgnore]
    public UISprite? Sprite { get; set; }
}

/// <summary>A text entry; a null font means the default family.</summary>
public sealed class TextSetting
{
    [System.Text.Json.Serialization.JsonIgnore]
    public UIFontFamily? Font { get; set; }

    [System.Text.Json.Serialization.JsonIgnore]
    public UIMaterial? FontMaterial { get; set; }

    public float FontSize { get; set; }

    public float LineSpacing { get; set; } = 1f;
}
