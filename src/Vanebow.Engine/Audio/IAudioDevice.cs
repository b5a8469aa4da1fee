namespace Vanebow.Engine.Audio;

/// <summary>The sound output of a backend.</summary>
public interface IAudioDevice
{
    /// <summary>False when the machine has no audio output; everything then stays silent.</summary>
    bool IsReady { get; }
    IAudioVoice CreateVoice(AudioClip clip);
    /// <summary>Called once per frame (streams refill, finished voices are noticed).</summary>
    void Update(float unscaledDelta);
}
