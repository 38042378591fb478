namespace Wirelace;

/// <summary>
/// The authoring path of a <see cref="Table"/>: declarations with their values, from which the typed value arrays are
/// made in step with the declarations. Used by the asset reader and by code where a builder reads better than data.
/// <see cref="Build"/> refuses, with <see cref="InvalidDataException"/>, a collection naming a prototype that does not
/// exist and an item whose declarations differ from its prototype's.
/// </summary>
public sealed class TableBuilder
{
    private readonly List<RecordBuilder> _schemas = new();

    /// <summary>The root record: the view model's own properties.</summary>
    public RecordBuilder Root { get; } = new();

    /// <summary>Fills the root record; returns the builder.</summary>
    public TableBuilder WithRoot(Action<RecordBuilder> fill)
    {
        ArgumentNullException.ThrowIfNull(fill);
        fill(Root);
        return this;
    }

    /// <summary>Adds an item prototype, numbered in order of addition from 0; returns the builder.</summary>
    public TableBuilder AddSchema(Action<RecordBuilder> fill)
    {
        ArgumentNullException.ThrowIfNull(fill);
        var schema = new RecordBuilder();
        fill(schema);
        _schemas.Add(schema);
        return this;
    }

    /// <summary>Makes the (unbound) table. Item records take slots in the order they appear, an item before its own items.</summary>
    public Table Build()
    {
        var data = new List<TableNode?>();
        TableNode root = BuildRecord(Root, data, "root");
        var schemas = new TableNode[_schemas.Count];
        for (int i = 0; i < schemas.Length; i++)
        {
            schemas[i] = BuildRecord(_schemas[i], data, $"schemas[{i}]");
        }

        return new Table(root, schemas, data);
    }

    internal TableBuilder AddSchema(RecordBuilder schema)
    {
        _schemas.Add(schema);
        return this;
    }

    private TableNode BuildRecord(RecordBuilder record, List<TableNode?> data, string where)
    {
        IReadOnlyList<RecordBuilder.Declaration> declarations = record.Declarations;
        var properties = new TableNode.PropertyKeyInternal[declarations.Count];
        var booleans = new List<TableNode.BooleanValue>();
        var integers = new List<TableNode.IntegerValue>();
        var floats = new List<TableNode.FloatValue>();
        var strings = new List<TableNode.StringValue>();
        var collections = new List<TableNode.Collection>();
        for (int i = 0; i < declarations.Count; i++)
        {
            RecordBuilder.Declaration declaration = declarations[i];
            properties[i] = new TableNode.PropertyKeyInternal(declaration.Path, declaration.Kind);
            switch (declaration.Kind)
            {
                case PropertyType.Boolean:
                    booleans.Add(new TableNode.BooleanValue { _value = (bool)declaration.Value! });
                    break;
                case PropertyType.Integer:
                    integers.Add(new TableNode.IntegerValue { _value = (int)declaration.Value! });
                    break;
                case PropertyType.Float:
                    floats.Add(new TableNode.FloatValue { _value = (float)declaration.Value! });
                    break;
                case PropertyType.String:
                    strings.Add(new TableNode.StringValue { _value = (string)declaration.Value! });
                    break;
                case PropertyType.Collection:
                    collections.Add(BuildCollection(declaration, data, where));
                    break;
            }
        }

        return new TableNode(properties, booleans.ToArray(), integers.ToArray(), floats.ToArray(), strings.ToArray(), collections.ToArray());
    }

    private TableNode.Collection BuildCollection(RecordBuilder.Declaration declaration, List<TableNode?> data, string where)
    {
        if ((uint)declaration.SchemaIndex >= (uint)_schemas.Count)
        {
            throw new InvalidDataException($"{where}: the collection '{declaration.Path}' names item prototype {declaration.SchemaIndex}, but the table has {_schemas.Count}.");
        }

        RecordBuilder prototype = _schemas[declaration.SchemaIndex];
        List<RecordBuilder> items = declaration.Items ?? new List<RecordBuilder>();
        var slots = new List<int>(items.Count);
        for (int k = 0; k < items.Count; k++)
        {
            if (!prototype.HasSameShape(items[k]))
            {
                throw new InvalidDataException($"{where}: item {k} of the collection '{declaration.Path}' does not declare the properties of item prototype {declaration.SchemaIndex}.");
            }

            int slot = data.Count;
            data.Add(null);
            data[slot] = BuildRecord(items[k], data, $"{where}/{declaration.Path}[{k}]");
            slots.Add(slot);
        }

        return new TableNode.Collection(declaration.SchemaIndex, slots);
    }
}
