using Tolvane.Engine;

namespace Tolvane.App.Profile;

/// <summary>
/// A stored enumeration value, kept as its name. A read of a missing key gives the default without storing it. A
/// stored text that is not exactly the name of a value of <typeparamref name="T"/> (numbers included) reads as the
/// default: the default's name is stored in its place, unsaved, and an error is logged.
/// </summary>
public sealed class PrefsEnumProperty<T>(Preferences preferences, string key, T defaultValue)
    : PrefsProperty<T>(preferences, key, defaultValue)
    where T : struct, Enum
{
    /// <inheritdoc />
    public override T Value
    {
        get
        {
            string text = Preferences.HasKey(Key) ? Preferences.GetString(Key) : DefaultValue.ToString();
            if (Enum.IsDefined(typeof(T), text))
            {
                return Enum.Parse<T>(text);
            }

            var error = new ArgumentException($"Requested value '{text}' is not a name of {typeof(T).Name}.", nameof(text));
            Store(DefaultValue);
            Log.Error("in prefs was wrong value on key " + Key + error);
            return DefaultValue;
        }

        set => base.Value = value;
    }

    /// <inheritdoc />
    protected override T Load() => Enum.Parse<T>(Preferences.GetString(Key));

    /// <inheritdoc />
    protected override void Store(T value) => Preferences.SetString(Key, value.ToString());
}
