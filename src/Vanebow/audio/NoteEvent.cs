namespace Vanebow.Audio;

/// <summary>A note of a pattern: start step, length in steps, MIDI pitch and velocity 0..1.</summary>
public readonly record struct NoteEvent(int Step, int Steps, int Midi, float Velocity);
