using Vanebow.Engine.UI;

namespace Vanebow.Autoplay;

/// <summary>The aiming bot in battle; on the home screen, the taps the session makes.</summary>
internal sealed class SessionInput : IInputSource
{
    private readonly AimBot bot;

    public SessionInput(AimBot bot) => this.bot = bot;

    /// <summary>The aiming bot, which also taps the battle's buttons.</summary>
    public AimBot Bot => bot;

    public ScriptedInput Tapper { get; } = new();

    /// <summary>True while the home screen is shown: the session's taps are the input, not the bot's.</summary>
    public bool Taps { get; set; }

    private IInputSource Active => Taps ? Tapper : bot;

    public void BeginFrame()
    {
        bot.BeginFrame();
        Tapper.BeginFrame();
    }

    public Vector2 PointerPosition => Active.PointerPosition;
    public Vector2 PointerDelta => Active.PointerDelta;
    public int TouchCount => Active.TouchCount;
    public bool GetButton(int button) => Active.GetButton(button);
    public bool GetButtonDown(int button) => Active.GetButtonDown(button);
    public bool GetButtonUp(int button) => Active.GetButtonUp(button);
    public bool GetKey(KeyCode key) => Active.GetKey(key);
    public bool GetKeyDown(KeyCode key) => Active.GetKeyDown(key);
}
