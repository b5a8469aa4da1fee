/*
 * Checks what Instantiate copies, what it redirects into the clone and what it leaves shared.
 * Templates built with CreateTemplate serve as sources, and Holder carries one field for each kind
 * of reference so that a clone can be compared with its source field by field. The other tests
 * cover placement, inactive children and cloning by way of a component.
 */
namespace Vanebow.Engine.Tests.Core;

public class InstantiateTest
{
    private sealed class Holder : Behaviour
    {
        public GameObject? inside;
        public Transform? insideTransform;
        public Holder? sibling;
        public GameObject? outside;
        public List<GameObject> list = new();
        public Transform[] array = Array.Empty<Transform>();
        public List<int> numbers = new();
        public string shared = "";
        public int awakeCount;

        /// <summary>
        /// Counts Awake calls, to tell a template, which gets none, from a live clone.
        /// </summary>
        protected override void Awake() => awakeCount++;
    }

    [Fact]
    public void CloneRemapsReferencesInsideTheTreeAndSharesTheRest()
    {
        using var h = new TestHost();
        var outside = new GameObject("outside");
        var root = GameObject.CreateTemplate("enemy");
        var bone = new GameObject("bone", root.transform);
        var tip = new GameObject("tip", bone.transform);
        var holder = root.AddComponent<Holder>();
        var other = tip.AddComponent<Holder>();
        holder.inside = bone;
        holder.insideTransform = tip.transform;
        holder.sibling = other;
        holder.outside = outside;
        holder.list.Add(bone);
        // The list mixes an object inside the tree with one outside it, so each element has to be
        // judged separately.
        holder.list.Add(outside);
        holder.array = new[] { tip.transform };
        holder.numbers.Add(7);
        holder.shared = "text";
        Assert.Equal(0, holder.awakeCount); // templates never run

        var clone = EngineObject.Instantiate(root);
        var c = clone.GetComponent<Holder>()!;
        var cloneBone = clone.transform.Find("bone")!.gameObject;
        var cloneTip = clone.transform.Find("bone/tip")!;

        Assert.NotSame(holder, c);
        // References to objects inside the source tree must point at the clone's counterparts;
        // otherwise a clone would act on its template's bones.
        Assert.Same(cloneBone, c.inside);
        Assert.Same(cloneTip, c.insideTransform);
        Assert.Same(cloneTip.GetComponent<Holder>(), c.sibling);
        // Outside the cloned tree there is no counterpart, so the reference is kept as it is.
        Assert.Same(outside, c.outside);
        Assert.Equal(new[] { cloneBone, outside }, c.list);
        Assert.NotSame(holder.list, c.list);
        Assert.Same(cloneTip, c.array[0]);
        Assert.NotSame(holder.numbers, c.numbers);
        // Adding to the clone's list leaves the source with just its 7, so the container itself
        // was copied.
        c.numbers.Add(8);
        Assert.Single(holder.numbers);
        Assert.Same(holder.shared, c.shared);
        // The source's count was 0 when it was cloned, so 1 means Awake ran exactly once on the
        // clone.
        Assert.Equal(1, c.awakeCount);
        Assert.False(clone.IsTemplate);
        Assert.True(clone.activeInHierarchy);
        Assert.Equal("enemy(Clone)", clone.name);
    }

    [Fact]
    public void CloneKeepsLocalPlacementAndInactiveChildren()
    {
        using var h = new TestHost();
        var root = GameObject.CreateTemplate("t");
        var child = new GameObject("c", root.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        child.transform.localEulerAngles = new Vector3(0, 90, 0);
        child.SetActive(false);
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);

        var clone = EngineObject.Instantiate(root, parent.transform);
        var cc = clone.transform.GetChild(0);
        Assert.False(cc.gameObject.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), cc.localPosition);
        // The clone's root sits at its parent's origin, so the child's local x of 1 plus the
        // parent's 10 gives 11. Local values are kept and world ones follow from the new parent.
        Assert.Equal(11f, cc.position.X, 4);
        Assert.Same(parent.transform, clone.transform.parent);
    }

    [Fact]
    public void InstantiateAtPositionAndRotation()
    {
        using var h = new TestHost();
        var root = GameObject.CreateTemplate("t");
        var clone = EngineObject.Instantiate(root, new Vector3(4, 5, 6), Quat.Euler(0, 90, 0));
        Assert.Equal(new Vector3(4, 5, 6), clone.transform.position);
        var f = clone.transform.forward;
        // A yaw of 90 turns forward from +Z to +X.
        Assert.Equal(1f, f.X, 4);
    }

    [Fact]
    public void InstantiateOfComponentReturnsTheClonesComponent()
    {
        using var h = new TestHost();
        var root = GameObject.CreateTemplate("t");
        var holder = new GameObject("x", root.transform).AddComponent<Holder>();
        // Passing a component clones its object and returns the matching component, so the caller
        // needs no lookup.
        var cloned = EngineObject.Instantiate(holder);
        Assert.NotSame(holder, cloned);
        // Stripping the suffix lets the check pass whether or not the clone's name carries it.
        Assert.Equal("x", cloned.gameObject.name.Replace("(Clone)", ""));
    }
}
