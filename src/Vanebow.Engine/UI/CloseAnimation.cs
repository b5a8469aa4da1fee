using Vanebow.Engine.Animation;

namespace Vanebow.Engine.UI;

/// <summary>
/// Plays a close clip on a UI object after it has turned inactive. The object itself goes inactive at once, as
/// any object does, so everything that asks whether it is shown gets the answer it always got; what plays is a
/// ghost: the draw-list entries of the object's subtree from the last frame it was drawn, replayed at its place
/// in the draw order for the clip's length on unscaled time (it also plays while the time scale is 0).
/// A ghost never catches the pointer: presses go to whatever lies under it.
/// <para>
/// The clip's curves on the object itself ("" path) are read relative to the drawn state: its scale multiplies
/// the subtree about the object's pivot and its colour's alpha multiplies the subtree's alpha. Other curves,
/// events and the wrap mode are ignored; the clip is never played on the live object.
/// </para>
/// <para>
/// The ghost stops when the object is shown again, destroyed, or a scene is loaded. An object that turns
/// inactive before it was ever drawn in its current showing has nothing to replay and closes plainly. A nested
/// object with its own close animation keeps its part of the subtree for its own ghost, drawn after the outer one.
/// Graphics under a nested canvas that sorts on its own are not part of the ghost.
/// </para>
/// </summary>
public sealed class CloseAnimation : Behaviour
{
    private AnimationClip? _clip;
    private ClipCurve? _scaleCurve;
    private ClipCurve? _colorCurve;

    private UiDrawItem[] _snapshot = new UiDrawItem[16];
    private int _snapshotCount;
    /// <summary>The object's local-to-window matrix when the snapshot was taken.</summary>
    private Matrix3x2 _pivotMatrix = Matrix3x2.Identity;

    private bool _playing;
    private float _startTime;
    // Per build: the matrix and alpha the snapshot is drawn with at the current clip time.
    private Matrix3x2 _ghostMatrix = Matrix3x2.Identity;
    private float _ghostAlpha = 1f;

    /// <summary>The close clip; without one the object closes plainly.</summary>
    public AnimationClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            _scaleCurve = null;
            _colorCurve = null;
            if (value is null) return;
            var curves = value.Curves;
            for (int i = 0; i < curves.Length; i++)
            {
                var c = curves[i];
                if (c.Path.Length != 0) continue;
                if (c.Property == CurveProperty.LocalScale) _scaleCurve ??= c;
                else if (c.Property == CurveProperty.Color) _colorCurve ??= c;
            }
        }
    }

    /// <summary>True while the ghost of the last close is on screen.</summary>
    public bool isPlaying => _playing && _clip is not null && time < _clip.length;

    /// <summary>Unscaled seconds since the object closed (0 when no ghost plays).</summary>
    public float time => _playing ? Time.unscaledTime - _startTime : 0f;

    /// <summary>Number of ghosts on screen.</summary>
    public static int playingCount => CloseGhosts.PlayingCount;

    /// <summary>Draw-list entries kept from the last frame the object was drawn (its own part of the subtree).</summary>
    internal int snapshotCount => _snapshotCount;

    internal Matrix3x2 ghostMatrix => _ghostMatrix;
    internal float ghostAlpha => _ghostAlpha;

    protected override void OnEnable()
    {
        // Shown again: the real object is back, the ghost (and the old showing's snapshot) go.
        Stop();
        ClearSnapshot();
    }

    protected override void OnDisable()
    {
        // Only an object that left the screen closes with a ghost: a switched-off component is no close.
        if (gameObject.activeInHierarchy || !gameObject.IsAlive || gameObject.DestroyRequested) return;
        if (_clip is null || _snapshotCount == 0) return;
        _playing = true;
        _startTime = Time.unscaledTime;
        CloseGhosts.Add(this);
    }

    protected override void OnDestroy() => Stop();

    internal override void EngineDestroy()
    {
        Stop();
        ClearSnapshot();
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        _snapshot = new UiDrawItem[16];
        _snapshotCount = 0;
        _playing = false;
    }

    /// <summary>Ends the ghost at once (the draw list stops showing it from the next build).</summary>
    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        CloseGhosts.Remove(this);
        ClearSnapshot();
    }

    private void ClearSnapshot()
    {
        // Drop the references as well, so a closed window does not keep destroyed graphics reachable.
        Array.Clear(_snapshot, 0, _snapshotCount);
        _snapshotCount = 0;
    }

    // ---- draw-list side ------------------------------------------------------------------------------

    /// <summary>Starts a fresh snapshot while the object is being walked live.</summary>
    internal void BeginSnapshot(Matrix3x2 pivotMatrix)
    {
        Array.Clear(_snapshot, 0, _snapshotCount);
        _snapshotCount = 0;
        _pivotMatrix = pivotMatrix;
    }

    internal void Record(in UiDrawItem item)
    {
        if (_snapshotCount == _snapshot.Length) Array.Resize(ref _snapshot, _snapshot.Length * 2);
        _snapshot[_snapshotCount++] = item;
    }

    /// <summary>
    /// Works out this build's ghost matrix and alpha; false when the ghost is over (or its object came back).
    /// </summary>
    internal bool Advance()
    {
        if (!_playing || _clip is null || !IsAlive || gameObject.activeInHierarchy) return false;
        float t = time;
        if (t >= _clip.length) return false;
        Vector2 scale = Vector2.One;
        if (_scaleCurve is not null)
        {
            var s = _scaleCurve.Sample(t);
            scale = new Vector2(s.X, s.Y);
        }
        _ghostAlpha = _colorCurve is not null ? Mathf.Clamp01(_colorCurve.Sample(t).W) : 1f;
        // Scale in the object's own frame, as a scale curve on the live object would.
        _ghostMatrix = Matrix3x2.Invert(_pivotMatrix, out var inv)
            ? inv * Matrix3x2.CreateScale(scale) * _pivotMatrix
            : Matrix3x2.Identity;
        return true;
    }

    /// <summary>Copies the snapshot into the draw list, moved and faded by the clip, invisible to the pointer.</summary>
    internal void Emit()
    {
        if (!_playing) return;
        for (int i = 0; i < _snapshotCount; i++)
        {
            ref var src = ref _snapshot[i];
            if (src.graphic is null || !src.graphic.IsAlive) continue;
            var item = src;
            item.localToWindow = src.localToWindow * _ghostMatrix;
            item.alpha = src.alpha * _ghostAlpha;
            item.blocksRaycasts = false;
            item.ghost = true;
            if (item.clipped) item.clip = Bounds(src.clip, _ghostMatrix);
            UiLayout.AddItem(in item);
        }
    }

    private static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return Rect.MinMaxRect(
            Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)), Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)),
            Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)), Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)));
    }
}
