using System.Diagnostics.CodeAnalysis;

namespace Tolvane.Simulation.Settings;

/// <summary>Holds the game-settings document in force and hands out its settings wrapper.</summary>
public interface IGameSettingsProvider
{
    /// <summary>The settings in force; null until a document has been accepted.</summary>
    IGameSettingsWrapper? GameSettingsWrapper { get; }

    /// <summary>
    /// Checks <paramref name="gameSettings"/> and, when it is usable, makes a new wrapper over it
    /// (preset for experience 0) the one in force. A refused document logs one error per problem
    /// and leaves the settings in force unchanged. Returns whether the document was accepted.
    /// </summary>
    [MemberNotNullWhen(true, nameof(GameSettingsWrapper))]
    bool SetSettings(GameSettings gameSettings);
}
