/*
 * Writes two pieces of music as text patterns and renders each through a Song. Home and Battle
 * list one chord per four-beat bar, and the helpers expand that list into arpeggio, pad and bass
 * patterns that Pattern.Parse reads beside the handwritten melodies and drums. A Track's second
 * argument is its steps per beat, so a full-length pattern needs bars × 4 × that number of steps.
 * Chord names become MIDI numbers in ParseChord, are shifted there by semitones, and return to
 * text through Name.
 */
using System.Text;

namespace Vanebow.Audio;

/// <summary>The two loops: a gentle modal tune for the village and a driving march for battle.</summary>
internal static class MusicTracks
{
    /// <summary>
    /// Indexed by semitone above C. Name can write Ab where the horn line writes G#, so
    /// Pattern.ParseNote has to read both spellings.
    /// </summary>
    private static readonly string[] NoteNames = { "C", "C#", "D", "Eb", "E", "F", "F#", "G", "Ab", "A", "Bb", "B" };

    /// <summary>
    /// Sixteen bars, 64 beats. The melody has 8 steps per bar, so 128 steps at 2 per beat fill the
    /// song exactly; a chord added here needs a matching melody bar.
    /// </summary>
    public static SynthClip Home(int sampleRate, ulong seed)
    {
        string[] chords =
        {
            "Dm", "C", "Bb", "A", "Dm", "C", "F", "A",
            "Bb", "C", "Dm", "Am", "Bb", "C", "Gm", "A",
        };
        const string melody =
            "D5 - - E5 F5 - A5 - | G5 - F5 E5 C5 - - - | D5 - - C5 Bb4 - D5 - | C#5 - - - A4 - - . |" +
            "D5 - F5 - A5 - D6 - | C6 - Bb5 A5 G5 - E5 - | F5 - G5 A5 C6 - A5 - | E5 - - - C#5 - E5 . |" +
            "F5 - - D5 Bb4 - D5 F5 | E5 - - C5 G4 - C5 E5 | D5 - - F5 A5 - G5 F5 | E5 - - - C5 - - . |" +
            "D5 - F5 - Bb5 - A5 G5 | A5 - G5 - E5 - C5 - | Bb4 - D5 - G5 - F5 E5 | E5 - - - C#5 - - . |";
        var song = new Song("BGM_main", 100f, chords.Length * 4)
        {
            ReverbWet = 0.42f, RoomSize = 0.78f, Damping = 0.45f, TargetRmsDb = -17f,
        };
        song.Add(new Track(InstrumentKind.Recorder, Pattern.Parse(melody), 2)
        {
            Gain = 0.62f, Pan = 0.15f, ReverbSend = 0.35f, Legato = 0.95f,
        });
        // Eight intervals per bar at 2 steps per beat. For Dm the written 16 becomes 15, giving D3
        // A3 D4 F4 A4 F4 D4 A3.
        song.Add(new Track(InstrumentKind.Lute, Pattern.Parse(Arpeggio(chords, new[] { 0, 7, 12, 16, 19, 16, 12, 7 }, 3)), 2)
        {
            Gain = 0.5f, Pan = -0.35f, ReverbSend = 0.25f, Legato = 0.6f,
        });
        // A pattern from ChordVoice carries one note at a time, so a three-note chord takes three
        // tracks. Pan becomes -1, 0 and 1, spreading the chord across the stereo field.
        for (int voice = 0; voice < 3; voice++)
        {
            song.Add(new Track(InstrumentKind.StringsPad, Pattern.Parse(ChordVoice(chords, voice, 4, 4)), 1)
            {
                Gain = 0.2f, Pan = voice - 1, ReverbSend = 0.4f, Legato = 1f, Humanize = 0f,
            });
        }
        song.Add(new Track(InstrumentKind.Bass, Pattern.Parse(Bass(chords, "R - - . F - R .", 2)), 2)
        {
            Gain = 0.5f, ReverbSend = 0.05f, Legato = 0.85f,
        });
        song.Add(new Track(InstrumentKind.FrameDrum, Pattern.Parse("X . . . . . x . X . . . . . o ."), 4)
        {
            Gain = 0.55f, Pan = -0.1f, ReverbSend = 0.15f,
        });
        song.Add(new Track(InstrumentKind.Tambourine, Pattern.Parse(". o . x . o . x"), 2)
        {
            Gain = 0.4f, Pan = 0.4f, ReverbSend = 0.2f,
        });
        return song.Render(sampleRate, seed);
    }

