namespace Tolvane.App.Sdk;

/// <summary>Asks the player to accept the data-protection agreement.</summary>
public interface IConsentPrompt
{
    /// <summary>
    /// Shows the agreement at <paramref name="agreementPath"/> and calls <paramref name="answer"/> once with the
    /// player's answer (true accepts), on any thread.
    /// </summary>
    void Ask(string agreementPath, Action<bool> answer);
}
