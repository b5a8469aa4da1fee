namespace Vanebow.Rewardpoints;

/// <summary>The home screen's Coinwell button: a linked look and an unlinked look.</summary>
public sealed class CwBtn : Behaviour
{
    public GameObject? on;
    public GameObject? off;

    public void SetMode(bool isOn)
    {
        if (on != null) on.SetActive(isOn);
        if (off != null) off.SetActive(!isOn);
    }
}
