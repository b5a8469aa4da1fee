/*
 * Turns balance-run rows into a finished chart canvas. Draw takes one summary per bot from
 * BalanceRun, measures how high the dots will pile up, and only then creates the canvas, since its
 * height follows from those piles. It then paints three panels from top to bottom: the first and
 * third share the wave columns, the second places its dots through MinuteX. Stack runs in the
 * measuring part and its positions are kept for the painting, so row heights and dots agree. The
 * small helpers draw on the canvas handed to them, and nothing is kept between calls.
 */
using System.Globalization;
using Vanebow.Engine.Rendering;

namespace Vanebow.Autoplay;

/// <summary>
/// The balance chart, read at a glance: one dot per battle in a row per bot for the wave reached and for the
/// battle's length (with each bot's median and the marks the tables are tuned to: past wave 3, three to six
/// minutes), and below them the seconds each wave level lasted, one bar per bot, under the same wave columns.
/// </summary>
public static class BalanceChart
{
    public const int Width = 1200;

    private static readonly Color32 Paper = new(250, 249, 245);
    private static readonly Color32 Ink = new(40, 40, 40);
    private static readonly Color32 Faint = new(120, 120, 120);
    private static readonly Color32 Grid = new(222, 220, 214);
    private static readonly Color32 Band = new(214, 232, 246);
    private static readonly Color32 Mark = new(200, 40, 40);

    /// <summary>
    /// Left and Right bound the plot area of all three panels. The 150 pixels before it hold row
    /// labels and the seconds scale, the 320 after it the figures and the note.
    /// </summary>
    private const int Left = 150;
    private const int Right = 880;
    /// <summary>
    /// Distance between neighbouring dot centres, across and up. It must stay above twice Radius or
    /// dots touch.
    /// </summary>
    private const int Pitch = 11;
    private const int Radius = 4;

    /// <summary>The colour of a bot's dots and bars.</summary>
    public static Color32 BotColour(string bot) => bot switch
    {
        "novice" => new Color32(230, 126, 34),
        "average" => new Color32(41, 128, 185),
        _ => new Color32(125, 60, 152),
    };

