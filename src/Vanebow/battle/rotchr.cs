using Vanebow.Engine.Rendering;

namespace Vanebow.Battle;

/// <summary>
/// Turns its object about the world up axis through its own position while the pointer drags on it:
/// a press that lands on the object's collider starts the drag, the release ends it.
/// </summary>
#pragma warning disable CS8981 // the component keeps its scene name
public sealed class rotchr : Behaviour
#pragma warning restore CS8981
{
    public float rotSpeed = 20f;

    private bool dragging;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            dragging = PointerOnMe();
        }
        if (!Input.GetMouseButton(0))
        {
            dragging = false;
            return;
        }
        if (dragging)
        {
            float degrees = -(Input.GetAxis("Mouse X") * rotSpeed);
            transform.rotation = Quat.AngleAxis(degrees, Vec.Up) * transform.rotation;
        }
    }

    private bool PointerOnMe()
    {
        Camera? cam = Camera.main;
        if (cam == null)
        {
            return false;
        }
        Ray ray = cam.ScreenPointToRay(Input.mousePosition);
        if (!Engine.Physics.Physics.Raycast(ray.origin, ray.direction, out Engine.Physics.RaycastHit hit))
        {
            return false;
        }
        Transform? t = hit.transform;
        return t != null && (ReferenceEquals(t, transform) || t.IsChildOf(transform));
    }
}
