namespace Vanebow.Platform;

/// <summary>
/// The date and time as the game reads them: cool-downs, the reward day, save stamps and file names all come
/// from here, so a test can fix the clock instead of racing the wall clock. Elapsed time within a frame loop
/// is game time (<c>Time</c>), not this.
/// </summary>
public static class GameClock
{
#pragma warning disable RS0030 // the one place the wall clock is read
    private static readonly Func<DateTime> Wall = static () => DateTime.Now;
#pragma warning restore RS0030

    /// <summary>The local date and time; tests swap it through <see cref="Use"/>.</summary>
    public static Func<DateTime> Now { get; private set; } = Wall;

    /// <summary>The same instant in universal time.</summary>
    public static DateTime UtcNow => Now().ToUniversalTime();

    /// <summary>Reads <paramref name="clock"/> until the returned scope ends, then the clock before it.</summary>
    public static IDisposable Use(Func<DateTime> clock)
    {
        Func<DateTime> before = Now;
        Now = clock;
        return new Restore(before);
    }

    private sealed class Restore(Func<DateTime> before) : IDisposable
    {
        public void Dispose() => Now = before;
    }
}
