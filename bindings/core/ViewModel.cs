using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// A view model that lives on a scene object and owns its table. The table is bound when the component wakes (after
/// the scene load or the clone that made it) and torn down when the component is destroyed. A clone gets its own copy
/// of the table as authored in the original's current values, never the original's table itself.
/// </summary>
public sealed class ViewModel : ViewModelBase, ILockableViewModel
{
    [Authored]
    private Table _table = new();

    /// <inheritdoc />
    public override ISchema Schema => _table.Schema;

    internal Table Table => _table;

    /// <inheritdoc />
    public override IReactive? LookupProperty(ref PropertyKey key) => _table.LookupProperty(ref key);

    /// <inheritdoc />
    public IDisposable Lock() => _table.Lock();

    /// <summary>Gives the component its authored table; only before it wakes (template building, scene data).</summary>
    internal void SetTable(Table table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (_table.Owner is not null)
        {
            throw new InvalidOperationException("The view model's table is already bound.");
        }

        _table = table;
    }

    /// <inheritdoc />
    protected override void OnWake() => _table.SetOwner(this, "_table");

    /// <inheritdoc />
    protected override void OnDestroyed() => _table.Clear();

    /// <inheritdoc />
    protected override void CopyFrom(SceneComponent source, CloneMap map)
    {
        base.CopyFrom(source, map);
        _table = TableCopy.Of(((ViewModel)source)._table);
    }
}