    /// <summary>
    /// Twenty-four bars, 96 beats, in three groups of eight: pedal horn alone, then two groups
    /// under the melody. The horn text is 192 steps at 2 per beat, and its eight silent bars must
    /// match the pedal's length below.
    /// </summary>
    public static SynthClip Battle(int sampleRate, ulong seed)
    {
        string[] chords =
        {
            "Am", "F", "G", "Em", "Am", "F", "G", "E",
            "Am", "F", "C", "G", "Am", "F", "E", "E",
            "F", "G", "Am", "Am", "F", "G", "E", "E",
        };
        const string rest8 = ". . . . . . . . | . . . . . . . . | . . . . . . . . | . . . . . . . . |" +
            ". . . . . . . . | . . . . . . . . | . . . . . . . . | . . . . . . . . |";
        const string horn = rest8 +
            "A4! - - - E5 - - - | F5 - E5 - D5 - C5 - | E5! - - - G5 - - - | D5 - - - B4 - - - |" +
            "A4! - C5 - E5 - A5 - | A5 - G5 - F5 - E5 - | G#5! - - - E5 - - - | B4 - - - - - . . |" +
            "C6! - - - A5 - F5 - | B5 - - - G5 - D5 - | E5! - A5 - C6 - B5 A5 | A5 - - - - - . . |" +
            "F5! - A5 - C6 - A5 - | G5 - B5 - D6 - B5 - | G#5! - - - B5 - - - | E5 - - - - - . . |";
        // Both branches write four steps, one per beat, so the pattern keeps its full 96 steps and
        // the silent bars hold their place.
        var pedal = new StringBuilder();
        for (int bar = 0; bar < chords.Length; bar++)
        {
            // The low horn carries the opening eight bars and then gives way to the melody.
            pedal.Append(bar < 8 ? $"{ChordNote(chords[bar], 0, 3)}! - - - " : ". . . . ");
        }
        // Seven silent bars and a fill in the eighth, which leads into the next group. Each branch
        // needs 16 steps; the resulting 32 beats divide the 96-beat song evenly.
        var toms = new StringBuilder();
        for (int bar = 0; bar < 8; bar++)
        {
            toms.Append(bar == 7 ? "D4! . D4 . B3 . B3 . G3! G3 G3 . E3 E3 E3! E3 " : ". . . . . . . . . . . . . . . . ");
        }
        var song = new Song("BGM_game", 140f, chords.Length * 4)
        {
            ReverbWet = 0.3f, RoomSize = 0.7f, Damping = 0.5f, TargetRmsDb = -16f,
        };
        song.Add(new Track(InstrumentKind.Horn, Pattern.Parse(horn), 2)
        {
            Gain = 0.55f, Pan = 0.1f, ReverbSend = 0.35f, Legato = 0.92f,
        });
        song.Add(new Track(InstrumentKind.Horn, Pattern.Parse(pedal.ToString()), 1)
        {
            Gain = 0.42f, Pan = -0.2f, ReverbSend = 0.35f, Legato = 0.95f, Transpose = 0,
        });
        // Sixteen intervals per bar at 4 steps per beat, with the accent on each beat. The written
        // 3 is a minor third and is raised to 4 over major chords.
        song.Add(new Track(InstrumentKind.StringsShort,
            Pattern.Parse(Arpeggio(chords, new[] { 0, 12, 7, 12, 0, 12, 7, 12, 0, 12, 7, 12, 3, 12, 7, 12 }, 3, accentEvery: 4)), 4)
        {
            Gain = 0.36f, Pan = -0.4f, ReverbSend = 0.2f, Legato = 0.7f, Humanize = 0.003f,
        });
        for (int voice = 0; voice < 3; voice++)
        {
            song.Add(new Track(InstrumentKind.StringsPad, Pattern.Parse(ChordVoice(chords, voice, 4, 4)), 1)
            {
                Gain = 0.15f, Pan = 0.6f * (voice - 1), ReverbSend = 0.4f, Legato = 1f, Humanize = 0f,
            });
        }
        song.Add(new Track(InstrumentKind.Bass, Pattern.Parse(Bass(chords, "R! R O R R! R O R", 2)), 2)
        {
            Gain = 0.5f, ReverbSend = 0.03f, Legato = 0.7f, Humanize = 0.003f,
        });
        song.Add(new Track(InstrumentKind.Taiko, Pattern.Parse("X . . . . . x . X . . x . . . . | X . . . . . x . X . x . x . . ."), 4)
        {
            Gain = 0.6f, ReverbSend = 0.2f, Humanize = 0.003f,
        });
        song.Add(new Track(InstrumentKind.Snare, Pattern.Parse(". . . . X . . o . . o . X . o ."), 4)
        {
            Gain = 0.42f, Pan = 0.15f, ReverbSend = 0.2f, Humanize = 0.003f,
        });
        song.Add(new Track(InstrumentKind.Shaker, Pattern.Parse("x o o o x o o o x o o o x o o x"), 4)
        {
            Gain = 0.35f, Pan = 0.45f, ReverbSend = 0.1f, Humanize = 0.004f,
        });
        song.Add(new Track(InstrumentKind.Tom, Pattern.Parse(toms.ToString()), 4)
        {
            Gain = 0.5f, Pan = -0.25f, ReverbSend = 0.25f, Humanize = 0.003f,
        });
        return song.Render(sampleRate, seed);
    }

