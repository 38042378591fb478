namespace Tolvane.Client.UI;

/// <summary>Windows obtained and shown by interface; every window goes when <see cref="DisposeAll"/> runs.</summary>
public interface IWindowsStack : IUpdatable
{
    /// <summary>No window is loading.</summary>
    bool IsReady { get; }

    /// <summary>
    /// The first created window of <typeparamref name="T"/>, unless <paramref name="forceCreating"/>; otherwise (or
    /// when there is none) a new one, queued for loading. Null when the factory knows no such window.
    /// </summary>
    T? GetWindow<T>(bool forceCreating = false)
        where T : class, IExtendedWindow;

    /// <summary>Shows <paramref name="window"/> at <paramref name="layer"/> (-1: the next running number), once it is loaded.</summary>
    void ShowWindow(IExtendedWindow window, int layer = -1);

    void DisposeAll();
}
