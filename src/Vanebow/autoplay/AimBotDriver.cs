using Vanebow.Engine.Hosting;
using Vanebow.Scenes;

namespace Vanebow.Autoplay;

/// <summary>
/// Lets <see cref="AimBot"/> play in a window: an early frame system that makes the bot the game's input
/// source, steps its pointer once per frame and moves on from the home scene into the battle. Registered
/// before the engine's default systems it also runs before the UI's pointer routing.
/// </summary>
public sealed class AimBotDriver : IFrameSystem
{
    private readonly AimBot bot;

    public AimBotDriver(AimBot bot)
    {
        this.bot = bot;
    }

    public FramePhase Phase => FramePhase.Early;

    public void Run()
    {
        if (!ReferenceEquals(Input.Source, bot))
        {
            Input.Source = bot;
        }
        if (SceneManager.GetActiveScene().name == GameScenes.Home && !SceneManager.IsLoadPending)
        {
            SceneManager.LoadScene(GameScenes.Battle);
        }
        bot.BeginFrame();
        // The bot stepped after the host sampled the actions: sample again so its keys count this frame.
        InputActions.Update();
    }

    public void Reset()
    {
    }
}
