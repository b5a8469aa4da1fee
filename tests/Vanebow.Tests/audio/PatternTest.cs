/*
 * Pins how pattern text becomes timed notes: names map to MIDI numbers, and Parse yields steps,
 * lengths and velocities or throws FormatException.
 */
using Vanebow.Audio;

namespace Vanebow.Tests.Audio;

public class PatternTest
{
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("C#5", 73)]
    public void NoteNamesMapToMidi(string name, int midi)
    {
        Assert.Equal(midi, Pattern.ParseNote(name));
    }

    [Fact]
    public void HoldsRestsBarsAndAccents()
    {
        var p = Pattern.Parse("D5 - - E5! | . x o F#4~");

        // The bar sign takes no step: D5 holds steps 0 to 2, E5 is 3, the rest 4, x 5, o 6 and F#4
        // 7.
        Assert.Equal(8, p.Steps);
        Assert.Equal(5, p.Notes.Count);
        Assert.Equal(new NoteEvent(0, 3, 74, 0.8f), p.Notes[0]);
        Assert.Equal(new NoteEvent(3, 1, 76, 1f), p.Notes[1]);
        Assert.Equal(5, p.Notes[2].Step);
        Assert.Equal(0.45f, p.Notes[3].Velocity);
        Assert.Equal(new NoteEvent(7, 1, 66, 0.55f), p.Notes[4]);
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("Cx")]
    public void BadNotesFailLoudly(string text)
    {
        Assert.Throws<FormatException>(() => Pattern.Parse(text));
    }
}
