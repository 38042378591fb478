/*
 * Builds detached object trees from scene JSON in two passes over one parsed document. The first
 * pass walks the hierarchy recursively, creating objects, placements and components, and queues
 * each component's "fields" element instead of reading it. The second pass runs the queue once the
 * whole forest exists, so a reference can point to an object that appears later in the file. One
 * context is shared by both passes: it holds the root list that paths are resolved against and the
 * location text used in error messages. A fault throws out of the read, so no partial result is
 * returned.
 */
using System.Text.Json;

namespace Tolvane.Engine;

/// <summary>
/// Reads the JSON scene-file format into detached object trees (no hook runs). Layout:
/// <code>
/// { "objects": [ {
///     "name": "Root", "active": true, "layer": 0,
///     "position": [0, 0, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///     "components": [ { "type": "SpawnPoint", "enabled": true, "fields": { "Radius": 2.5, "Target": { "ref": "Root/Goal" } } } ],
///     "children": [ ... ] } ] }
/// </code>
/// Every key but "name" is optional (defaults: active, layer 0, origin, identity, unit scale). "rotation" is Euler
/// degrees [x, y, z] or a quaternion [x, y, z, w]; all placements are local to the parent. Component types are
/// looked up in a <see cref="ComponentRegistry"/>. Any fault (bad JSON, unknown key, unknown component type,
/// bad value) throws <see cref="InvalidDataException"/> naming the file and the place.
/// </summary>
internal static class SceneFileReader
{
    /// <summary>
    /// Depth counts from 0 at a root, so 65 levels pass (0 to 64) and an object at depth 65 throws.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>
    /// Returns the roots in file order; an empty "objects" array gives an empty list.
    /// </summary>
    internal static List<SceneObject> Read(string json, string fileName, ComponentRegistry registry)
    {
        JsonDocument document;
        try
        {
            // An object at depth d sits at JSON depth 3 + 2d, because each level adds an object
            // and its "children" array. Depth 65 is JSON depth 133, well under 256, so over-deep
            // objects normally reach the clearer nesting error in ReadObject. Raising MaxDepth a
            // lot means raising this limit too.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"{fileName}: not valid JSON: {exception.Message}", exception);
        }

        // The queued JsonElement values point into this document's memory, so the second pass has
        // to finish before it is disposed.
        using (document)
        {
            var roots = new List<SceneObject>();
            // The context keeps this same list instance, still empty here. A root becomes findable
            // only once its whole subtree is read and added below, which is why references wait
            // for the second pass.
            var context = new SceneFileContext(fileName, roots);
            var pending = new List<(SceneComponent Component, ComponentRegistration Registration, JsonElement Fields, string Location)>();
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{fileName}: the document must be a JSON object with \"objects\".");
            }

            foreach (JsonProperty property in root.EnumerateObject())
            {
                if (property.Name != "objects")
                {
                    throw new InvalidDataException($"{fileName}: unknown key '{property.Name}' at the top level.");
                }
            }

