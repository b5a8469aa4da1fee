using System.Reflection;

namespace Vanebow.Platform;

/// <summary>
/// A game object that implements a Java interface, named by its full Java name. The Java side calls
/// <see cref="Invoke"/> with the interface method's name; it runs the public method of the same name
/// and argument count declared on the subclass, on the caller's thread.
/// </summary>
public abstract class JavaProxy
{
    /// <summary>Full name of the Java interface this proxy implements.</summary>
    public string javaInterface { get; }

    protected JavaProxy(string javaInterface)
    {
        this.javaInterface = javaInterface;
    }

    /// <summary>Runs the implementation of <paramref name="methodName"/>; throws when there is none.</summary>
    public object? Invoke(string methodName, params object?[] args)
    {
        MethodInfo? m = JavaDispatch.FindMethod(GetType(), methodName, args, BindingFlags.Instance | BindingFlags.Public);
        if (m is null)
        {
            throw new JavaException(javaInterface + " has no method " + methodName + " taking " + args.Length + " arguments");
        }
        return JavaDispatch.Run(m, this, args, javaInterface + "." + methodName);
    }

    /// <summary>True when the proxy implements <paramref name="methodName"/> for that many arguments.</summary>
    public bool Implements(string methodName, int argCount)
    {
        foreach (MethodInfo m in GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name == methodName && m.GetParameters().Length == argCount)
            {
                return true;
            }
        }
        return false;
    }
}
