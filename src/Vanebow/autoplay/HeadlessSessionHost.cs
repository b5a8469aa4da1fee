/*
 * Plays sessions without drawing: construction builds the game host on the given input, and each
 * step advances one fixed frame.
 */
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;

namespace Vanebow.Autoplay;

/// <summary>The sessions without a window: the fixed step, silent audio.</summary>
internal sealed class HeadlessSessionHost : ISessionHost
{
    private readonly GameHost host;

    public HeadlessSessionHost(IInputSource input)
    {
        host = new GameHost(input, headless: true);
        AudioSystem.Device = new HeadlessAudioDevice();
    }

    /// <summary>
    /// With zero here, MeasuredBattle books the whole step as game time.
    /// </summary>
    public double LastRenderMs => 0;
    public int LastDrawCalls => 0;
    public bool Closed => false;

    public void Step()
    {
        host.Step(AutoPlayer.FrameDelta);
        // Waits inside the step, so MeasuredBattle's frame times include it.
        AutoPlayer.AwaitServiceAnswers();
    }

    public void Dispose() => GameHost.NotifyQuit();
}
