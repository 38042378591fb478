using Tolvane.Engine;
using Wirelace;

namespace Tolvane.Client.UI;

/// <summary>The root of "consentwindow.prefab".</summary>
public sealed class ConsentWidget : SceneComponent
{
}

/// <summary>The data-protection agreement with its two answers, as the desktop stand-in of the publisher's consent module shows it.</summary>
public interface IConsentWindow : IExtendedWindow
{
    UIMessage Accept { get; }

    UIMessage Decline { get; }

    /// <summary>Shows the agreement's title and its text (plain paragraphs, bold tags allowed).</summary>
    void SetAgreement(string title, string text);
}

public sealed class ConsentWindow : ViewModelWindow<ConsentWidget>, IConsentWindow
{
    public const string TitlePath = "consent-window/title";
    public const string TextPath = "consent-window/text";
    public const string AcceptEvent = "consent-window/event/accept";
    public const string DeclineEvent = "consent-window/event/decline";

    private readonly IMutableProperty<string> _title;
    private readonly IMutableProperty<string> _text;

    public ConsentWindow(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, PersistentViewModel? viewModel, string windowId, IReadOnlyList<string> resourceIds)
        : base(prefabsProvider, uiRootProvider, viewModel, windowId, resourceIds)
    {
        _title = RequireString(TitlePath);
        _text = RequireString(TextPath);
        Accept = MessageOn(AcceptEvent);
        Decline = MessageOn(DeclineEvent);
    }

    public UIMessage Accept { get; }

    public UIMessage Decline { get; }

    public void SetAgreement(string title, string text)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(text);
        _title.Value = title;
        _text.Value = text;
    }
}
