using System.Text.Json;
using Tolvane.Engine;

namespace Korframe.Ecs;

/// <summary>
/// Registers the framework's scene components under their scene-file names (their type names), so map files and
/// template files can carry them.
/// </summary>
/// <remarks>
/// <see cref="ArchetypeCollection"/> names its templates in a file: <c>"ArchetypeList": ["Types/Character", …]</c>,
/// each resolved against the template registry when the file is read (the template must be registered by then and
/// its root must carry a <see cref="KorframeInstance"/>); <c>"GenerateFactory"</c> is a boolean. Any other key, a
/// name that is not registered or a template without a head fails the read with <see cref="InvalidDataException"/>.
/// </remarks>
public static class KorframeComponents
{
    /// <summary>Registers each framework component with <paramref name="registry"/> once; templates are looked up in <paramref name="templates"/>.</summary>
    public static void Register(ComponentRegistry registry, TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(templates);
        RegisterOnce<KorframeInstance>(registry);
        RegisterOnce<KorframeTransform>(registry);
        RegisterOnce<KorframeInstanceLink>(registry);
        if (!registry.IsRegistered(nameof(ArchetypeCollection)))
        {
            registry.Register(
                nameof(ArchetypeCollection),
                typeof(ArchetypeCollection),
                static () => new ArchetypeCollection(),
                (component, fields, context) => ReadArchetypeCollection((ArchetypeCollection)component, fields, context, templates));
        }
    }

    private static void RegisterOnce<T>(ComponentRegistry registry)
        where T : SceneComponent, new()
    {
        if (!registry.IsRegistered(typeof(T).Name)) registry.Register<T>();
    }

    private static void ReadArchetypeCollection(ArchetypeCollection collection, JsonElement fields, SceneFileContext context, TemplateRegistry templates)
    {
        if (fields.ValueKind == JsonValueKind.Undefined || fields.ValueKind == JsonValueKind.Null) return;
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{context.FileName}: the fields of {nameof(ArchetypeCollection)} must be an object.");
        }

        foreach (JsonProperty field in fields.EnumerateObject())
        {
            if (field.NameEquals(nameof(ArchetypeCollection.GenerateFactory)))
            {
                collection.GenerateFactory = (bool)context.ReadValue(field.Value, typeof(bool))!;
            }
            else if (field.NameEquals(nameof(ArchetypeCollection.ArchetypeList)))
            {
                collection.ArchetypeList = ReadArchetypes(field.Value, context, templates);
            }
            else
            {
                throw new InvalidDataException($"{context.FileName}: {nameof(ArchetypeCollection)} has no authored field '{field.Name}'.");
            }
        }
    }

    private static List<Archetype> ReadArchetypes(JsonElement value, SceneFileContext context, TemplateRegistry templates)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"{context.FileName}: {nameof(ArchetypeCollection.ArchetypeList)} must be an array of template names.");
        }

        var list = new List<Archetype>(value.GetArrayLength());
        foreach (JsonElement item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
            {
                throw new InvalidDataException($"{context.FileName}: {nameof(ArchetypeCollection.ArchetypeList)} entries must be template names.");
            }

            string name = item.GetString()!;
            Template template = templates.Find(name)
                ?? throw new InvalidDataException($"{context.FileName}: no template is registered as '{name}'.");
            KorframeInstance head = template.Root.GetComponent<KorframeInstance>()
                ?? throw new InvalidDataException($"{context.FileName}: template '{name}' has no {nameof(KorframeInstance)} on its root.");
            list.Add(new Archetype(head));
        }

        return list;
    }
}
