/*
 * Pairs an object with the bridge that reaches it. Calls send unwrapped arguments over the bridge,
 * and the typed forms pass the answer through Convert. The bridge is fixed at construction, so
 * replacing PlatformServices.Java later does not affect existing handles.
 */
namespace Vanebow.Platform;

/// <summary>Handle to an object living on the Java side; calls go through <see cref="PlatformServices.Java"/>.</summary>
public class JavaObject
{
    private readonly IJavaBridge bridge;

    /// <summary>The object on the other side of the bridge.</summary>
    public object Raw { get; }

    public JavaObject(object raw, IJavaBridge? bridge = null)
    {
        Raw = raw;
        this.bridge = bridge ?? PlatformServices.Java;
    }

    protected JavaObject(IJavaBridge bridge)
    {
        // A class handle has no separate object behind it, so it stands for itself.
        Raw = this;
        this.bridge = bridge;
    }

    protected IJavaBridge Bridge => bridge;

    public void Call(string method, params object?[] args)
    {
        bridge.Call(Raw, method, Unwrap(args));
    }

    public T Call<T>(string method, params object?[] args)
    {
        return Convert<T>(bridge.Call(Raw, method, Unwrap(args)), method, bridge);
    }

    public T Get<T>(string field)
    {
        return Convert<T>(bridge.Get(Raw, field), field, bridge);
    }

    /// <summary>Handles stand for their objects when passed on.</summary>
    internal static object?[] Unwrap(object?[] args)
    {
        // Filling a copy keeps the caller's array unchanged when one is passed directly as the
        // params argument.
        object?[] copy = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            copy[i] = args[i] is JavaObject h && h is not JavaClass ? h.Raw : args[i];
        }
        return copy;
    }

    /// <summary>Turns a bridge answer into the type the caller asked for.</summary>
    internal static T Convert<T>(object? value, string member, IJavaBridge bridge)
    {
        // Handles come first because a raw answer must be wrapped, on the same bridge; an answer
        // that is already a handle is returned as it is. A null answer gives null even though T is
        // not marked nullable, so callers must check, as JavaPlayer does.
        if (typeof(T) == typeof(JavaObject))
        {
            if (value is null)
            {
                return default!;
            }
            return (T)(object)(value as JavaObject ?? new JavaObject(value, bridge));
        }
        if (value is T t)
        {
            return t;
        }
        if (value is null)
        {
            // True for reference types and Nullable; a null answer asked for as int throws instead
            // of turning into 0.
            if (default(T) is null)
            {
                return default!;
            }
            throw new JavaException("'" + member + "' answered nothing where " + typeof(T).Name + " was expected");
        }
        try
        {
            // Reached only when the type differs: an int 7 asked for as long gives 7L, while 300
            // asked for as byte overflows and throws.
            return (T)System.Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            throw new JavaException("'" + member + "' answered " + value.GetType().Name + " where " + typeof(T).Name + " was expected", e);
        }
    }
}
