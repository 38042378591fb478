namespace Tolvane.App.Sdk;

/// <summary>The in-game survey.</summary>
public interface ISurveyMonkeyWrapper
{
    /// <summary>The survey id of the game settings in force; empty when there is none.</summary>
    string Hash { get; }

    /// <summary>Shows the survey; its outcome is logged.</summary>
    void Show();
}
