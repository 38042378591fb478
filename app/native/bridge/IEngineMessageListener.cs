namespace Tolvane.App.Native.Bridge;

/// <summary>What the game implements for the phone side's "EngineMessageListener": named messages with a text payload.</summary>
public interface IEngineMessageListener
{
    /// <summary>Called on a phone-side thread for every message; must not throw.</summary>
    void OnMessage(string? message, string? data);
}
