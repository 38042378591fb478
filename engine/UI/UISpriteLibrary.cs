namespace Tolvane.Engine.UI;

/// <summary>
/// Sprites by name. A name asked for but missing answers null (images then draw a plain rectangle) and is warned
/// about once per name, so a broken reference shows without flooding the log.
/// </summary>
public sealed class UISpriteLibrary
{
    private readonly Dictionary<string, UISprite> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>Number of sprites.</summary>
    public int Count => _sprites.Count;

    /// <summary>Adds or replaces a sprite under its name.</summary>
    public void Add(UISprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites[sprite.Name] = sprite;
    }

    /// <summary>Whether a sprite of that name exists.</summary>
    public bool Contains(string name) => _sprites.ContainsKey(name);

    /// <summary>The sprite of that name, or null with one warning per missing name.</summary>
    public UISprite? Get(string name)
    {
        if (_sprites.TryGetValue(name, out UISprite? sprite))
        {
            return sprite;
        }

        if (_warned.Add(name))
        {
            Log.Warning($"UI sprite '{name}' is missing; images using it draw a plain rectangle.");
        }

        return null;
    }
}
