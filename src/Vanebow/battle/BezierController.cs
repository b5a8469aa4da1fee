namespace Vanebow.Battle;

/// <summary>Walks its object along a path, by distance or by segment time.</summary>
public sealed class BezierController : Behaviour
{
    public BezierPath? path;
    public float speed = 1f;
    public bool byDist;
    public float t;

    protected override void Update()
    {
        if (path == null)
        {
            return;
        }
        t += speed * Time.deltaTime;
        transform.position = byDist ? path.GetPositionByDistance(t) : path.GetPositionByT(t);
    }
}
