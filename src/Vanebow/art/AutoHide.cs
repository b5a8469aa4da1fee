namespace Vanebow.Art;

/// <summary>Hides its object a set time after it was shown (short effects the battle returns once hidden).</summary>
public sealed class AutoHide : Behaviour
{
    public float seconds = 0.4f;
    private float _shown;

    protected override void OnEnable() => _shown = 0f;

    protected override void Update()
    {
        _shown += Time.deltaTime;
        if (_shown >= seconds) gameObject.SetActive(false);
    }
}
