using System.Collections.Concurrent;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// Maps Java class names to the desktop classes that stand in for them. A static call on the Java
/// class runs the public static method of the same name on the desktop class; objects it returns
/// answer instance calls through their own public methods.
/// </summary>
public sealed class DesktopJavaRegistry
{
    private readonly ConcurrentDictionary<string, Type> classes = new(StringComparer.Ordinal);

    public void Register(string javaClassName, Type desktopClass)
    {
        classes[javaClassName] = desktopClass;
    }

    public bool TryGet(string javaClassName, out Type desktopClass)
    {
        if (classes.TryGetValue(javaClassName, out Type? t))
        {
            desktopClass = t;
            return true;
        }
        desktopClass = typeof(object);
        return false;
    }

    public bool Contains(string javaClassName) => classes.ContainsKey(javaClassName);

    /// <summary>The classes a desktop build of the game finds on its "Java side".</summary>
    public static DesktopJavaRegistry CreateDefault()
    {
        var r = new DesktopJavaRegistry();
        r.Register(JavaPlayer.ClassName, typeof(DesktopGamePlayer));
        r.Register(DesktopQuor2d.JavaClassName, typeof(DesktopQuor2d));
        r.Register(DesktopSharePlugin.JavaClassName, typeof(DesktopSharePlugin));
        r.Register(DesktopQuitHelper.JavaClassName, typeof(DesktopQuitHelper));
        return r;
    }
}
