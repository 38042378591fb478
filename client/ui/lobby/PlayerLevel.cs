using System.Globalization;
using Tolvane.Simulation.Settings;

namespace Tolvane.Client.UI;

/// <summary>
/// The player's level and the experience into it, from the levelling table. <see cref="NextExp"/> is the experience
/// the level spans, 0 at the top level.
/// </summary>
public readonly record struct PlayerLevel(int Level, int CurrExp, int NextExp)
{
    /// <summary>
    /// Walks <paramref name="levels"/> in their stored (ascending) order and keeps the last entry whose experience is not
    /// above <paramref name="experience"/>. Experience below the first entry (a table that does not start at 0, or a
    /// negative value) counts as that first entry's own, so the lobby shows the first level with no progress instead of
    /// failing; an empty table gives level 0.
    /// </summary>
    public static PlayerLevel From(IReadOnlyList<LevelData?> levels, int experience)
    {
        ArgumentNullException.ThrowIfNull(levels);
        LevelData? current = null;
        LevelData? first = null;
        for (int i = 0; i < levels.Count; i++)
        {
            LevelData? entry = levels[i];
            if (entry is null)
            {
                continue;
            }

            first ??= entry;
            if (entry.Exp > experience)
            {
                break;
            }

            current = entry;
        }

        if (current is null)
        {
            if (first is null)
            {
                return new PlayerLevel(0, 0, 0);
            }

            current = first;
            experience = first.Exp;
        }

        LevelData? next = null;
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i] is { } entry && entry.Level == current.Level + 1)
            {
                next = entry;
                break;
            }
        }

        return new PlayerLevel(current.Level, experience - current.Exp, next is null ? 0 : next.Exp - current.Exp);
    }

    /// <summary>The experience the progress is measured against: <see cref="NextExp"/>, or 1 when that is below 1.</summary>
    public static int SpanOf(int nextExp) => nextExp < 1 ? 1 : nextExp;
}

/// <summary>The texts of the lobby's level display.</summary>
public static class LobbyTexts
{
    /// <summary>The level under the player's name.</summary>
    public static string Level(int level) => string.Format(CultureInfo.InvariantCulture, "LVL {0}", level);

    /// <summary>The level in the tooltip.</summary>
    public static string TooltipLevel(int level) => string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", level);

    /// <summary>The experience in the tooltip; the letters are the Cyrillic capitals Ha and Er.</summary>
    public static string TooltipExp(int currExp, int span) => string.Format(CultureInfo.InvariantCulture, "\u0425\u0420 {0} / {1}", currExp, span);
}

/// <summary>Which names the player may take.</summary>
public static class PlayerNameRules
{
    /// <summary>The longest name, in UTF-16 code units.</summary>
    public const int MaxLength = 10;

    /// <summary>A name is taken when it is not empty and at most <see cref="MaxLength"/> code units long.</summary>
    public static bool IsAcceptable(string? name) => !string.IsNullOrEmpty(name) && name.Length <= MaxLength;
}