    /// <summary>One note per step cycling through intervals above each bar's chord root.</summary>
    private static string Arpeggio(string[] chords, int[] intervals, int octave, int accentEvery = 0)
    {
        var sb = new StringBuilder();
        foreach (string chord in chords)
        {
            (int root, bool minor) = ParseChord(chord, octave);
            for (int i = 0; i < intervals.Length; i++)
            {
                // Works on a copy, because the interval array is reused for the next chord.
                int iv = intervals[i];
                // Written intervals assume a major chord; minor chords flatten the third.
                if (minor && (iv % 12 == 4))
                {
                    // The modulo test also catches thirds in higher octaves: 16 % 12 is 4, so 16
                    // becomes 15.
                    iv--;
                }
                if (!minor && (iv % 12 == 3))
                {
                    iv++;
                }
                string mark = accentEvery > 0 && i % accentEvery == 0 ? "!" : "";
                sb.Append(Name(root + iv)).Append(mark).Append(' ');
            }
        }
        return sb.ToString();
    }

    /// <summary>One held chord tone per bar (voice 0 root, 1 third, 2 fifth) kept in a close middle register.</summary>
    private static string ChordVoice(string[] chords, int voice, int octave, int stepsPerBar)
    {
        var sb = new StringBuilder();
        foreach (string chord in chords)
        {
            sb.Append(ChordNote(chord, voice, octave)).Append(' ');
            for (int i = 1; i < stepsPerBar; i++)
            {
                sb.Append("- ");
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Returns one chord tone moved by octaves into a twelve-semitone window, so each pitch class
    /// has exactly one place. At octave 4 the window is MIDI 55 to 66, and Am gives A3, C4 and E4.
    /// The battle pedal asks for octave 3, where the window is G2 to F#3 and Am's root 57 drops to
    /// 45, A2.
    /// </summary>
    private static string ChordNote(string chord, int voice, int octave)
    {
        (int root, bool minor) = ParseChord(chord, octave);
        int note = voice switch
        {
            0 => root,
            1 => root + (minor ? 3 : 4),
            _ => root + 7,
        };
        // Keep pads between G3 and F#4 so the voices move by small steps.
        int low = (octave + 1) * 12 - 5;
        while (note >= low + 12)
        {
            note -= 12;
        }
        while (note < low)
        {
            note += 12;
        }
        return Name(note);
    }

    /// <summary>A bass figure per bar: R root, F fifth, O root an octave up; other tokens pass through.</summary>
    private static string Bass(string[] chords, string figure, int octave)
    {
        var sb = new StringBuilder();
        string[] tokens = figure.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (string chord in chords)
        {
            (int root, _) = ParseChord(chord, octave);
            foreach (string t in tokens)
            {
                // The accent is removed for matching and put back after the note name, so "R!"
                // over Am at octave 2 becomes "A2!".
                string mark = t.EndsWith('!') ? "!" : "";
                switch (t.TrimEnd('!'))
                {
                    case "R": sb.Append(Name(root)).Append(mark); break;
                    case "F": sb.Append(Name(root + 7)).Append(mark); break;
                    case "O": sb.Append(Name(root + 12)).Append(mark); break;
                    // Holds and rests are copied whole, so the figure keeps its step count in each
                    // bar.
                    default: sb.Append(t); break;
                }
                sb.Append(' ');
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Accepts a note name with an optional trailing m for minor. The octave is appended before
    /// parsing, so "Bbm" at 3 is read as "Bb3" and minor.
    /// </summary>
    private static (int root, bool minor) ParseChord(string chord, int octave)
    {
        bool minor = chord.EndsWith('m');
        string rootName = minor ? chord[..^1] : chord;
        int midi = Pattern.ParseNote(rootName + octave);
        return (midi, minor);
    }

    /// <summary>
    /// MIDI 60 is C4 here, and Pattern.ParseNote must count octaves the same way or generated parts
    /// would shift. The number must not be negative, since the remainder is used as an index.
    /// </summary>
    private static string Name(int midi) => NoteNames[midi % 12] + (midi / 12 - 1);
}
