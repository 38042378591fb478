namespace Tolvane.App.Sdk;

/// <summary>The custom fields of a support request, by the help-desk account's field ids.</summary>
public sealed class ZendeskCustomFieldsData
{
    private readonly Dictionary<long, object?> _fields = [];
    private readonly SdkSettings _settings;

    /// <summary>Fields under the ids of <paramref name="settings"/>.</summary>
    public ZendeskCustomFieldsData(SdkSettings settings) => _settings = settings ?? throw new ArgumentNullException(nameof(settings));

    /// <summary>The app's version text.</summary>
    public string GameVersion
    {
        set => _fields[_settings.HelpDeskGameVersionFieldId] = value;
    }

    /// <summary>The device metadata lines.</summary>
    public string Metadata
    {
        set => _fields[_settings.HelpDeskMetadataFieldId] = value;
    }

    /// <summary>The running platform's name.</summary>
    public string Platform
    {
        set => _fields[_settings.HelpDeskPlatformFieldId] = value;
    }

    /// <summary>The dictionary itself.</summary>
    public Dictionary<long, object?> ToDictionary() => _fields;
}
