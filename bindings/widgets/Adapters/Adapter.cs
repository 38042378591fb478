using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// A view model that offers one derived property, computed from other bound properties, under its own name (the alias,
/// "Result" when empty) and result kind. Enabling subscribes the sources, recomputes and notifies once; a source notice
/// notifies only when the offered value changed; disabling releases the sources and keeps the value and the
/// subscribers. Its dispatcher comes from the shared pool and goes back when the component is destroyed.
/// </summary>
public abstract class Adapter : ViewModelBase, IReactive, ISubscriber, ISchema
{
    private const string DefaultAlias = "Result";

    private readonly PropertyType _resultType;
    private readonly DisposableCollection _lifetime = new(0);
    private Dispatcher? _dispatcher;

    [Authored]
    private string? _alias = DefaultAlias;

    // A copy of the result kind kept with the authored data, so tools reading it can show what the adapter offers.
    [Authored]
    private PropertyType _type;

    private PropertyKey _key;

    /// <summary>Makes an adapter offering a property of kind <paramref name="resultType"/>.</summary>
    protected Adapter(PropertyType resultType)
    {
        _resultType = resultType;
        _type = resultType;
    }

    /// <summary>The name the result is offered under ("Result" when empty).</summary>
    public string? Alias
    {
        get => _alias;
        set
        {
            _alias = value;
            _key = default;
        }
    }

    /// <summary>The kind of the offered property.</summary>
    public PropertyType ResultType => _resultType;

    /// <summary>The adapter itself: it declares its one offered property.</summary>
    public override ISchema Schema => this;

    /// <summary>The key of the offered property, made on first use.</summary>
    protected PropertyKey Key
    {
        get
        {
            if (_key.Id.IsEmpty)
            {
                _key = new PropertyKey(new NameId(string.IsNullOrEmpty(_alias) ? DefaultAlias : _alias), _resultType);
            }

            return _key;
        }
    }

    /// <summary>The source subscriptions.</summary>
    protected ILifetime Lifetime => _lifetime;

    private Dispatcher Dispatcher => _dispatcher ??= DispatchersPool.Shared.Retain();

    /// <summary>The adapter itself for its own key; null for any other.</summary>
    public override IReactive? LookupProperty(ref PropertyKey key) => key == Key ? this : null;

    /// <inheritdoc />
    public IDisposable Subscribe(ISubscriber subscriber) => Dispatcher.Subscribe(subscriber);

    /// <summary>A source changed: recompute, and notify when the offered value changed.</summary>
    public void OnChanged()
    {
        if (CheckChanges())
        {
            _dispatcher?.Dispatch();
        }
    }

    /// <inheritdoc />
    public void GetProperties(List<PropertyKey> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        properties.Add(Key);
    }

    /// <inheritdoc />
    public ISchema? GetNestedSchema(ref PropertyKey key) => GetNestedSchema(key);

    /// <summary>The item schema of the offered collection for its key; null for property adapters.</summary>
    protected virtual ISchema? GetNestedSchema(PropertyKey key) => null;

    /// <summary>Subscribes the adapter to its sources (through <see cref="SubscribeTo"/>).</summary>
    protected abstract void Bind();

    /// <summary>Recomputes the offered value; true when it changed.</summary>
    protected abstract bool CheckChanges();

    /// <summary>Subscribes the adapter to <paramref name="reactive"/> until disabled; nothing for null.</summary>
    protected void SubscribeTo(IReactive? reactive) => _lifetime.Retain(reactive, this);

    /// <summary>Keeps <paramref name="handle"/> until disabled.</summary>
    protected void Retain(IDisposable? handle) => _lifetime.Retain(handle);

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        Bind();
        CheckChanges();
        Dispatcher.Dispatch();
    }

    /// <inheritdoc />
    protected override void OnDisabled() => _lifetime.Release();

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_dispatcher is not null)
        {
            DispatchersPool.Shared.Release(_dispatcher, this);
            _dispatcher = null;
        }
    }
}
