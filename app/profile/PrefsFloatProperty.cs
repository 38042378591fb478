using Tolvane.Engine;

namespace Tolvane.App.Profile;

/// <summary>A stored float.</summary>
public sealed class PrefsFloatProperty(Preferences preferences, string key, float defaultValue)
    : PrefsProperty<float>(preferences, key, defaultValue)
{
    /// <inheritdoc />
    protected override float Load() => Preferences.GetFloat(Key);

    /// <inheritdoc />
    protected override void Store(float value) => Preferences.SetFloat(Key, value);
}
