/*
 * Ticks clip players and animators from two static lists; Animator joins its list in OnEnable and
 * leaves it in OnDisable or OnDestroy. Run walks players before animators, so an animator's pose
 * lands last where both drive one object. Both walks share delta times read once at the start.
 */
using Vanebow.Engine.Hosting;

namespace Vanebow.Engine.Animation;

/// <summary>Steps every enabled clip player and animator once per frame, after Update and routines.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    internal static readonly ActiveList<AnimationPlayer> Players = new();
    internal static readonly ActiveList<Animator> Animators = new();

    public FramePhase Phase => FramePhase.PostUpdate;

    public void Run()
    {
        float scaled = Time.deltaTime;
        float unscaled = Time.unscaledDeltaTime;
        Players.BeginWalk();
        try
        {
            for (int i = 0; i < Players.Count; i++)
            {
                var p = Players.At(i);
                if (p is null) continue;
                // The catch sits inside the loop, so one failing tick is logged and the remaining
                // players still advance this frame.
                try { p.Tick(p.updateMode == AnimationUpdateMode.UnscaledTime ? unscaled : scaled); }
                catch (Exception e) { Debug.LogError($"Animation of '{p.name}' failed: {e}"); }
            }
        }
        finally { Players.EndWalk(); }

        Animators.BeginWalk();
        try
        {
            for (int i = 0; i < Animators.Count; i++)
            {
                var a = Animators.At(i);
                if (a is null) continue;
                try { a.Tick(a.updateMode == AnimationUpdateMode.UnscaledTime ? unscaled : scaled); }
                catch (Exception e) { Debug.LogError($"Animator of '{a.name}' failed: {e}"); }
            }
        }
        finally { Animators.EndWalk(); }
    }

    public void Reset()
    {
        Players.Clear();
        Animators.Clear();
    }
}
