namespace Tolvane.App.Sdk;

/// <summary>The analytics SDK's two tokens; <see cref="Token"/> is the one of the build.</summary>
public sealed class TalloSettings
{
    /// <summary>The tokens of <paramref name="settings"/>.</summary>
    public TalloSettings(SdkSettings settings, bool isReleaseBuild)
    {
        ArgumentNullException.ThrowIfNull(settings);
        UniversalMobileDevelopmentToken = settings.TalloDevelopmentToken;
        UniversalMobileProductionToken = settings.TalloProductionToken;
        IsReleaseBuild = isReleaseBuild;
    }

    /// <summary>The development token.</summary>
    public string UniversalMobileDevelopmentToken { get; }

    /// <summary>The production token.</summary>
    public string UniversalMobileProductionToken { get; }

    /// <summary>Whether this is a release build.</summary>
    public bool IsReleaseBuild { get; }

    /// <summary>The production token in a release build, else the development token.</summary>
    public string Token => IsReleaseBuild ? UniversalMobileProductionToken : UniversalMobileDevelopmentToken;

    /// <inheritdoc />
    public override string ToString() => "Analytics SDK tokens";
}
