using System.Text.Json.Serialization;
using Tolvane.Engine.Assets;

namespace Wirelace;

/// <summary>
/// The view-model asset of a window, loaded from <c>assets/viewmodels/</c>. The template is bound when loaded; every
/// window works on its own engine copy (<see cref="Asset.Copy{T}"/>), bound when made and torn down when destroyed, so
/// a window's subscriptions never reach the template or another window. Bindings reach it through a proxy.
/// </summary>
public sealed class PersistentViewModel : Asset, ILockableViewModel, ISerializationCallbacks
{
    [JsonInclude]
    [JsonPropertyName("table")]
    private Table _table = new();

    /// <summary>Makes an empty asset (the engine fills it when it loads or copies one).</summary>
    public PersistentViewModel()
    {
    }

    internal PersistentViewModel(Table table) => _table = table;

    /// <summary>The root record of the table.</summary>
    [JsonIgnore]
    public ISchema Schema => _table.Schema;

    internal Table Table => _table;

    /// <inheritdoc />
    public IReactive? LookupProperty(ref PropertyKey key) => _table.LookupProperty(ref key);

    /// <inheritdoc />
    public IDisposable Lock() => _table.Lock();

    void ISerializationCallbacks.BeforeSerialization()
    {
    }

    void ISerializationCallbacks.AfterDeserialization() => _table.SetOwner(this, "_table");

    /// <inheritdoc />
    protected override void OnDisabled() => _table.Clear();
}
