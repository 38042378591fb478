using Tolvane.Engine;

namespace Tolvane.App.Profile;

/// <summary>A stored 32-bit integer.</summary>
public sealed class PrefsIntProperty(Preferences preferences, string key, int defaultValue)
    : PrefsProperty<int>(preferences, key, defaultValue)
{
    /// <inheritdoc />
    protected override int Load() => Preferences.GetInt(Key);

    /// <inheritdoc />
    protected override void Store(int value) => Preferences.SetInt(Key, value);
}
