namespace Tolvane.App.Sdk;

/// <summary>The custom fields of a support request, by the help-desk account's field ids.</summary>
public sealed class ZendeskCustomFieldsData
{
    public const long GameVersionFieldId = 360002518979;
    public const long MetadataFieldId = 360002520580;
    public const long PlatformFieldId = 360002520900;

    private readonly Dictionary<long, object?> _fields = [];

    /// <summary>The app's version text.</summary>
    public string GameVersion
    {
        set => _fields[GameVersionFieldId] = value;
    }

    /// <summary>The device metadata lines.</summary>
    public string Metadata
    {
        set => _fields[MetadataFieldId] = value;
    }

    /// <summary>The running platform's name.</summary>
    public string Platform
    {
        set => _fields[PlatformFieldId] = value;
    }

    /// <summary>The dictionary itself.</summary>
    public Dictionary<long, object?> ToDictionary() => _fields;
}
