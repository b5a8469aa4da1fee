using System.Runtime.CompilerServices;
using Vanebow.Screens;

namespace Vanebow.Share;

/// <summary>Gives the result window's share button its action when the game's code is loaded.</summary>
public static class ShareWiring
{
    [ModuleInitializer]
    internal static void Wire() => Connect();

    /// <summary>Sets the result window's share action to <see cref="ShareMain"/> (tests call it after a reset).</summary>
    public static void Connect() => ResultWin.Share ??= (title, text) => ShareMain.I().shareImageWithText(title, text);
}
