using System.Globalization;
using Vanebow.Ads;
using Vanebow.Audio;
using Vanebow.Engine.Animation;
using Vanebow.Engine.Particles;
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;
using Vanebow.Screens;

namespace Vanebow.Battle;

/// <summary>
/// Small null-safe helpers the battle components share: clip playback on an optional player, particle
/// restarts, sound cues, cached number texts and the placement of HUD pop-ups over world points.
/// </summary>
public static class BattleFx
{
    // Per-frame texts come from these caches, so showing a number does not allocate once it was seen.
    private static readonly string[] s_counts = new string[16];
    private static readonly List<ParticleSystem> s_systems = new(16);
    private static readonly List<Animator> s_animators = new(4);

    /// <summary>Plays a clip from its start when the player has it; false when it cannot.</summary>
    public static bool Play(AnimationPlayer? ani, string clip)
    {
        return ani != null && ani.GetClip(clip) != null && ani.Play(clip);
    }

    /// <summary>Cuts whatever plays and starts the clip at once (queued in play-now mode).</summary>
    public static void PlayNow(AnimationPlayer? ani, string clip)
    {
        if (ani != null && ani.GetClip(clip) != null)
        {
            ani.PlayQueued(clip, QueueMode.PlayNow);
        }
    }

    public static bool HasClip(AnimationPlayer? ani, string clip) => ani != null && ani.GetClip(clip) != null;

    public static bool IsPlaying(AnimationPlayer? ani, string clip) => ani != null && ani.IsPlaying(clip);

    public static bool IsAnyPlaying(AnimationPlayer? ani) => ani != null && ani.isPlaying;

    /// <summary>Sets a clip's speed so that one pass lasts the given seconds.</summary>
    public static void SetSpeedToFill(AnimationPlayer? ani, string clip, float seconds)
    {
        AnimationState? state = ani?[clip];
        if (state != null && seconds > 0f)
        {
            state.speed = state.length / seconds;
        }
    }

    /// <summary>Plays a state on the first animator in the object or its children.</summary>
    public static void PlayState(GameObject? g, string state)
    {
        Animator? animator = g?.GetComponentInChildren<Animator>(true);
        if (animator != null && animator.HasState(state))
        {
            animator.Play(state);
        }
    }

    /// <summary>Forces every animator of the object into the state from its start.</summary>
    public static void ForciblyPlay(GameObject? g, string state)
    {
        if (g == null)
        {
            return;
        }
        s_animators.Clear();
        g.GetComponentsInChildren(s_animators, true);
        for (int i = 0; i < s_animators.Count; i++)
        {
            if (s_animators[i].HasState(state))
            {
                s_animators[i].Play(state, -1, 0f);
            }
        }
        AnimationPlayer? player = g.GetComponent<AnimationPlayer>();
        if (player != null && player.GetClip(state) != null)
        {
            player.Play(state);
        }
    }

    /// <summary>Shows the object, then stops and replays every particle system in it and its children.</summary>
    public static void ParticlePlay(GameObject? g)
    {
        if (g == null)
        {
            return;
        }
        g.SetActive(true);
        s_systems.Clear();
        g.GetComponentsInChildren(s_systems, true);
        for (int i = 0; i < s_systems.Count; i++)
        {
            ParticleSystem p = s_systems[i];
            p.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
            p.Play(false);
        }
    }

    /// <summary>A one-shot cue; <see cref="SoundManager.Sound._NONE"/> is silent.</summary>
    public static void Sound(SoundManager.Sound cue)
    {
        if (cue == SoundManager.Sound._NONE)
        {
            return;
        }
        SoundManager.I().Play(cue, false);
    }

    /// <summary>True while a HUD widget holds the event system's selection (a press on a button).</summary>
    public static bool HasSelectedWidget()
    {
        EventSystem? events = EventSystem.current;
        return events != null && events.currentSelectedGameObject != null;
    }

    /// <summary>Decimal text of a small countdown number.</summary>
    public static string CountText(int n)
    {
        if (n >= 0 && n < s_counts.Length)
        {
            return s_counts[n] ??= n.ToString(CultureInfo.InvariantCulture);
        }
        return n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Gold in "N0", cached per amount.</summary>
    public static string GoldText(int gold) => HudNumbers.N0(gold);

    /// <summary>Reports a funnel step to the offerwall SDK.</summary>
    public static void TrackNewUserFunnelEvent(string type)
    {
        VireoIns.Instance.TrackNewUserFunnelEvent(type);
    }

    /// <summary>
    /// Parents a pop-up beside its template and anchors it over the screen point of a world position: the
    /// HUD canvas named "UIPlayUI" is measured, the main camera gives the viewport point.
    /// </summary>
    public static void PlaceOnCanvas(GameObject obj, GameObject template, Vector3 pos, UIPlayUI? ui)
    {
        float w = 0f;
        float h = 0f;
        GameObject? canvas = ui != null ? ui.gameObject : GameObject.Find("UIPlayUI");
        if (canvas != null && canvas.transform is RectTransform canvasRect)
        {
            Rect r = canvasRect.rect;
            w = r.width;
            h = r.height;
        }
        Camera? cam = Camera.main;
        Vector3 vp = cam != null ? cam.WorldToViewportPoint(pos) : new Vector3(0.5f, 0.5f, 0f);
        var anchored = new Vector2(vp.X * w - w * 0.5f, vp.Y * h - h * 0.5f);
        obj.SetActive(true);
        Transform? parent = template.transform.parent;
        if (!ReferenceEquals(obj.transform.parent, parent))
        {
            obj.transform.SetParent(parent, false);
        }
        obj.transform.localScale = Vector3.One;
        if (obj.transform is RectTransform rt)
        {
            // A monster at a side of the window keeps its pop-up whole: the pop-up slides in from the edge.
            float half = MathF.Max(0f, w * 0.5f - rt.sizeDelta.X * 0.5f);
            anchored.X = Math.Clamp(anchored.X, -half, half);
            rt.anchoredPosition = anchored;
        }
        obj.transform.SetAsFirstSibling();
    }
}
