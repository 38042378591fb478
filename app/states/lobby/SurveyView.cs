using Tolvane.App.Sdk;
using Tolvane.Client.UI;

namespace Tolvane.App.States;

/// <summary>The survey as the lobby uses it.</summary>
internal sealed class SurveyView(ISurveyMonkeyWrapper surveyMonkeyWrapper) : ISurvey
{
    public string Hash => surveyMonkeyWrapper.Hash;

    public void Show() => surveyMonkeyWrapper.Show();
}
