using System.Diagnostics.CodeAnalysis;
using Tolvane.Engine;

namespace Tolvane.Simulation.Settings;

/// <summary>The holder of the settings in force; see <see cref="IGameSettingsProvider"/>.</summary>
public sealed class GameSettingsProvider : IGameSettingsProvider
{
    /// <inheritdoc />
    public IGameSettingsWrapper? GameSettingsWrapper { get; private set; }

    /// <inheritdoc />
    [MemberNotNullWhen(true, nameof(GameSettingsWrapper))]
    public bool SetSettings(GameSettings gameSettings)
    {
        ArgumentNullException.ThrowIfNull(gameSettings);
        IReadOnlyList<string> problems = GameSettingsValidator.Validate(gameSettings);
        if (problems.Count > 0)
        {
            foreach (string problem in problems)
            {
                Log.Error("[GameSettingsProvider] Game settings refused: " + problem);
            }

            return false;
        }

        GameSettingsWrapper = new GameSettingsWrapper(gameSettings);
        return true;
    }
}
