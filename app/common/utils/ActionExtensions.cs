using Tolvane.Engine;

namespace Tolvane.App.Common.Utils;

/// <summary>Calls of multicast callbacks that one failing subscriber cannot cut short.</summary>
public static class ActionExtensions
{
    /// <summary>
    /// Calls every subscriber of <paramref name="action"/> in order with <paramref name="value"/>; a subscriber that
    /// throws is written to the engine's exception log and the next one is still called. A null action does nothing.
    /// Allocates the subscriber list when there is more than one.
    /// </summary>
    public static void InvokeSafe<T>(this Action<T>? action, T value)
    {
        if (action is null)
        {
            return;
        }

        Delegate[] subscribers = action.GetInvocationList();
        for (int i = 0; i < subscribers.Length; i++)
        {
            try
            {
                ((Action<T>)subscribers[i])(value);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}
