using Tolvane.App.Sdk;
using Tolvane.Client.UI;

namespace Tolvane.App.States;

/// <summary>The help desk as the settings side bar uses it.</summary>
internal sealed class SupportDeskView(IZendeskWrapper zendeskWrapper) : ISupportDesk
{
    public void OpenSupportWindow() => zendeskWrapper.OpenSupportWindow();
}
