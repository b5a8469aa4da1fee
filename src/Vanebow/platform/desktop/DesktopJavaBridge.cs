/*
 * Carries out Java-style calls and field reads by reflection on .NET types. Static access turns a
 * Java class name into a type through the registry, while instance access works on the target's
 * own runtime type, or on the proxy itself. JavaDispatch picks and runs methods, ReadMember reads
 * values, and a class or member that is not found ends in a JavaException.
 */
using System.Reflection;

namespace Vanebow.Platform.Desktop;

/// <summary>The Java bridge of the desktop: calls land on the classes of a <see cref="DesktopJavaRegistry"/>.</summary>
public sealed class DesktopJavaBridge : IJavaBridge
{
    /// <summary>
    /// Neither set of flags ignores case, so field and property names must match exactly.
    /// </summary>
    private const BindingFlags StaticPublic = BindingFlags.Static | BindingFlags.Public;
    private const BindingFlags InstancePublic = BindingFlags.Instance | BindingFlags.Public;

    public DesktopJavaRegistry Registry { get; }

    public DesktopJavaBridge(DesktopJavaRegistry registry)
    {
        Registry = registry;
    }

    public bool HasClass(string className) => Registry.Contains(className);

    public object? CallStatic(string className, string method, object?[] args)
    {
        Type t = Resolve(className);
        MethodInfo m = JavaDispatch.FindMethod(t, method, args, StaticPublic)
            ?? throw new JavaException(className + " has no static method " + method + " taking " + args.Length + " arguments");
        return JavaDispatch.Run(m, null, args, className + "." + method);
    }

    public object? GetStatic(string className, string field)
    {
        Type t = Resolve(className);
        return ReadMember(t, null, field, StaticPublic, className);
    }

    public object? Call(object target, string method, object?[] args)
    {
        if (target is null)
        {
            throw new JavaException("NullPointerException: " + method + " called on nothing");
        }
        // A proxy answers by method name through its own Invoke, so it must be caught before
        // reflection searches the JavaProxy type for that method.
        if (target is JavaProxy proxy)
        {
            return proxy.Invoke(method, args);
        }
        Type t = target.GetType();
        MethodInfo m = JavaDispatch.FindMethod(t, method, args, InstancePublic)
            ?? throw new JavaException(t.Name + " has no method " + method + " taking " + args.Length + " arguments");
        return JavaDispatch.Run(m, target, args, t.Name + "." + method);
    }

    public object? Get(object target, string field)
    {
        return ReadMember(target.GetType(), target, field, InstancePublic, target.GetType().Name);
    }

    private Type Resolve(string className)
    {
        // On a miss TryGet still hands out typeof(object), so the returned flag has to be checked
        // and not the type.
        if (!Registry.TryGet(className, out Type t))
        {
            throw new JavaException("ClassNotFoundException: " + className);
        }
        return t;
    }

    private static object? ReadMember(Type t, object? target, string name, BindingFlags flags, string owner)
    {
        // A Java field may be a field or a property here, and the field is tried first. A null
        // result means the member exists and holds null; a missing member throws.
        FieldInfo? f = t.GetField(name, flags);
        if (f is not null)
        {
            return f.GetValue(target);
        }
        PropertyInfo? p = t.GetProperty(name, flags);
        // Indexers are passed over because they cannot be read without an index argument.
        if (p is not null && p.GetIndexParameters().Length == 0)
        {
            return p.GetValue(target);
        }
        throw new JavaException(owner + " has no field " + name);
    }
}
