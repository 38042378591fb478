using Tolvane.App.Profile;
using Tolvane.Client.UI;

namespace Tolvane.App.States;

/// <summary>The stored profile as the lobby windows see it.</summary>
internal sealed class ProfileView(IMetaData metaData) : IPlayerProfile
{
    public string PlayerName
    {
        get => metaData.PlayerName;
        set => metaData.PlayerName = value;
    }

    public int PlayerExp => metaData.PlayerExp;
}
