using Vanebow.Engine.Hosting;

namespace Vanebow.Engine.Audio;

/// <summary>Holds the backend's audio device and lets it update once per frame.</summary>
public sealed class AudioSystem : IFrameSystem
{
    public static IAudioDevice Device { get; set; } = new HeadlessAudioDevice();

    /// <summary>Master volume scale applied by every source.</summary>
    public static float MasterVolume { get; set; } = 1f;

    public FramePhase Phase => FramePhase.PostUpdate;

    public void Run() => Device.Update(Time.unscaledDeltaTime);

    public void Reset() { }
}
