namespace Vanebow.Engine.Particles;

/// <summary>count particles at time seconds into each pass, repeated cycles times every interval seconds.</summary>
public readonly record struct ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f);
