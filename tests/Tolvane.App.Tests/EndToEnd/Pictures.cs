namespace Tolvane.App.Tests.EndToEnd;

/// <summary>
/// What a player reads off the game's window, as pixel checks on a screenshot: places are those of the 1280x720
/// layout, scaled to the picture; colours are the templates' own with a margin for shading and scaling.
/// </summary>
internal static class Pictures
{
    public readonly record struct Rgb(int R, int G, int B)
    {
        public int DistanceTo(Rgb other) => Math.Abs(R - other.R) + Math.Abs(G - other.G) + Math.Abs(B - other.B);

        public override string ToString() => $"({R}, {G}, {B})";
    }

    /// <summary>The lobby, unshaded: the orange BATTLE button at the bottom centre.</summary>
    public static bool IsLobby(PngImage p) => IsOrange(At(p, 470, 615)) && IsOrange(At(p, 810, 680));

    /// <summary>The data-protection agreement: its red Decline and green Accept buttons under the text.</summary>
    public static bool IsConsent(PngImage p) =>
        IsRed(At(p, 395, 552)) && IsRed(At(p, 615, 604)) && IsGreen(At(p, 668, 552)) && IsGreen(At(p, 885, 604));

    /// <summary>The note that support is not available: its blue Close button in the middle.</summary>
    public static bool IsSupportNote(PngImage p) => IsButtonBlue(At(p, 542, 414)) && IsButtonBlue(At(p, 738, 466));

    /// <summary>A match: the blue Menu button at the top right and the mana bar of the top bar.</summary>
    public static bool IsMatch(PngImage p) => IsButtonBlue(At(p, 1160, 25)) && IsButtonBlue(At(p, 1250, 55)) && ManaFill(p) > 0 && !IsLeaveMenu(p);

    /// <summary>The leave menu: its red Leave button in the middle.</summary>
    public static bool IsLeaveMenu(PngImage p) => IsRed(At(p, 472, 407)) && IsRed(At(p, 612, 443));

    /// <summary>The rename popup: its green OK button.</summary>
    public static bool IsRename(PngImage p) => IsGreen(At(p, 667, 442)) && IsGreen(At(p, 835, 478));

    /// <summary>The tips popup: its green OK button at the bottom.</summary>
    public static bool IsTips(PngImage p) => IsGreen(At(p, 545, 512)) && IsGreen(At(p, 735, 548));

    /// <summary>The settings side bar: its red "Delete account" row.</summary>
    public static bool IsSettings(PngImage p) => IsRed(At(p, 945, 312)) && IsRed(At(p, 1235, 350));

    /// <summary>The result window: its blue Continue button.</summary>
    public static bool IsResults(PngImage p) => IsButtonBlue(At(p, 545, 452)) && IsButtonBlue(At(p, 735, 490));

    /// <summary>Pixels of the mana bar's blue fill along its middle row.</summary>
    public static int ManaFill(PngImage p) => CountRow(p, 76, 110, 380, c => c.B > 200 && c.R < 130 && c.G is > 110 and < 200);

    /// <summary>Pixels of the lobby's experience bar that are not its dark track.</summary>
    public static int ExperienceFill(PngImage p) => CountRow(p, 120, 160, 475, c => c.R + c.G + c.B > 200);

    /// <summary>
    /// The share of a squad button's face (slot 0 is the first, at the left) that differs clearly between two pictures.
    /// A cooldown keeps the slot colour but greys the icon, shows the seconds left over it and hides the cost, so the
    /// whole face is compared: a strip of it would see the change for some icons and miss it for others.
    /// </summary>
    public static double SquadButtonChange(PngImage before, PngImage after, int slot = 0)
    {
        int changed = 0, n = 0;
        int left = 881 + (slot * 130);
        for (int y = 583; y < 691; y += 2)
        {
            for (int x = left; x < left + 108; x += 2)
            {
                n++;
                if (At(before, x, y).DistanceTo(At(after, x, y)) > 60)
                {
                    changed++;
                }
            }
        }

        return (double)changed / n;
    }

    /// <summary>
    /// How far the map slid sideways between two pictures (picture pixels; 0 when it did not), found by matching a band
    /// of rows across the middle of the view at every offset up to a fifth of the width.
    /// </summary>
    public static int HorizontalSlide(PngImage before, PngImage after)
    {
        int width = before.Width;
        int limit = width / 3;
        int[] rows = [Sy(before, 150), Sy(before, 200), Sy(before, 240), Sy(before, 330), Sy(before, 450), Sy(before, 520)];
        double best = double.MaxValue;
        double still = 0;
        int bestShift = 0;
        for (int shift = -limit; shift <= limit; shift++)
        {
            double error = 0;
            int n = 0;
            foreach (int y in rows)
            {
                for (int x = limit; x < width - limit; x += 3)
                {
                    error += Math.Abs(Gray(before, x + shift, y) - Gray(after, x, y));
                    n++;
                }
            }

            error /= n;
            if (shift == 0)
            {
                still = error;
            }

            if (error < best)
            {
                best = error;
                bestShift = shift;
            }
        }

        // A slide explains the change much better than standing still does.
        return best < still * 0.7 ? bestShift : 0;
    }

    /// <summary>The share of the view (the band between the top bar and the controls) whose pixels differ clearly between two pictures.</summary>
    public static double ViewChange(PngImage a, PngImage b)
    {
        int changed = 0, n = 0;
        for (int y = 130; y < 440; y += 4)
        {
            for (int x = 0; x < 1280; x += 4)
            {
                n++;
                if (At(a, x, y).DistanceTo(At(b, x, y)) > 40)
                {
                    changed++;
                }
            }
        }

        return (double)changed / n;
    }

    public static Rgb At(PngImage p, int x, int y)
    {
        var (r, g, b, _) = p[Math.Clamp(x * p.Width / 1280, 0, p.Width - 1), Math.Clamp(Sy(p, y), 0, p.Height - 1)];
        return new Rgb(r, g, b);
    }

    private static int Sy(PngImage p, int y) => y * p.Height / 720;

    private static int Gray(PngImage p, int x, int y)
    {
        var (r, g, b, _) = p[x, y];
        return (r + g + b) / 3;
    }

    private static int CountRow(PngImage p, int y, int fromX, int toX, Func<Rgb, bool> match)
    {
        int count = 0;
        for (int x = fromX; x < toX; x++)
        {
            if (match(At(p, x, y)))
            {
                count++;
            }
        }

        return count;
    }

    private static bool IsOrange(Rgb c) => c.R > 200 && c.G is > 100 and < 160 && c.B < 80;

    private static bool IsButtonBlue(Rgb c) => c.B > 130 && c.R < 90 && c.G is > 60 and < 140;

    private static bool IsRed(Rgb c) => c.R > 150 && c.G < 90 && c.B < 90;

    private static bool IsGreen(Rgb c) => c.G > 130 && c.R < 110 && c.B < 130;
}
