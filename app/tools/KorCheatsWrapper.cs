using Tolvane.App.Logging;
using Tolvane.App.Sdk;
using Tolvane.Engine;

namespace Tolvane.App.Tools;

/// <summary>
/// The hook a cheat tool would use to reach the app's services. It keeps them for the tool and applies nothing in
/// this build; the composition root does not create it.
/// </summary>
public sealed class KorCheatsWrapper
{
    public KorCheatsWrapper(SceneObject root, ITalloWrapper talloWrapper, ILogProvider logProvider, IVexaService vexaService,
        ICrashlyticsWrapper crashlyticsWrapper, IZendeskWrapper zendeskWrapper, ISurveyMonkeyWrapper surveyMonkeyWrapper,
        IBuildInfoProvider buildInfoProvider)
    {
        ArgumentNullException.ThrowIfNull(root);
        TalloWrapper = talloWrapper;
        LogProvider = logProvider;
        VexaService = vexaService;
        CrashlyticsWrapper = crashlyticsWrapper;
        ZendeskWrapper = zendeskWrapper;
        SurveyMonkeyWrapper = surveyMonkeyWrapper;
        BuildInfoProvider = buildInfoProvider;
    }

    public ITalloWrapper TalloWrapper { get; }

    public ILogProvider LogProvider { get; }

    public IVexaService VexaService { get; }

    public ICrashlyticsWrapper CrashlyticsWrapper { get; }

    public IZendeskWrapper ZendeskWrapper { get; }

    public ISurveyMonkeyWrapper SurveyMonkeyWrapper { get; }

    public IBuildInfoProvider BuildInfoProvider { get; }

    /// <summary>Applies the cheat tool's settings under <paramref name="root"/>: nothing in this build.</summary>
    public void ApplyKorCheats(SceneObject root)
    {
    }
}
