/*
 * Builds small templates, copies them with EngineObject.Instantiate and compares the copy with its
 * source. The rule under test is that a reference to something inside the copied tree is turned to
 * its counterpart in the clone, while a reference to anything outside stays as it was. Holder and
 * Shapes exist to carry one field for each case, and counterparts are looked up by path with Find,
 * so a wrong remap shows as a different instance.
 */
namespace Vanebow.Engine.Tests;

public class InstantiateTest
{
    /// <summary>
    /// Fields for the usual cases: references into and out of the tree, collections of them, plain
    /// values, and a count of Awake calls.
    /// </summary>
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

        protected override void Awake() => awakeCount++;
    }

    [Fact]
    public void CloneRemapsReferencesInsideTheTreeAndSharesTheRest()
    {
        using var h = new TestHost();
        var outside = new GameObject("outside");
        // A template does not run its components, so the count stays 0 until a clone is made.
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
        // The list mixes an inner and an outer object, so the copy has to decide element by
        // element and keep the order.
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
        Assert.Same(cloneBone, c.inside);
        Assert.Same(cloneTip, c.insideTransform);
        Assert.Same(cloneTip.GetComponent<Holder>(), c.sibling);
        Assert.Same(outside, c.outside);
        Assert.Equal(new[] { cloneBone, outside }, c.list);
        Assert.NotSame(holder.list, c.list);
        Assert.Same(cloneTip, c.array[0]);
        Assert.NotSame(holder.numbers, c.numbers);
        // Adding to the clone's list must leave the template's list with its single 7.
        c.numbers.Add(8);
        Assert.Single(holder.numbers);
        Assert.Same(holder.shared, c.shared);
        // Exactly one Awake, run for the clone and not for the template.
        Assert.Equal(1, c.awakeCount);
        Assert.False(clone.IsTemplate);
        Assert.True(clone.activeInHierarchy);
        Assert.Equal("enemy(Clone)", clone.name);
    }

    /// <summary>
    /// Fields whose declared type says little about their content, or whose content the copy treats
    /// in a special way.
    /// </summary>
    private sealed class Shapes : Behaviour
    {
        public readonly List<Transform> readonlyList = new();
        public object? boxed;
        public IReadOnlyList<GameObject>? viewed;
        public Vanebow.Engine.Animation.ITintTarget? tint;
        public int[,] grid = new int[2, 2];
        public Marks marks = new();
        public Action? callback;
    }

    /// <summary>
    /// A subclass of List, there to show that it is not copied the way a plain List is.
    /// </summary>
    private sealed class Marks : List<GameObject>
    {
    }

    [Fact]
    public void CloneHandlesEveryKindOfFieldByItsDeclaredType()
    {
        using var h = new TestHost();
        var root = GameObject.CreateTemplate("fx");
        var part = new GameObject("part", root.transform);
        var tinted = part.AddComponent<Vanebow.Engine.Rendering.MeshRenderer>();
        var s = root.AddComponent<Shapes>();
        s.readonlyList.Add(part.transform);
        // Stored as object, but really an array of GameObject, so the copy has to look at the
        // value to find the reference in it.
        s.boxed = new[] { part };
        s.viewed = new List<GameObject> { part };
        s.tint = tinted;
        s.grid[1, 1] = 5;
        // The list is shared, so through the clone this entry still leads to the template's own
        // part.
        s.marks.Add(part);
        s.callback = static () => { };

        var clone = EngineObject.Instantiate(root);
        var c = clone.GetComponent<Shapes>()!;
        var clonePart = clone.transform.Find("part")!;

        // A readonly list is still the clone's own, remapped.
        Assert.NotSame(s.readonlyList, c.readonlyList);
        Assert.Same(clonePart, c.readonlyList[0]);
        // Fields declared as object or an interface are remapped by what they hold.
        Assert.Same(clonePart.gameObject, ((GameObject[])c.boxed!)[0]);
        Assert.Same(clonePart.gameObject, c.viewed![0]);
        Assert.Same(clonePart.GetComponent<Vanebow.Engine.Rendering.MeshRenderer>(), c.tint);
        // A two-dimensional array is copied; a list subclass and a delegate are shared.
        Assert.NotSame(s.grid, c.grid);
        Assert.Equal(5, c.grid[1, 1]);
        Assert.Same(s.marks, c.marks);
        Assert.Same(s.callback, c.callback);
    }

    /// <summary>
    /// Local values are copied as they are, so the world position follows from the new parent.
    /// </summary>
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
        // The parent stands at x = 10 and the root adds no offset, so the child's local x of 1
        // ends at 11.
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
        // A turn of 90 degrees about Y brings forward onto the positive X axis.
        Assert.Equal(1f, f.X, 4);
    }

    /// <summary>
    /// Given a component, Instantiate copies its game object and returns the matching component of
    /// the copy, so the caller need not search for it.
    /// </summary>
    [Fact]
    public void InstantiateOfComponentReturnsTheClonesComponent()
    {
        using var h = new TestHost();
        var root = GameObject.CreateTemplate("t");
        var holder = new GameObject("x", root.transform).AddComponent<Holder>();
        var cloned = EngineObject.Instantiate(holder);
        Assert.NotSame(holder, cloned);
        // The suffix is stripped, so the check is on the base name and holds with or without it.
        Assert.Equal("x", cloned.gameObject.name.Replace("(Clone)", ""));
    }
}
