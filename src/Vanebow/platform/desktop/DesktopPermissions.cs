namespace Vanebow.Platform.Desktop;

/// <summary>
/// Runtime permissions on the desktop: nothing needs asking, so a request is granted, unless the setting
/// "Platform:PermissionAnswer" says "denied" or "deniedForGood" (tests and players can reach the refusals
/// that way). A granted permission stays granted for the run; one denied for good is never asked again.
/// </summary>
public sealed class DesktopPermissions : IPermissions
{
    public const string AnswerSetting = "Platform:PermissionAnswer";

    private readonly HashSet<string> granted = new(StringComparer.Ordinal);
    private readonly HashSet<string> deniedForGood = new(StringComparer.Ordinal);

    /// <summary>Overrides the setting (tests): "granted", "denied" or "deniedForGood".</summary>
    public string? Answer { get; set; }

    /// <summary>How many requests reached the desktop's "system dialog".</summary>
    public int Requests { get; private set; }

    public bool IsGranted(string permission) => granted.Contains(permission);

    public void Request(string[] permissions, Action<string> onGranted, Action<string> onDenied, Action<string> onDeniedAndDontAskAgain)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        string answer = Answer ?? Settings.Get(AnswerSetting, "granted");
        foreach (string p in permissions)
        {
            if (string.IsNullOrEmpty(p)) continue;
            if (granted.Contains(p))
            {
                onGranted(p);
                continue;
            }
            if (deniedForGood.Contains(p))
            {
                onDeniedAndDontAskAgain(p);
                continue;
            }
            Requests++;
            if (answer.Equals("denied", StringComparison.OrdinalIgnoreCase))
            {
                onDenied(p);
            }
            else if (answer.Equals("deniedForGood", StringComparison.OrdinalIgnoreCase))
            {
                deniedForGood.Add(p);
                onDeniedAndDontAskAgain(p);
            }
            else
            {
                granted.Add(p);
                onGranted(p);
            }
        }
    }
}
