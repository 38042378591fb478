using Tolvane.Engine;

namespace Tolvane.App.Profile;

/// <summary>A stored flag, kept as the integer 1 (true) or 0 (false); any stored integer but 1 reads false.</summary>
public sealed class PrefsBoolProperty(Preferences preferences, string key, bool defaultValue)
    : PrefsProperty<bool>(preferences, key, defaultValue)
{
    /// <inheritdoc />
    protected override bool Load() => Preferences.GetInt(Key) == 1;

    /// <inheritdoc />
    protected override void Store(bool value) => Preferences.SetInt(Key, value ? 1 : 0);
}
