namespace Vanebow.Art;

/// <summary>
/// A set of bone placements relative to the rest pose: Euler angles replace the rest angles, position
/// offsets and scales apply on top of the rest placement. Bones a pose does not name stay at rest.
/// </summary>
public sealed class Pose
{
    private readonly Dictionary<string, Vector3> _euler = new();
    private readonly Dictionary<string, Vector3> _offset = new();
    private readonly Dictionary<string, Vector3> _scale = new();

    public static Pose Rest => new();

    public Pose R(string bone, float x, float y, float z)
    {
        _euler[bone] = new Vector3(x, y, z);
        return this;
    }

    public Pose P(string bone, float x, float y, float z)
    {
        _offset[bone] = new Vector3(x, y, z);
        return this;
    }

    public Pose S(string bone, float x, float y, float z)
    {
        _scale[bone] = new Vector3(x, y, z);
        return this;
    }

    public Pose S(string bone, float s) => S(bone, s, s, s);

    /// <summary>A copy to vary.</summary>
    public Pose With()
    {
        var p = new Pose();
        foreach (var kv in _euler) p._euler[kv.Key] = kv.Value;
        foreach (var kv in _offset) p._offset[kv.Key] = kv.Value;
        foreach (var kv in _scale) p._scale[kv.Key] = kv.Value;
        return p;
    }

    public bool MovesPosition(string bone) => _offset.ContainsKey(bone);
    public bool MovesScale(string bone) => _scale.ContainsKey(bone);

    public Vector3 EulerOf(RigBone b) => _euler.TryGetValue(b.Name, out Vector3 e) ? e : b.RestEuler;
    public Vector3 PositionOf(RigBone b) => _offset.TryGetValue(b.Name, out Vector3 o) ? b.RestPosition + o : b.RestPosition;
    public Vector3 ScaleOf(RigBone b) => _scale.TryGetValue(b.Name, out Vector3 s) ? s : Vector3.One;
}
