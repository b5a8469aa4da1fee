namespace Vanebow.Platform;

/// <summary>A call across the Java bridge that failed: unknown class or method, or the callee threw.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message) : base(message)
    {
    }

    public JavaException(string message, Exception inner) : base(message, inner)
    {
    }
}
