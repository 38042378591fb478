namespace Tolvane.App.Profile;

/// <summary>The player's profile: name and experience, kept across runs.</summary>
public interface IMetaData
{
    /// <summary>The player's name; a write is saved at once.</summary>
    string PlayerName { get; set; }

    /// <summary>The player's experience; a write is saved at once.</summary>
    int PlayerExp { get; set; }
}