    /// <summary>Draws the chart of the rows (any number of bots and seeds).</summary>
    public static ChartCanvas Draw(IReadOnlyList<BalanceRun.Row> rows)
    {
        List<BalanceRun.BotSummary> bots = BalanceRun.Summarise(rows);
        // The largest battle count of any bot; the caption also prints it as the end of the seed
        // range.
        int seeds = bots.Count > 0 ? bots.Max(b => b.battles) : 0;
        int maxWave = rows.Count > 0 ? rows.Max(r => r.wave) : 1;
        // Leaves at least one empty column after the best wave, so a best of 7 gives 8 columns.
        int waves = Math.Max(6, maxWave + 1);
        double maxMinutes = rows.Count > 0 ? rows.Max(r => r.Minutes) : 1;
        // The extra 0.01 keeps the longest battle off the right edge: exactly 8 minutes gives a
        // span of 9. The minimum of 7 keeps the whole 3 to 6 minute band inside the plot.
        int minutes = Math.Max(7, (int)Math.Ceiling(maxMinutes + 0.01));
        float col = (Right - Left) / (float)waves;
        // Dots that fit side by side in one column with 4 pixels spare: six waves give columns of
        // about 121.7 pixels, so 10 dots.
        int perLine = Math.Max(1, (int)((col - 4) / Pitch));
        int waveLines = 1;
        foreach (BalanceRun.BotSummary b in bots)
        {
            for (int w = 1; w <= waves; w++)
            {
                int n = rows.Count(r => r.bot == b.bot && r.wave == w);
                // Division rounded up: 23 dots at 10 per line need 3 lines. The fullest column of
                // any bot sets the height of every row.
                waveLines = Math.Max(waveLines, (n + perLine - 1) / perLine);
            }
        }
        int waveRow = Math.Max(62, waveLines * Pitch + 22);
        var lengthStacks = new Dictionary<string, List<(int x, int level)>>();
        int lengthLevels = 1;
        foreach (BalanceRun.BotSummary b in bots)
        {
            // Placed here rather than while painting, because the highest stack decides the row
            // height and so the canvas height.
            List<(int x, int level)> placed = Stack(rows.Where(r => r.bot == b.bot).Select(r => MinuteX(r.Minutes, minutes)));
            lengthStacks[b.bot] = placed;
            foreach (var p in placed) lengthLevels = Math.Max(lengthLevels, p.level + 1);
        }
        int lengthRow = Math.Max(44, lengthLevels * Pitch + 22);

        const int title = 96;
        int panel1 = title + 34;
        // The last 34 pixels of each panel are kept for its axis numbers, which is why the
        // painting below keeps subtracting 34 from the panel's end.
        int panel1End = panel1 + bots.Count * waveRow + 34;
        int panel2 = panel1End + 40;
        int panel2End = panel2 + bots.Count * lengthRow + 34;
        int panel3 = panel2End + 40;
        const int barsHeight = 210;
        int panel3End = panel3 + barsHeight + 34;
        int height = panel3End + 30;

        var g = new ChartCanvas(Width, height, Paper);
        string seedText = seeds == 1 ? "1 BATTLE" : seeds.ToString(CultureInfo.InvariantCulture) + " BATTLES";
        g.Text(24, 20, "BALANCE: " + seedText + " PER BOT", Ink, 3);
        g.Text(24, 56, "HEADLESS AUTOPLAY, SEEDS 1-" + seeds.ToString(CultureInfo.InvariantCulture) + ". ONE DOT = ONE BATTLE. BLACK BAR = MEDIAN.", Faint, 2);
        Legend(g, bots);

        // 1: the wave reached.
        Heading(g, panel1 - 30, "WAVE REACHED");
        for (int w = 1; w <= waves; w++)
        {
            int cx = (int)(Left + (w - 0.5f) * col);
            // Even columns get a darker stripe, painted before the dots so that it stays behind
            // them.
            if (w % 2 == 0) g.Fill((int)(Left + (w - 1) * col), panel1, (int)col, panel1End - 34 - panel1, new Color32(243, 241, 235));
            g.TextCentred(cx, panel1End - 26, w.ToString(CultureInfo.InvariantCulture), Ink, 2);
        }
        // The boundary between columns 3 and 4, so dots right of the line reached wave 4 or later.
        int past3 = (int)(Left + 3 * col);
        g.DashedVLine(past3, panel1 - 6, panel1End - 34, Mark);
        g.Text(past3 + 6, panel1 - 24, "PAST WAVE 3 ->", Mark, 2);
        for (int i = 0; i < bots.Count; i++)
        {
            BalanceRun.BotSummary b = bots[i];
            int top = panel1 + i * waveRow;
            int baseLine = top + waveRow - 10;
            RowLabel(g, b.bot, top, waveRow);
            g.HLine(Left, Right, baseLine + 6, Grid);
            for (int w = 1; w <= waves; w++)
            {
                int n = rows.Count(r => r.bot == b.bot && r.wave == w);
                // Centre of the first dot, with a full line of dots centred in the column. Dots
                // fill from the left and then upwards: with 10 per line, k = 12 is the third dot
                // of the second line.
                float x0 = Left + (w - 1) * col + (col - perLine * Pitch) / 2f + Pitch / 2f;
                for (int k = 0; k < n; k++)
                {
                    Dot(g, (int)(x0 + (k % perLine) * Pitch), baseLine - (k / perLine) * Pitch, b.bot);
                }
            }
            // A whole median falls in the middle of its column, and a median of 3.5 on the line
            // between columns 3 and 4.
            MedianBar(g, (int)(Left + ((float)b.medianWave - 0.5f) * col), top + 4, baseLine + 6);
            g.Text(Right + 20, top + waveRow / 2 - 25, string.Create(CultureInfo.InvariantCulture, $"MEDIAN WAVE {b.medianWave:0.#}"), Ink, 2);
            // Red when fewer than four in five battles got past wave 3, compared in whole numbers:
            // 8 of 10 gives 40 against 40 and stays dark, 7 of 10 gives 35 and turns red.
            g.Text(Right + 20, top + waveRow / 2 - 7, string.Create(CultureInfo.InvariantCulture, $"PAST 3: {b.pastWave3} OF {b.battles}"),
                b.pastWave3 * 5 >= b.battles * 4 ? Ink : Mark, 2);
            g.Text(Right + 20, top + waveRow / 2 + 11, string.Create(CultureInfo.InvariantCulture, $"{b.pastWave3BeforeFall} BEFORE A FALL"), Faint, 2);
        }

        // 2: the battle's length.
        Heading(g, panel2 - 30, "BATTLE LENGTH (MINUTES)");
        int band0 = MinuteX(3, minutes), band1 = MinuteX(6, minutes);
        g.Fill(band0, panel2, band1 - band0, panel2End - 34 - panel2, Band);
        g.TextCentred((band0 + band1) / 2, panel2 - 24, "AVERAGE: 3-6 MIN", new Color32(41, 128, 185), 2);
        int step = minutes > 14 ? 2 : 1;
        for (int m = 0; m <= minutes; m += step)
        {
            int x = MinuteX(m, minutes);
            g.VLine(x, panel2, panel2End - 34, Grid);
            g.TextCentred(x, panel2End - 26, m.ToString(CultureInfo.InvariantCulture), Ink, 2);
        }
        for (int i = 0; i < bots.Count; i++)
        {
            BalanceRun.BotSummary b = bots[i];
            int top = panel2 + i * lengthRow;
            int baseLine = top + lengthRow - 10;
            RowLabel(g, b.bot, top, lengthRow);
            g.HLine(Left, Right, baseLine + 6, Grid);
            foreach (var (x, level) in lengthStacks[b.bot])
            {
                Dot(g, x, baseLine - level * Pitch, b.bot);
            }
            MedianBar(g, MinuteX(b.medianMinutes, minutes), top + 4, baseLine + 6);
            g.Text(Right + 20, top + lengthRow / 2 - 16, string.Create(CultureInfo.InvariantCulture, $"MEDIAN {b.medianMinutes:0.0} MIN"), Ink, 2);
            g.Text(Right + 20, top + lengthRow / 2 + 2, string.Create(CultureInfo.InvariantCulture, $"{b.minMinutes:0.0} TO {b.maxMinutes:0.0}"), Faint, 2);
        }

        // 3: seconds per wave level, from the battles that got past it.
        Heading(g, panel3 - 30, "SECONDS IN EACH WAVE (BATTLES THAT GOT PAST IT)");
        int bottom = panel3 + barsHeight;
        double maxSeconds = 10;
        var means = new Dictionary<(string, int), double>();
        foreach (BalanceRun.BotSummary b in bots)
        {
            for (int w = 1; w <= waves; w++)
            {
                // Leaves out the wave a battle ended in, as its time there was cut short. The
                // count check keeps the index w - 1 inside the list.
                var done = rows.Where(r => r.bot == b.bot && r.wave > w && r.waveSeconds.Count >= w).Select(r => r.waveSeconds[w - 1]).ToList();
                // Average throws on an empty list; a missing entry in means is later read as no
                // bar.
                if (done.Count == 0) continue;
                double mean = done.Average();
                means[(b.bot, w)] = mean;
                maxSeconds = Math.Max(maxSeconds, mean);
            }
        }
        // Rounded up to the next ten, so 43.2 gives 50. Because maxSeconds starts at 10, this
        // never reaches zero and the divisions below hold.
        int top3 = (int)(Math.Ceiling(maxSeconds / 10.0) * 10);
        for (int s = 0; s <= top3; s += 10)
        {
            int y = bottom - (int)(s / (double)top3 * (barsHeight - 10));
            g.HLine(Left, Right, y, Grid);
            g.TextRight(Left - 8, y - 7, s.ToString(CultureInfo.InvariantCulture) + " S", Faint, 2);
        }
        // Dividing by one more than the number of bots leaves a bar's width free in each column,
        // half on either side.
        float barW = Math.Max(2f, col / (bots.Count + 1));
        for (int w = 1; w <= waves; w++)
        {
            float x0 = Left + (w - 1) * col + (col - barW * bots.Count) / 2f;
            for (int i = 0; i < bots.Count; i++)
            {
                if (!means.TryGetValue((bots[i].bot, w), out double mean)) continue;
                // The scale uses 200 of the 210 pixels, as the grid lines do: a mean of 25 under a
                // top of 50 is 100 pixels high.
                int h = (int)(mean / top3 * (barsHeight - 10));
                g.Fill((int)(x0 + i * barW), bottom - h, Math.Max(1, (int)barW - 1), h, BotColour(bots[i].bot));
            }
            g.TextCentred((int)(Left + (w - 0.5f) * col), bottom + 8, w.ToString(CultureInfo.InvariantCulture), Ink, 2);
        }
        g.HLine(Left, Right, bottom, Ink, 2);
        // Fixed wording, not worked out from the rows; it has to be kept in step with how the
        // spawner behaves.
        string[] note = ["THE SPAWNER MOVES ON", "BY THE CLOCK, SO A", "LEVEL LASTS THE SAME", "FOR EVERY BOT.", "", "NO BAR: THE BOT", "NEVER GOT PAST IT."];
        for (int i = 0; i < note.Length; i++)
        {
            g.Text(Right + 20, panel3 + 6 + i * 18, note[i], i < 4 ? Ink : Faint, 2);
        }
        return g;
    }

