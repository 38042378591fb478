using System.Text.Json;

namespace Tolvane.Engine;

/// <summary>
/// Sets a component's fields from the "fields" object of its scene-file entry. Called after every object and
/// component of the file exists, so references can be resolved through <paramref name="context"/>. Throw
/// <see cref="InvalidDataException"/> for bad values: the load fails with that message.
/// </summary>
public delegate void ComponentFieldReader(SceneComponent component, JsonElement fields, SceneFileContext context);
