namespace Vanebow.Battle;

/// <summary>Turns its object about its vertical axis by horizontal pointer drags (a model on a screen).</summary>
public sealed class TurnObject : Behaviour
{
    public Transform? mTransform;
    public float aniAngle;
    public float startX;
    public float moveAngle;
    public float speed;

    protected override void Awake()
    {
        mTransform = transform;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            startX = Input.mousePosition.X;
            return;
        }
        if (!Input.GetMouseButton(0) || mTransform == null)
        {
            return;
        }
        float x = Input.mousePosition.X;
        moveAngle = (startX - x) * speed / 100f;
        mTransform.localEulerAngles += new Vector3(0f, aniAngle + moveAngle, 0f);
        startX = x;
    }
}
