using System.Globalization;
using System.Text;
using Vanebow.Tables;

namespace Vanebow.Profile;

/// <summary>Small helpers every screen uses: localised texts, time texts, effect and animator restarts.</summary>
public static class Util
{
    public static StringBuilder? sb;

    /// <summary>The shared text builder, created on first use.</summary>
    public static StringBuilder SB()
    {
        return sb ??= new StringBuilder(256);
    }

    /// <summary>
    /// The localised text of <paramref name="_string"/> with its markers "{0}".."{9}" filled: the i-th
    /// marker in reading order receives args[i], whatever digit it carries. A missing key gives an
    /// empty text (the look-up logs it); markers without an argument are dropped.
    /// </summary>
    public static string StringTable(string _string, params object?[] args)
    {
        string? text = DataManager.I().mDStringTable[_string];
        return text == null ? string.Empty : Fill(text, args);
    }

    /// <summary>Fills the markers of an already looked-up text (the rule of <see cref="StringTable"/>).</summary>
    public static string Fill(string text, params object?[] args)
    {
        StringBuilder b = SB();
        b.Clear();
        int pieceStart = 0;
        int next = 0;
        for (int i = 0; i + 2 < text.Length; i++)
        {
            if (text[i] != '{' || text[i + 2] != '}' || text[i + 1] < '0' || text[i + 1] > '9')
            {
                continue;
            }
            b.Append(text, pieceStart, i - pieceStart);
            if (next < args.Length)
            {
                b.Append(ArgText(args[next]));
            }
            next++;
            i += 2;
            pieceStart = i + 1;
        }
        b.Append(text, pieceStart, text.Length - pieceStart);
        return b.ToString();
    }

    // Plain decimal integers; floats with up to seven significant digits (5 -> "5", 2.5 -> "2.5").
    // Invariant culture so a device set to a comma-decimal locale still shows the same numbers.
    private static string ArgText(object? arg)
    {
        return arg switch
        {
            null => string.Empty,
            string s => s,
            float f => f.ToString("G7", CultureInfo.InvariantCulture),
            double d => d.ToString("G7", CultureInfo.InvariantCulture),
            IFormattable fmt => fmt.ToString(null, CultureInfo.InvariantCulture),
            _ => arg.ToString() ?? string.Empty,
        };
    }

    /// <summary>Minutes:seconds of a whole number of seconds, e.g. 75.9 → "01:15", 3725 → "62:05".</summary>
    public static string TimeViewS(float t)
    {
        // A negative or NaN remaining time (a cool-down that already ran out) reads as 00:00.
        int n = t > 0f ? (t >= int.MaxValue ? int.MaxValue : (int)t) : 0;
        int minutes = n / 60;
        int seconds = n % 60;
        StringBuilder b = SB();
        b.Clear();
        if (n < 600)
        {
            b.Append('0');
        }
        b.Append(minutes.ToString(CultureInfo.InvariantCulture));
        b.Append(':');
        if (seconds < 10)
        {
            b.Append('0');
        }
        b.Append(seconds.ToString(CultureInfo.InvariantCulture));
        return b.ToString();
    }
}
