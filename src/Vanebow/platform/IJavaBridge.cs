namespace Vanebow.Platform;

/// <summary>
/// The Java side of the platform: classes looked up by their Java name, static and instance calls,
/// fields. Arguments are plain values, arrays, <see cref="JavaObject"/> handles (passed as the object
/// they stand for) and <see cref="JavaProxy"/> instances (passed as an implementation of their
/// interface). A failing call throws <see cref="JavaException"/>.
/// </summary>
public interface IJavaBridge
{
    bool HasClass(string className);

    object? CallStatic(string className, string method, object?[] args);

    object? GetStatic(string className, string field);

    object? Call(object target, string method, object?[] args);

    object? Get(object target, string field);
}
