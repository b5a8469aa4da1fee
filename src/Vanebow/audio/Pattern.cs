namespace Vanebow.Audio;

/// <summary>
/// Tracker-style note text, one token per step, split by spaces ("|" bar lines are ignored):
/// a note ("D5", "F#4", "Bb3") with an optional "!" accent or "~" soft mark, "-" holds the
/// previous note one more step, "." is a rest; drum hits are "x", "X" (accent) and "o" (ghost).
/// </summary>
public sealed class Pattern
{
    private static readonly char[] Separators = { ' ', '|', '\t', '\r', '\n' };

    private Pattern(NoteEvent[] notes, int steps)
    {
        Notes = notes;
        Steps = steps;
    }

    public IReadOnlyList<NoteEvent> Notes { get; }
    public int Steps { get; }

    public static Pattern Parse(string text)
    {
        var notes = new List<NoteEvent>();
        int step = 0;
        int open = -1;
        foreach (string raw in text.Split(Separators, StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "-")
            {
                if (open >= 0)
                {
                    var n = notes[open];
                    notes[open] = n with { Steps = n.Steps + 1 };
                }
                step++;
                continue;
            }
            open = -1;
            if (raw == ".")
            {
                step++;
                continue;
            }
            float velocity;
            int midi;
            switch (raw)
            {
                case "x": midi = 60; velocity = 0.8f; break;
                case "X": midi = 60; velocity = 1f; break;
                case "o": midi = 60; velocity = 0.45f; break;
                default:
                    velocity = raw.EndsWith('!') ? 1f : raw.EndsWith('~') ? 0.55f : 0.8f;
                    midi = ParseNote(raw.TrimEnd('!', '~'));
                    break;
            }
            notes.Add(new NoteEvent(step, 1, midi, velocity));
            open = notes.Count - 1;
            step++;
        }
        return new Pattern(notes.ToArray(), step);
    }

    /// <summary>MIDI number of a note name such as "C4" (60) or "Bb3".</summary>
    public static int ParseNote(string name)
    {
        if (name.Length < 2)
        {
            throw new FormatException($"bad note '{name}'");
        }
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"bad note '{name}'"),
        };
        int i = 1;
        if (name[i] == '#')
        {
            pc++;
            i++;
        }
        else if (name[i] == 'b')
        {
            pc--;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), out int octave))
        {
            throw new FormatException($"bad note '{name}'");
        }
        return (octave + 1) * 12 + pc;
    }
}
