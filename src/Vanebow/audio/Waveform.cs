/*
 * Lists the oscillator shapes a ToneSpec selects through Wave, Sine by default.
 */
namespace Vanebow.Audio;

public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}
