using Vanebow.Engine.Animation;

namespace Vanebow.Art;

/// <summary>
/// Turns pose clips into engine clips. Clips do not blend and leave untouched bones where the last clip put
/// them, so every clip of a rig keys every bone that any clip of the set moves.
/// </summary>
public static class PoseClips
{
    public static List<AnimationClip> Build(Rig rig, params ClipSpec[] specs)
    {
        var rotates = new HashSet<string>();
        var moves = new HashSet<string>();
        var scales = new HashSet<string>();
        foreach (ClipSpec spec in specs)
        {
            foreach ((float _, Pose pose) in spec.Keys)
            {
                foreach (RigBone b in rig.Bones)
                {
                    if (pose.EulerOf(b) != b.RestEuler) rotates.Add(b.Name);
                    if (pose.MovesPosition(b.Name)) moves.Add(b.Name);
                    if (pose.MovesScale(b.Name)) scales.Add(b.Name);
                }
            }
        }

        var clips = new List<AnimationClip>(specs.Length);
        foreach (ClipSpec spec in specs)
        {
            var cb = new AnimationClipBuilder(spec.Name, spec.Length, spec.Wrap);
            int n = spec.Keys.Count;
            foreach (RigBone b in rig.Bones)
            {
                if (rotates.Contains(b.Name))
                {
                    var keys = new (float, Vector3)[n];
                    for (int i = 0; i < n; i++) keys[i] = (spec.Keys[i].time, spec.Keys[i].pose.EulerOf(b));
                    cb.EulerRotation(b.Path, spec.Interpolation, keys);
                }
                if (moves.Contains(b.Name))
                {
                    var keys = new (float, Vector3)[n];
                    for (int i = 0; i < n; i++) keys[i] = (spec.Keys[i].time, spec.Keys[i].pose.PositionOf(b));
                    cb.Position(b.Path, spec.Interpolation, keys);
                }
                if (scales.Contains(b.Name))
                {
                    var keys = new (float, Vector3)[n];
                    for (int i = 0; i < n; i++) keys[i] = (spec.Keys[i].time, spec.Keys[i].pose.ScaleOf(b));
                    cb.Scale(b.Path, spec.Interpolation, keys);
                }
            }
            foreach ((string bone, (float time, bool value)[] keys) in spec.Shows) cb.Active(rig.Get(bone).Path, keys);
            foreach ((float time, string function) in spec.Events) cb.Event(time, function);
            clips.Add(cb.Build());
        }
        return clips;
    }

    /// <summary>Builds the clips and adds them to a clip player on the rig's root; the first clip is the default.</summary>
    public static AnimationPlayer Attach(Rig rig, params ClipSpec[] specs)
    {
        AnimationPlayer player = rig.Root.GetComponent<AnimationPlayer>() ?? rig.Root.AddComponent<AnimationPlayer>();
        List<AnimationClip> clips = Build(rig, specs);
        foreach (AnimationClip c in clips) player.AddClip(c);
        if (clips.Count > 0) player.clip = clips[0];
        return player;
    }
}