            if (!root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"{fileName}: \"objects\" must be an array.");
            }

            foreach (JsonElement element in objects.EnumerateArray())
            {
                roots.Add(ReadObject(element, string.Empty, 0, context, registry, pending));
            }

            // Queue order is depth first: an object's own components in array order, then those of
            // its children.
            for (int i = 0; i < pending.Count; i++)
            {
                (SceneComponent component, ComponentRegistration registration, JsonElement fields, string location) = pending[i];
                // The first pass left the location at the last place it parsed; without this, a
                // bad field would be reported against the wrong component.
                context.Location = location;
                if (registration.Reader is not null)
                {
                    registration.Reader(component, fields, context);
                }
                else
                {
                    ReadFields(component, fields, context);
                }
            }

            return roots;
        }
    }

    /// <summary>
    /// Creates one object with its whole subtree and leaves attaching it to the caller. Field
    /// values are only queued in pending.
    /// </summary>
    private static SceneObject ReadObject(
        JsonElement element,
        string parentPath,
        int depth,
        SceneFileContext context,
        ComponentRegistry registry,
        List<(SceneComponent, ComponentRegistration, JsonElement, string)> pending)
    {
        context.Location = parentPath.Length == 0 ? "object" : $"object under '{parentPath}'";
        if (depth > MaxDepth)
        {
            throw new InvalidDataException($"{context.FileName}: {context.Location}: objects nest deeper than {MaxDepth}.");
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            throw context.Bad(element, "an object");
        }

        // The name is fetched before the key loop because keys may come in any order and the path
        // in every later message needs it.
        if (!element.TryGetProperty("name", out JsonElement nameElement) || nameElement.ValueKind != JsonValueKind.String)
        {
            throw context.Bad(element, "an object with a string \"name\"");
        }

        string name = nameElement.GetString()!;
        // For example, parent "Root" and name "Goal" give "Root/Goal", the same form a "ref" uses.
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var sceneObject = new SceneObject(name);
        JsonElement? children = null;
        JsonElement? components = null;
        foreach (JsonProperty property in element.EnumerateObject())
        {
            context.Location = $"object '{path}', key '{property.Name}'";
            switch (property.Name)
            {
                case "name":
                    break;
                case "active":
                    if ((bool)context.ReadValue(property.Value, typeof(bool))! == false)
                    {
                        sceneObject.SetActive(false);
                    }

                    break;
                case "layer":
                    int layer = (int)context.ReadValue(property.Value, typeof(int))!;
                    // The cast folds both bounds into one test: -1 becomes 4294967295, which is
                    // above 31 and is rejected like 32.
                    if ((uint)layer > 31)
                    {
                        throw context.Bad(property.Value, "a layer from 0 to 31");
                    }

                    sceneObject.Layer = layer;
                    break;
                case "position":
                    sceneObject.Transform.LocalPosition = context.ReadVector3(property.Value);
                    break;
                case "rotation":
                    sceneObject.Transform.LocalRotation = context.ReadRotation(property.Value);
                    break;
                case "scale":
                    sceneObject.Transform.LocalScale = context.ReadVector3(property.Value);
                    break;
                case "components":
                    // Only remembered here. Components are read before children after the loop,
                    // whichever key comes first in the file, so the queue order doesn't depend on
                    // key order.
                    components = property.Value;
                    break;
                case "children":
                    children = property.Value;
                    break;
                default:
                    throw new InvalidDataException($"{context.FileName}: object '{path}': unknown key '{property.Name}'.");
            }
        }

        if (components is JsonElement componentArray)
        {
            context.Location = $"object '{path}', key 'components'";
            if (componentArray.ValueKind != JsonValueKind.Array)
            {
                throw context.Bad(componentArray, "an array");
            }

            foreach (JsonElement entry in componentArray.EnumerateArray())
            {
                ReadComponent(entry, sceneObject, path, context, registry, pending);
            }
        }

        if (children is JsonElement childArray)
        {
            context.Location = $"object '{path}', key 'children'";
            if (childArray.ValueKind != JsonValueKind.Array)
            {
                throw context.Bad(childArray, "an array");
            }

            foreach (JsonElement child in childArray.EnumerateArray())
            {
                // The child returns with its own descendants already attached, so trees are joined
                // from the bottom up.
                ReadObject(child, path, depth + 1, context, registry, pending).AttachChildDetached(sceneObject);
            }
        }

        return sceneObject;
    }

    private static void ReadComponent(
        JsonElement entry,
        SceneObject owner,
        string path,
        SceneFileContext context,
        ComponentRegistry registry,
        List<(SceneComponent, ComponentRegistration, JsonElement, string)> pending)
    {
        context.Location = $"object '{path}', component";
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out JsonElement typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            throw context.Bad(entry, "a component object with a string \"type\"");
        }

        string typeName = typeElement.GetString()!;
        ComponentRegistration registration = registry.Find(typeName)
            ?? throw new InvalidDataException($"{context.FileName}: object '{path}': unknown component type '{typeName}'.");
        string location = $"object '{path}', component '{typeName}'";
        SceneComponent component = registration.Factory();
        // A mismatch here is a fault of the registration and not of the file, hence
        // InvalidOperationException instead of InvalidDataException.
        if (!registration.Type.IsInstanceOfType(component))
        {
            throw new InvalidOperationException($"The factory of component type '{typeName}' made a {component.GetType().Name}.");
        }

        // A default JsonElement can't be read, so hasFields decides whether this value is ever
        // used.
        JsonElement fields = default;
        bool hasFields = false;
        foreach (JsonProperty property in entry.EnumerateObject())
        {
            context.Location = $"{location}, key '{property.Name}'";
            switch (property.Name)
            {
                case "type":
                    break;
                case "enabled":
                    // No hook fires from this setter: the new component is neither woken nor
                    // attached, so its running state stays false.
                    component.Enabled = (bool)context.ReadValue(property.Value, typeof(bool))!;
                    break;
                case "fields":
                    // An explicit null is rejected as well; a component without values leaves the
                    // key out.
                    if (property.Value.ValueKind != JsonValueKind.Object)
                    {
                        throw context.Bad(property.Value, "an object of field values");
                    }

                    fields = property.Value;
                    hasFields = true;
                    break;
                default:
                    throw new InvalidDataException($"{context.FileName}: {location}: unknown key '{property.Name}'.");
            }
        }

        owner.AddComponentDetached(component);
        // An empty "fields" object is still queued and so reaches a registered Reader, whereas a
        // missing key means the Reader isn't called for this component.
        if (hasFields)
        {
            pending.Add((component, registration, fields, location));
        }
    }

    /// <summary>
    /// Uses the run-time type, which may be a subclass of the registered one, so members are looked
    /// up on what the factory really made.
    /// </summary>
    private static void ReadFields(SceneComponent component, JsonElement fields, SceneFileContext context) =>
        AuthoredData.ReadMembers(component, component.GetType(), fields, context, "field");
}
