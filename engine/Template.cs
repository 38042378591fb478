namespace Tolvane.Engine;

/// <summary>
/// A named object tree kept outside any scene (such as "Types/Character"), cloned by
/// <see cref="SceneObject.Instantiate(Template, Scene)"/>. Its components never wake or run; edit the tree
/// through <see cref="Root"/> before the first clone (later edits affect later clones only).
/// </summary>
public sealed class Template
{
    /// <summary>Makes a template with a new, empty root object named after the last segment of <paramref name="name"/>.</summary>
    public Template(string name)
        : this(name, new SceneObject(LastSegment(name)))
    {
    }

    /// <summary>Makes a template over an existing detached root object.</summary>
    public Template(string name, SceneObject root)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(root);
        if (root.Scene is not null || root.Parent is not null)
        {
            throw new ArgumentException($"A template root must be a detached root object; '{root.Name}' is in a scene or has a parent.", nameof(root));
        }

        Name = name;
        Root = root;
    }

    /// <summary>The name the template is registered under.</summary>
    public string Name { get; }

    /// <summary>The root of the template's tree (detached).</summary>
    public SceneObject Root { get; }

    /// <summary>
    /// Reads a template from a document in the scene-file format holding exactly one root object (its tree
    /// becomes the template). Throws <see cref="InvalidDataException"/> naming <paramref name="sourceName"/> for
    /// any fault. Allocates the tree.
    /// </summary>
    public static Template Read(string name, string json, ComponentRegistry components, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(components);
        List<SceneObject> roots = SceneFileReader.Read(json, sourceName, components);
        if (roots.Count != 1)
        {
            throw new InvalidDataException($"{sourceName}: a template holds exactly one root object, found {roots.Count}.");
        }

        return new Template(name, roots[0]);
    }

    /// <inheritdoc />
    public override string ToString() => Name;

    private static string LastSegment(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int slash = name.LastIndexOf('/');
        return slash < 0 ? name : name[(slash + 1)..];
    }
}
