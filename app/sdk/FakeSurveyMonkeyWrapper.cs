namespace Tolvane.App.Sdk;

/// <summary>The survey wrapper that needs no survey: an empty id, <see cref="Show"/> does nothing.</summary>
public sealed class FakeSurveyMonkeyWrapper : ISurveyMonkeyWrapper
{
    /// <inheritdoc />
    public string Hash => string.Empty;

    /// <inheritdoc />
    public void Show()
    {
    }
}
