namespace Tolvane.Client.UI;

/// <summary>A window as the windows stack sees it.</summary>
public interface IWindow
{
    /// <summary>The template is instantiated (or known to be missing) and the window can be shown.</summary>
    bool IsReady { get; }

    bool IsShown { get; }

    /// <summary>The sibling index the window takes under the windows root when shown.</summary>
    int Layer { get; set; }

    void Show();

    void Hide();

    /// <summary>Releases the window's subscriptions and destroys its objects.</summary>
    void Dispose();

    /// <summary>Polled once per frame while loading: instantiates the template once its lookup completed.</summary>
    void WaitAsyncLoadingComplete();
}

/// <summary>The base of every game window interface; controllers hold windows by such interfaces.</summary>
public interface IExtendedWindow
{
    void Hide();
}
