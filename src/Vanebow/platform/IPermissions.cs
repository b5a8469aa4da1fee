namespace Vanebow.Platform;

/// <summary>
/// The platform's runtime permissions. A request answers exactly one of its three callbacks per
/// permission, on the main thread, with the permission's name.
/// </summary>
public interface IPermissions
{
    bool IsGranted(string permission);

    void Request(string[] permissions, Action<string> granted, Action<string> denied, Action<string> deniedAndDontAskAgain);
}
