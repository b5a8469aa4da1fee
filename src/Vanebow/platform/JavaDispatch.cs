/*
 * Finds a method by reflection from a name and run-time arguments, then invokes it. FindMethod
 * picks the overload and answers null when none fits, which the caller must check; Run then
 * converts each argument to its parameter type and calls. Run indexes the parameters by argument
 * position, so it needs a method with at least as many parameters as arguments, which FindMethod
 * ensures.
 */
using System.Globalization;
using System.Reflection;

namespace Vanebow.Platform;

/// <summary>Method look-up by name and arguments, shared by proxies and the desktop bridge.</summary>
public static class JavaDispatch
{
    /// <summary>The public method called <paramref name="name"/> whose parameters accept <paramref name="args"/>.</summary>
    public static MethodInfo? FindMethod(Type type, string name, object?[] args, BindingFlags flags)
    {
        // Holds the first overload that needs conversion, used only if no exact one turns up: for
        // an int argument, a long overload waits here while a later int overload still wins.
        MethodInfo? loose = null;
        foreach (MethodInfo m in type.GetMethods(flags))
        {
            if (m.Name != name)
            {
                continue;
            }
            ParameterInfo[] ps = m.GetParameters();
            if (ps.Length != args.Length)
            {
                continue;
            }
            bool exact = true;
            bool convertible = true;
            for (int i = 0; i < ps.Length; i++)
            {
                object? a = args[i];
                Type p = ps[i].ParameterType;
                if (a is null)
                {
                    // Null fits reference types and Nullable, and does not spoil an exact match.
                    if (p.IsValueType && Nullable.GetUnderlyingType(p) is null)
                    {
                        convertible = false;
                        break;
                    }
                    continue;
                }
                if (p.IsInstanceOfType(a))
                {
                    continue;
                }
                exact = false;
                // Only the types are checked here, not the value: the text "abc" passes for an int
                // parameter and fails later in Run.
                if (!(a is IConvertible && (p.IsPrimitive || p == typeof(string))))
                {
                    convertible = false;
                    break;
                }
            }
            if (exact && convertible)
            {
                return m;
            }
            if (convertible)
            {
                loose ??= m;
            }
        }
        return loose;
    }

    /// <summary>Calls <paramref name="m"/>, converting numbers as Java would widen them; failures become <see cref="JavaException"/>.</summary>
    public static object? Run(MethodInfo m, object? target, object?[] args, string what)
    {
        ParameterInfo[] ps = m.GetParameters();
        object?[] call = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            object? a = args[i];
            Type p = ps[i].ParameterType;
            try
            {
                // ChangeType can narrow as well as widen: 300 for a byte parameter overflows and
                // becomes a JavaException naming the argument's zero-based index.
                call[i] = a is null || p.IsInstanceOfType(a) ? a : Convert.ChangeType(a, p, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                throw new JavaException(what + ": argument " + i.ToString(CultureInfo.InvariantCulture) + " cannot be passed as " + p.Name, e);
            }
        }
        try
        {
            return m.Invoke(target, call);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Invoke wraps what the callee threw; a JavaException from a nested call goes on with
            // its own message instead of being wrapped again.
            if (e.InnerException is JavaException je)
            {
                throw je;
            }
            throw new JavaException(what + " failed: " + e.InnerException.Message, e.InnerException);
        }
    }
}
