using System.Diagnostics.CodeAnalysis;
using Tolvane.Engine;

namespace Tolvane.Simulation.Settings;

/// <summary>The holder of the settings in force; see <see cref="IGameSettingsProvider"/>.</summary>
public sealed class GameSettingsProvider : IGameSettingsProvider
{
    private readonly Func<string, bool>? _isShippedMap;

    /// <summary>A holder whose documents must name a release map for which <paramref name="isShippedMap"/> holds (any name when null).</summary>
    public GameSettingsProvider(Func<string, bool>? isShippedMap = null)
    {
        _isShippedMap = isShippedMap;
    }

    /// <inheritdoc />
    public IGameSettingsWrapper? GameSettingsWrapper { get; private set; }

    /// <inheritdoc />
    [MemberNotNullWhen(true, nameof(GameSettingsWrapper))]
    public bool SetSettings(GameSettings gameSettings)
    {
        ArgumentNullException.ThrowIfNull(gameSettings);
        IReadOnlyList<string> problems = GameSettingsValidator.Validate(gameSettings, _isShippedMap);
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
