using System.ComponentModel;
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using System.Globalization;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The desktop's stand-in for the share plugin class. A target "is installed" when its web share page is
/// configured ("Share:Pages:" + package) and a browser can be opened. Sharing copies the picture into the
/// user's pictures folder (so it can be attached by hand) and opens the first configured target's share page
/// with the text, in the default browser and without a shell.
/// </summary>
public sealed class DesktopSharePlugin
{
    public const string JavaClassName = "com.tesvar.plugins.myplugins.Main";
    public const string PagesSetting = "Share:Pages:";

    // A screenshot is a few megabytes at most; anything far larger is not ours.
    private const long MaxPictureBytes = 64L << 20;

    private static readonly DesktopSharePlugin Shared = new();

    /// <summary>Whether a browser can be opened; replaced by tests.</summary>
    public static Func<bool> CanOpenBrowser { get; set; } = BrowserFound;

    /// <summary>Opens an address; true when the browser started. Replaced by tests.</summary>
    public static Func<Uri, bool> OpenBrowser { get; set; } = StartBrowser;

    /// <summary>Where shared pictures are copied; the user's pictures folder unless set.</summary>
    public static string? PicturesFolder { get; set; }

    /// <summary>The last picture copied and the last page opened (tests, logs).</summary>
    public static string? LastCopiedPicture { get; private set; }

    public static Uri? LastOpenedPage { get; private set; }

    public object? Context { get; private set; }

    public static DesktopSharePlugin instance() => Shared;

    public void setContext(object? activity) => Context = activity;

    public static bool TargetExists(object? activity, string packageName, string className)
    {
        if (string.IsNullOrEmpty(packageName)) return false;
        return PageFor(packageName) is not null && CanOpenBrowser();
    }

    public static void Share(string[] packages, string[] files, string[] mimeTypes, string subject, string text, string title)
    {
        if (files is { Length: > 0 })
        {
            LastCopiedPicture = CopyPicture(files[0]);
        }
        if (packages is null) return;
        foreach (string package in packages)
        {
            Uri? page = PageFor(package ?? "");
            if (page is null) continue;
            var address = new Uri(page.AbsoluteUri + Uri.EscapeDataString(text ?? ""));
            if (OpenBrowser(address))
            {
                LastOpenedPage = address;
                Debug.Log("---Share--- : opened the share page of " + package);
            }
            else
            {
                Debug.LogWarning("---Share--- : no browser could be opened");
            }
            return;
        }
        Debug.LogWarning("---Share--- : no share page configured for the targets");
    }

    /// <summary>Forgets what the last share did and the test replacements.</summary>
    public static void ResetForTests()
    {
        CanOpenBrowser = BrowserFound;
        OpenBrowser = StartBrowser;
        PicturesFolder = null;
        LastCopiedPicture = null;
        LastOpenedPage = null;
    }

    private static Uri? PageFor(string package)
    {
        if (package.Length == 0) return null;
        string text = Settings.Get(PagesSetting + package);
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttps) return null;
        return uri;
    }

    // The copy gets a name of our own making; nothing of the source path reaches the destination name.
    private static string? CopyPicture(string source)
    {
        try
        {
            string full = Path.GetFullPath(source);
            var info = new FileInfo(full);
            if (!info.Exists || !full.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || info.Length > MaxPictureBytes)
            {
                Debug.LogWarning("---Share--- : picture refused");
                return null;
            }
            string folder = PicturesFolder ?? DefaultPicturesFolder();
            Directory.CreateDirectory(folder);
            string name = "Vanebow-" + GameClock.Now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png";
            string target = Path.Combine(folder, name);
            File.Copy(full, target, overwrite: true);
            Debug.Log("---Share--- : picture copied to " + target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning("---Share--- : picture not copied (" + e.GetType().Name + ")");
            return null;
        }
    }

    private static string DefaultPicturesFolder()
    {
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
        {
            pictures = Path.Combine(Application.persistentDataPath, "Pictures");
        }
        return Path.Combine(pictures, "Vanebow");
    }

    private static string Opener() =>
        OperatingSystem.IsWindows() ? "rundll32.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private static bool BrowserFound()
    {
        if (OperatingSystem.IsWindows()) return true;
        string opener = Opener();
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, opener))) return true;
        }
        return false;
    }

    private static bool StartBrowser(Uri address)
    {
        if (address.Scheme != Uri.UriSchemeHttps) return false;
        var start = new ProcessStartInfo { FileName = Opener(), UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            // rundll32's URL handler opens the default browser without cmd.exe.
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using Process? p = Process.Start(start);
            return p is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning("---Share--- : browser did not start (" + e.GetType().Name + ")");
            return false;
        }
    }
}
