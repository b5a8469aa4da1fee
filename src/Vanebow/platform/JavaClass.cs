/*
 * Ties a class name to a bridge and checks at construction that the bridge knows it, so an unknown
 * name throws there and not at the first call. Static calls and field reads go by that name, using
 * the argument unwrapping and answer conversion inherited from JavaObject.
 */
namespace Vanebow.Platform;

/// <summary>Handle to a Java class by its full name, for static calls and fields.</summary>
public sealed class JavaClass : JavaObject
{
    public string ClassName { get; }

    public JavaClass(string className, IJavaBridge? bridge = null) : base(bridge ?? PlatformServices.Java)
    {
        ClassName = className;
        if (!Bridge.HasClass(className))
        {
            throw new JavaException("no Java class " + className);
        }
    }

    public void CallStatic(string method, params object?[] args)
    {
        Bridge.CallStatic(ClassName, method, Unwrap(args));
    }

    public T CallStatic<T>(string method, params object?[] args)
    {
        return Convert<T>(Bridge.CallStatic(ClassName, method, Unwrap(args)), method, Bridge);
    }

    public T GetStatic<T>(string field)
    {
        return Convert<T>(Bridge.GetStatic(ClassName, field), field, Bridge);
    }
}
