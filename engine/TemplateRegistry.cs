namespace Tolvane.Engine;

/// <summary>Templates by name. Main thread only; lookups allocate nothing.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    /// <summary>Number of registered templates.</summary>
    public int Count => _templates.Count;

    /// <summary>The registered names, in no particular order.</summary>
    public IEnumerable<string> Names => _templates.Keys;

    /// <summary>Registers <paramref name="template"/> under its name; a second template of the same name is refused.</summary>
    public void Register(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_templates.TryAdd(template.Name, template))
        {
            throw new InvalidOperationException($"A template named '{template.Name}' is already registered.");
        }
    }

    /// <summary>Registers or replaces the template of that name.</summary>
    public void Set(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _templates[template.Name] = template;
    }

    /// <summary>Removes the template of that name; false when none was registered.</summary>
    public bool Remove(string name) => _templates.Remove(name);

    /// <summary>The template of that name, or null.</summary>
    public Template? Find(string name) => _templates.GetValueOrDefault(name);

    /// <summary>The template of that name; throws <see cref="KeyNotFoundException"/> naming it when absent.</summary>
    public Template Get(string name) =>
        _templates.TryGetValue(name, out Template? template) ? template : throw new KeyNotFoundException($"No template is registered as '{name}'.");

    /// <summary>Try-pattern form of <see cref="Find"/>.</summary>
    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Template? template) => _templates.TryGetValue(name, out template);
}
