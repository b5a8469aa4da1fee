using System.Diagnostics;

namespace Vanebow.Rewardpoints;

/// <summary>
/// Opens a web address in the desktop's default browser. The address is passed as one argument to
/// the platform's opener, never through a shell, so nothing in it can run as a command.
/// </summary>
internal static class BrowserLauncher
{
    public static void Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return;
        }
        var start = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            // rundll32's URL handler opens the default browser without cmd.exe.
            start.FileName = "rundll32.exe";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            start.FileName = "open";
        }
        else
        {
            start.FileName = "xdg-open";
        }
        start.ArgumentList.Add(uri.AbsoluteUri);
        using Process? p = Process.Start(start);
    }
}
