using Tolvane.Engine;
using Tolvane.Simulation.Shell;

namespace Tolvane.App.Profile;

/// <summary>
/// The player's profile in the stored preferences: "PlayerName" (a random nickname drawn when the profile is made,
/// fixed by its first read on a device that has none) and "PlayerExp" (0 until experience is added). Main thread only.
/// </summary>
public sealed class MetaData : IMetaData
{
    private readonly PrefsStringProperty _prefsPlayerNameString;
    private readonly PrefsIntProperty _prefsPlayerExp;

    /// <summary>The profile kept in <paramref name="preferences"/>.</summary>
    public MetaData(Preferences preferences)
    {
        _prefsPlayerNameString = new PrefsStringProperty(preferences, PrefPropertyKeys.PlayerNamePropertyKey, NickNameGenerator.GetRandomName());
        _prefsPlayerExp = new PrefsIntProperty(preferences, PrefPropertyKeys.PlayerExpPropertyKey, 0);
    }

    /// <inheritdoc />
    public string PlayerName
    {
        get => _prefsPlayerNameString.Value;
        set => _prefsPlayerNameString.Value = value;
    }

    /// <inheritdoc />
    /// <remarks>Never below 0: a negative stored value (written before experience was held in range) reads as 0, and a negative one is stored as 0.</remarks>
    public int PlayerExp
    {
        get => Math.Max(0, _prefsPlayerExp.Value);
        set => _prefsPlayerExp.Value = Math.Max(0, value);
    }
}