    /// <summary>
    /// Maps minutes to a pixel column: 3 minutes in a span of 7 lands at 462.
    /// </summary>
    private static int MinuteX(double minutes, int span) => (int)(Left + minutes / span * (Right - Left));

    // Dots stacked at most this high; a crowd beyond it spreads sideways.
    private const int StackLevels = 5;

    // Dots along a line, each lifted over the ones it would overlap; where a stack is full the dot moves to
    // the nearest free place beside it.
    private static List<(int x, int level)> Stack(IEnumerable<int> xs)
    {
        var placed = new List<(int x, int level)>();
        // Sorting makes the layout independent of the order of the rows.
        foreach (int x in xs.OrderBy(v => v))
        {
            // Needs no upper limit: the dots already placed are finite, so a shift far enough out
            // finds a free place.
            for (int shift = 0; ; shift++)
            {
                // Tries offsets 0, -5, +5, -10, +10 and so on. A sixth dot at the same x finds all
                // five levels taken up to 10 pixels away and lands 15 to the left, at level 0.
                int at = x + (shift % 2 == 0 ? 1 : -1) * ((shift + 1) / 2) * (Pitch / 2);
                int level = FreeLevel(placed, at);
                if (level >= 0)
                {
                    placed.Add((at, level));
                    break;
                }
            }
        }
        return placed;
    }

