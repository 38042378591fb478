using Tolvane.Engine;

namespace Tolvane.App.Profile;

/// <summary>A stored string.</summary>
public sealed class PrefsStringProperty(Preferences preferences, string key, string defaultValue)
    : PrefsProperty<string>(preferences, key, defaultValue)
{
    /// <inheritdoc />
    protected override string Load() => Preferences.GetString(Key);

    /// <inheritdoc />
    protected override void Store(string value) => Preferences.SetString(Key, value);
}
