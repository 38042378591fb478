namespace Tolvane.App.Profile;

/// <summary>The keys of the player profile in the stored preferences.</summary>
public static class PrefPropertyKeys
{
    public static readonly string PlayerNamePropertyKey = "PlayerName";

    public static readonly string PlayerExpPropertyKey = "PlayerExp";
}