    /// <summary>
    /// The lowest level with no dot closer than Pitch to x, or -1 when all levels are taken, which
    /// sends Stack on to its next offset.
    /// </summary>
    private static int FreeLevel(List<(int x, int level)> placed, int x)
    {
        for (int level = 0; level < StackLevels; level++)
        {
            if (!placed.Any(p => p.level == level && Math.Abs(p.x - x) < Pitch))
            {
                return level;
            }
        }
        return -1;
    }

    private static void Dot(ChartCanvas g, int x, int y, string bot)
    {
        Color32 c = BotColour(bot);
        g.Dot(x, y, Radius, c, new Color32((byte)(c.r * 0.6f), (byte)(c.g * 0.6f), (byte)(c.b * 0.6f)));
    }

    private static void MedianBar(ChartCanvas g, int x, int top, int bottom) => g.Fill(x - 1, top, 3, bottom - top, Ink);

    private static void Heading(ChartCanvas g, int y, string text) => g.Text(24, y, text, Ink, 2);

    private static void RowLabel(ChartCanvas g, string bot, int top, int height)
    {
        Color32 c = BotColour(bot);
        g.TextRight(Left - 12, top + height / 2 - 7, bot.ToUpperInvariant(), c, 2);
    }

    private static void Legend(ChartCanvas g, List<BalanceRun.BotSummary> bots)
    {
        // Works from the right margin leftwards, last bot first, so the names still read in list
        // order whatever their widths.
        int x = Width - 24;
        for (int i = bots.Count - 1; i >= 0; i--)
        {
            string name = bots[i].bot.ToUpperInvariant();
            x -= ChartCanvas.TextWidth(name, 2);
            g.Text(x, 26, name, Ink, 2);
            x -= 16;
            g.Dot(x + 6, 32, 6, BotColour(bots[i].bot));
            x -= 24;
        }
    }
}
