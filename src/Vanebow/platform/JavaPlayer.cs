namespace Vanebow.Platform;

/// <summary>The platform's player class on the Java side, which knows the current activity.</summary>
public static class JavaPlayer
{
    public const string ClassName = "com.vanebow.engine.GamePlayer";
    public const string ActivityField = "currentActivity";

    /// <summary>The activity the game runs in.</summary>
    public static JavaObject CurrentActivity(IJavaBridge? bridge = null)
    {
        var player = new JavaClass(ClassName, bridge);
        JavaObject? activity = player.GetStatic<JavaObject>(ActivityField);
        return activity ?? throw new JavaException(ClassName + " has no current activity");
    }
}
