namespace Wirelace;

/// <summary>
/// The declarations of one table record, with their authored values, in declaration order (see <see cref="TableBuilder"/>).
/// Refuses an empty path and a path declared twice in the record with <see cref="InvalidDataException"/>.
/// </summary>
public sealed class RecordBuilder
{
    private readonly List<Declaration> _declarations = new();

    internal IReadOnlyList<Declaration> Declarations => _declarations;

    /// <summary>Declares an event.</summary>
    public RecordBuilder Event(string path) => Add(new Declaration(path, PropertyType.Event, null, 0, null));

    /// <summary>Declares a boolean holding <paramref name="value"/>.</summary>
    public RecordBuilder Boolean(string path, bool value = false) => Add(new Declaration(path, PropertyType.Boolean, value, 0, null));

    /// <summary>Declares an integer holding <paramref name="value"/>.</summary>
    public RecordBuilder Integer(string path, int value = 0) => Add(new Declaration(path, PropertyType.Integer, value, 0, null));

    /// <summary>Declares a float holding <paramref name="value"/>.</summary>
    public RecordBuilder Float(string path, float value = 0f) => Add(new Declaration(path, PropertyType.Float, value, 0, null));

    /// <summary>Declares a text holding <paramref name="value"/> (null is the empty text).</summary>
    public RecordBuilder String(string path, string? value = "") => Add(new Declaration(path, PropertyType.String, value ?? string.Empty, 0, null));

    /// <summary>
    /// Declares a collection of items of prototype <paramref name="schemaIndex"/>, holding one item per entry of
    /// <paramref name="items"/>; each item is a record that must declare exactly what the prototype declares.
    /// </summary>
    public RecordBuilder Collection(string path, int schemaIndex, params Action<RecordBuilder>[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var records = new List<RecordBuilder>(items.Length);
        foreach (Action<RecordBuilder> fill in items)
        {
            var item = new RecordBuilder();
            fill(item);
            records.Add(item);
        }

        return Collection(path, schemaIndex, records);
    }

    internal RecordBuilder Collection(string path, int schemaIndex, List<RecordBuilder> items) =>
        Add(new Declaration(path, PropertyType.Collection, null, schemaIndex, items));

    /// <summary>Whether <paramref name="other"/> declares the same paths with the same kinds in the same order.</summary>
    internal bool HasSameShape(RecordBuilder other)
    {
        if (other._declarations.Count != _declarations.Count)
        {
            return false;
        }

        for (int i = 0; i < _declarations.Count; i++)
        {
            if (_declarations[i].Kind != other._declarations[i].Kind || !string.Equals(_declarations[i].Path, other._declarations[i].Path, StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    private RecordBuilder Add(Declaration declaration)
    {
        if (string.IsNullOrEmpty(declaration.Path))
        {
            throw new InvalidDataException("A property path must not be empty.");
        }

        if (!Enum.IsDefined(declaration.Kind))
        {
            throw new InvalidDataException($"The property '{declaration.Path}' has the unknown kind {(int)declaration.Kind}.");
        }

        foreach (Declaration existing in _declarations)
        {
            if (string.Equals(existing.Path, declaration.Path, StringComparison.Ordinal))
            {
                throw new InvalidDataException($"The property path '{declaration.Path}' is declared twice in one record.");
            }
        }

        _declarations.Add(declaration);
        return this;
    }

    internal readonly record struct Declaration(string Path, PropertyType Kind, object? Value, int SchemaIndex, List<RecordBuilder>? Items);
}
