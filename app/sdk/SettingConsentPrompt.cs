namespace Tolvane.App.Sdk;

/// <summary>Where there is no window to ask in: answers at once with the configured answer.</summary>
public sealed class SettingConsentPrompt : IConsentPrompt
{
    private readonly bool _answer;

    /// <summary>A prompt that always answers <paramref name="answer"/>.</summary>
    public SettingConsentPrompt(bool answer) => _answer = answer;

    /// <inheritdoc />
    public void Ask(string agreementPath, Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        answer(_answer);
    }
}
