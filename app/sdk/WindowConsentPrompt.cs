using Tolvane.Client.UI;
using Tolvane.Engine;

namespace Tolvane.App.Sdk;

/// <summary>
/// The consent dialog of the publisher SDK's desktop stand-in: the agreement file, read from the shipped assets, in a
/// window of the window framework with Accept and Decline. The player's press is polled once per frame (this is a
/// per-frame service) and answered once; the window hides itself then. Main thread.
/// </summary>
public sealed class WindowConsentPrompt : IConsentPrompt, IUpdatable
{
    private readonly Resources _resources;
    private IWindowsStack? _windows;
    private IConsentWindow? _window;
    private Action<bool>? _answer;

    /// <summary>A prompt that reads agreements from <paramref name="resources"/>; it asks once <see cref="Attach"/> gave it the windows.</summary>
    public WindowConsentPrompt(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _resources = resources;
    }

    /// <summary>The window of the last question, once asked.</summary>
    public IConsentWindow? Window => _window;

    /// <summary>Whether a question waits for the player's answer.</summary>
    public bool IsAsking => _answer is not null;

    /// <summary>Gives the prompt the windows it shows the agreement in (they are made after the publisher SDK).</summary>
    public void Attach(IWindowsStack windows)
    {
        ArgumentNullException.ThrowIfNull(windows);
        _windows = windows;
    }

    /// <summary>
    /// Shows the agreement at <paramref name="agreementPath"/> (relative to the shipped assets). Throws when there are
    /// no windows yet, the file is missing or holds no text, or no consent window can be made: the SDK then answers
    /// with its error, as when its dialog fails.
    /// </summary>
    public void Ask(string agreementPath, Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(agreementPath);
        ArgumentNullException.ThrowIfNull(answer);
        IWindowsStack windows = _windows ?? throw new InvalidOperationException("The consent prompt was asked before it had windows to ask in.");
        AgreementDocument agreement = AgreementDocument.Parse(_resources.ReadText(agreementPath));
        IConsentWindow window = windows.GetWindow<IConsentWindow>() ?? throw new InvalidOperationException("No consent window could be made.");
        window.SetAgreement(agreement.Title, agreement.Text);
        _window = window;
        _answer = answer;
        windows.ShowWindow(window);
        Log.Info("[VexaService] The data-protection agreement is shown; waiting for the player's answer.");
    }

    /// <inheritdoc />
    public void Update(float deltaTime)
    {
        if (_answer is null || _window is null)
        {
            return;
        }

        bool accepted = _window.Accept.TryGet();
        if (!accepted && !_window.Decline.TryGet())
        {
            return;
        }

        Action<bool> answer = _answer;
        _answer = null;
        _window.Hide();
        Log.Info(accepted ? "[VexaService] The player accepted the data-protection agreement." : "[VexaService] The player declined the data-protection agreement.");
        answer(accepted);
    }

    /// <inheritdoc />
    public void LateUpdate(float deltaTime)
    {
    }

    /// <inheritdoc />
    public void OnQuit()
    {
    }

    /// <inheritdoc />
    public void OnPause(bool paused)
    {
    }
}
