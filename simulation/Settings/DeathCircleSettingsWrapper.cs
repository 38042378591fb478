using System.Diagnostics.CodeAnalysis;

namespace Tolvane.Simulation.Settings;

/// <summary>The death-circle phases of one preset.</summary>
public sealed class DeathCircleSettingsWrapper
{
    private readonly DeathCircleSettings _deathCircleSettings;

    /// <summary>Wraps the phases of <paramref name="deathCircleSettings"/>.</summary>
    public DeathCircleSettingsWrapper(DeathCircleSettings deathCircleSettings)
    {
        ArgumentNullException.ThrowIfNull(deathCircleSettings);
        _deathCircleSettings = deathCircleSettings;
    }

    /// <summary>Whether the preset has at least one phase.</summary>
    public bool HasDeathCircles() => _deathCircleSettings.DeathCircles is { Length: > 0 };

    /// <summary>Whether <paramref name="index"/> names a phase (0 to the phase count minus 1).</summary>
    public bool HasDeathCirclesSettings(int index) =>
        _deathCircleSettings.DeathCircles is { } circles && index >= 0 && index < circles.Length;

    /// <summary>The phase at <paramref name="index"/>; false and null when there is none. Allocates nothing.</summary>
    public bool TryGetDeathCircleSettings(int index, [NotNullWhen(true)] out DeathCircleData? settings)
    {
        if (HasDeathCirclesSettings(index))
        {
            settings = _deathCircleSettings.DeathCircles[index];
            return settings is not null;
        }

        settings = null;
        return false;
    }
}
