using Tolvane.Engine;

namespace Tolvane.App.Profile;

/// <summary>
/// One key of the stored preferences with its default. Reading a key that is not stored yet stores the default and
/// saves, so a value once read stays fixed for later runs; every write is saved at once. Main thread only.
/// </summary>
public abstract class PrefsProperty<T>
{
    /// <summary>A property of <paramref name="key"/> in <paramref name="preferences"/> with <paramref name="defaultValue"/>.</summary>
    protected PrefsProperty(Preferences preferences, string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentException.ThrowIfNullOrEmpty(key);
        Preferences = preferences;
        Key = key;
        DefaultValue = defaultValue;
    }

    /// <summary>The stored key.</summary>
    public string Key { get; }

    /// <summary>The value stored by the first read of a missing key.</summary>
    public T DefaultValue { get; }

    /// <summary>The stored value; the first read of a missing key stores and saves the default. A write is saved at once.</summary>
    public virtual T Value
    {
        get
        {
            if (!Preferences.HasKey(Key))
            {
                Store(DefaultValue);
                Preferences.Save();
            }

            return Load();
        }

        set
        {
            Store(value);
            Preferences.Save();
        }
    }

    /// <summary>The store the key lives in.</summary>
    protected Preferences Preferences { get; }

    /// <summary>Reads the stored value of <see cref="Key"/> (present).</summary>
    protected abstract T Load();

    /// <summary>Stores <paramref name="value"/> under <see cref="Key"/> without saving.</summary>
    protected abstract void Store(T value);
}
