namespace Vanebow.Rewardpoints;

/// <summary>The panel's view for a device that is not linked to a Coinwell account yet.</summary>
public sealed class JoinCW : Behaviour
{
    /// <summary>Seconds between closing the panel and opening the sign-up page.</summary>
    public const float JoinDelay = 1f;

    /// <summary>The join button: close the panel, then open the sign-up page a second later.</summary>
    public void OnJoin()
    {
        Coinwell.Instance?.OnClose();
        // On the panel, which stays active while this view may be hidden by a later refresh.
        Behaviour host = Coinwell.Instance != null ? Coinwell.Instance : this;
        host.StartCoroutine(OpenSignUp());
    }

    private static System.Collections.IEnumerator OpenSignUp()
    {
        yield return new WaitForSecondsRealtime(JoinDelay);
        NetCW.Instance.ConnectUser();
    }
}
