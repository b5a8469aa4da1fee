/*
 * Turns a sprite, a rect and the fill settings into UI triangles. Reading mesh compares the
 * current inputs with those of the last build and calls Build only if one differs. Build converts
 * the sprite's texel rect to texture coordinates and hands over to the stretched, sliced, tiled or
 * filled path, which add their quads or triangles to the one mesh object. Radial fills go through
 * AddRadial, which finds the outline points with Edge and their texture coordinates with Uv.
 */
namespace Vanebow.Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour when there is none) in its rect: stretched (Simple), 9-sliced (Sliced) or
/// partly shown (Filled: a horizontal, vertical or radial share given by <see cref="fillAmount"/>). The triangles
/// are cached and rebuilt only when the rect size or a setting changes.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

    public enum OriginHorizontal { Left = 0, Right = 1 }

    public enum OriginVertical { Bottom = 0, Top = 1 }

    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }

    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }

    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    private float _fillAmount = 1f;
    /// <summary>
    /// Cleared and refilled on each rebuild, so a caller that keeps the returned mesh sees its
    /// contents change.
    /// </summary>
    private UiMesh _mesh = new();

    // Inputs of the cached mesh.
    private Sprite? _meshSprite;
    private Rect _meshRect;
    private Type _meshType;
    private FillMethod _meshFill;
    private int _meshOrigin;
    private float _meshAmount = -1f;
    private bool _meshClockwise;
    private bool _meshAspect;
    private bool _meshCenter;
    private float _meshPpu;
    /// <summary>
    /// False until the first build and again after cloning, which forces a build whatever the
    /// stored inputs hold.
    /// </summary>
    private bool _meshValid;

    public Sprite? sprite { get; set; }
    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Start edge or corner of the fill (cast one of the Origin enums of the fill method).</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;

    /// <summary>Whether a sliced image draws its centre piece.</summary>
    public bool fillCenter { get; set; } = true;

    /// <summary>Keeps the sprite's aspect inside the rect (simple and filled images).</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Divides the size of the 9-slice borders.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Shown share of a filled image, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        // NaN becomes 0. If stored, it would differ from itself in the cache test and cause a
        // rebuild on every read.
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Sizes the rect to the sprite's texel size.</summary>
    public override void SetNativeSize()
    {
        if (sprite is null) return;
        // One texel is one unit at 100 pixels per unit; a 64-texel sprite at 50 pixels per unit
        // becomes 128 units wide.
        var s = sprite.rect.size * (100f / sprite.pixelsPerUnit);
        rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, s.X);
        rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, s.Y);
    }

    /// <summary>The triangles for the current rect and settings (rebuilt only when something changed).</summary>
    public UiMesh mesh
    {
        get
        {
            var r = rectTransform.rect;
            var sp = sprite;
            // Every setting that Build uses has to appear both in this test and in the copies
            // below, or changing it leaves old triangles on screen. The sprite is compared by
            // reference, so altering the same sprite object does not trigger a rebuild.
            if (!_meshValid || !ReferenceEquals(_meshSprite, sp) || _meshRect != r || _meshType != type || _meshFill != fillMethod
                || _meshOrigin != fillOrigin || _meshAmount != _fillAmount || _meshClockwise != fillClockwise
                || _meshAspect != preserveAspect || _meshCenter != fillCenter || _meshPpu != pixelsPerUnitMultiplier)
            {
                _meshSprite = sp;
                _meshRect = r;
                _meshType = type;
                _meshFill = fillMethod;
                _meshOrigin = fillOrigin;
                _meshAmount = _fillAmount;
                _meshClockwise = fillClockwise;
                _meshAspect = preserveAspect;
                _meshCenter = fillCenter;
                _meshPpu = pixelsPerUnitMultiplier;
                _meshValid = true;
                Build(r, sp);
            }
            return _mesh;
        }
    }

    private void Build(Rect r, Sprite? sp)
    {
        _mesh.Clear();
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        if (sp is not null)
        {
            // Texels become shares of the texture: a sprite from x 128 to 192 in a texture 256
            // wide spans 0.5 to 0.75.
            float tw = sp.texture.width, th = sp.texture.height;
            uvMin = new Vector2(sp.rect.xMin / tw, sp.rect.yMin / th);
            uvMax = new Vector2(sp.rect.xMax / tw, sp.rect.yMax / th);
        }
        // A sliced image without borders and a tiled image without a sprite fail their conditions
        // and fall through to the stretched quad.
        switch (type)
        {
            case Type.Sliced when sp is not null && sp.hasBorder:
                BuildSliced(r, sp, uvMin, uvMax);
                break;
            case Type.Filled:
                BuildFilled(AspectRect(r, sp), uvMin, uvMax);
                break;
            case Type.Tiled when sp is not null:
                BuildTiled(r, sp, uvMin, uvMax);
                break;
            default:
                var d = AspectRect(r, sp);
                _mesh.AddQuad(d.xMin, d.yMin, d.xMax, d.yMax, uvMin.X, uvMin.Y, uvMax.X, uvMax.Y);
                break;
        }
    }

    private Rect AspectRect(Rect r, Sprite? sp)
    {
        // A zero height would break the divisions below, so the rect is returned unchanged.
        if (!preserveAspect || sp is null || sp.rect.height <= 0f || r.height <= 0f) return r;
        float spriteAspect = sp.rect.width / sp.rect.height;
        float rectAspect = r.width / r.height;
        var piv = rectTransform.pivot;
        // The rect is too wide, so the width shrinks and the pivot divides the leftover. A square
        // sprite in a 200 by 100 rect becomes 100 wide, and pivot 0.5 moves it in by 50. Otherwise
        // the height shrinks the same way.
        if (rectAspect > spriteAspect)
        {
            float w = r.height * spriteAspect;
            return new Rect(r.x + (r.width - w) * piv.X, r.y, w, r.height);
        }
        float h = r.width / spriteAspect;
        return new Rect(r.x, r.y + (r.height - h) * piv.Y, r.width, h);
    }

    private void BuildSliced(Rect r, Sprite sp, Vector2 uvMin, Vector2 uvMax)
    {
        // Units per texel, on the same scale as SetNativeSize. A multiplier of zero or less counts
        // as 1.
        float unit = (100f / sp.pixelsPerUnit) / (pixelsPerUnitMultiplier > 0f ? pixelsPerUnitMultiplier : 1f);
        var b = sp.border * unit;
        // Borders wider than the rect shrink in proportion so the corners never overlap.
        if (b.X + b.Z > r.width && b.X + b.Z > 0f) { float s = r.width / (b.X + b.Z); b.X *= s; b.Z *= s; }
        // Borders of 30 and 30 in a height of 40 are scaled by 2/3 to 20 each.
        if (b.Y + b.W > r.height && b.Y + b.W > 0f) { float s = r.height / (b.Y + b.W); b.Y *= s; b.W *= s; }
        float tw = sp.texture.width, th = sp.texture.height;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + b.X, r.xMax - b.Z, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + b.Y, r.yMax - b.W, r.yMax };
        // Texture cuts use the border in texels, not the scaled one, so a shrunken corner still
        // shows its whole part of the sprite.
        Span<float> us = stackalloc float[] { uvMin.X, uvMin.X + sp.border.X / tw, uvMax.X - sp.border.Z / tw, uvMax.X };
        Span<float> vs = stackalloc float[] { uvMin.Y, uvMin.Y + sp.border.Y / th, uvMax.Y - sp.border.W / th, uvMax.Y };
        // Four cut lines per axis make nine pieces, going from the lower left; piece (1, 1) is the
        // centre.
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                _mesh.AddQuad(xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
            }
        }
    }

    /// <summary>Repeats the sprite at its natural size from the rect's lower-left corner; edge tiles are cut.</summary>
    private void BuildTiled(Rect r, Sprite sp, Vector2 uvMin, Vector2 uvMax)
    {
        float unit = (100f / sp.pixelsPerUnit) / (pixelsPerUnitMultiplier > 0f ? pixelsPerUnitMultiplier : 1f);
        float tw = sp.rect.width * unit, th = sp.rect.height * unit;
        // A tile of almost no size would hardly move the loops forward, so nothing is drawn.
        if (tw <= 0.01f || th <= 0.01f) return;
        // Far too many tiles for a sensible image: draw it stretched instead.
        if (r.width / tw * (r.height / th) > 4096f)
        {
            _mesh.AddQuad(r.xMin, r.yMin, r.xMax, r.yMax, uvMin.X, uvMin.Y, uvMax.X, uvMax.Y);
            return;
        }
        // The 0.001 margin prevents a sliver of an extra tile when the added steps end just short
        // of the edge.
        for (float y = r.yMin; y < r.yMax - 0.001f; y += th)
        {
            float y1 = Math.Min(y + th, r.yMax);
            // A cut tile shows a matching part of the sprite: with 10 units left for a tile of 40,
            // a quarter of the texture range is used.
            float v1 = uvMin.Y + (uvMax.Y - uvMin.Y) * ((y1 - y) / th);
            for (float x = r.xMin; x < r.xMax - 0.001f; x += tw)
            {
                float x1 = Math.Min(x + tw, r.xMax);
                float u1 = uvMin.X + (uvMax.X - uvMin.X) * ((x1 - x) / tw);
                _mesh.AddQuad(x, y, x1, y1, uvMin.X, uvMin.Y, u1, v1);
            }
        }
    }

    private void BuildFilled(Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        float f = _fillAmount;
        // An empty fill leaves the mesh without triangles.
        if (f <= 0f || r.width <= 0f || r.height <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * f;
                // At 0.25 a rect 200 wide shows 50 units, starting at xMax - 50 for Right. Any
                // other origin value fills from the left.
                float x0 = fillOrigin == (int)OriginHorizontal.Right ? r.xMax - w : r.xMin;
                AddMapped(r, uvMin, uvMax, x0, r.yMin, x0 + w, r.yMax);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * f;
                float y0 = fillOrigin == (int)OriginVertical.Top ? r.yMax - h : r.yMin;
                AddMapped(r, uvMin, uvMax, r.xMin, y0, r.xMax, y0 + h);
                return;
            }
        }
        // A full radial fill covers the whole rect, so one quad replaces the fan.
        if (f >= 1f)
        {
            _mesh.AddQuad(r.xMin, r.yMin, r.xMax, r.yMax, uvMin.X, uvMin.Y, uvMax.X, uvMax.Y);
            return;
        }
        Vector2 center;
        float startDeg, sweepDeg;
        // Keeps the origin within 0 to 3; a value of 5 acts as 1.
        int o = fillOrigin & 3;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                center = o switch
                {
                    0 => new Vector2(r.xMin, r.yMin),
                    1 => new Vector2(r.xMin, r.yMax),
                    2 => new Vector2(r.xMax, r.yMax),
                    _ => new Vector2(r.xMax, r.yMin),
                };
                // Angles run counter-clockwise from the positive X axis. From the lower-left
                // corner, a clockwise fill turns from 90 down to 0 degrees. Counter-clockwise it
                // has to start at the other end, hence the 90 subtracted below, and turns from 0
                // up to 90.
                startDeg = o switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                if (!fillClockwise) startDeg -= 90f;
                sweepDeg = 90f * f;
                break;
            case FillMethod.Radial180:
                center = o switch
                {
                    0 => new Vector2(r.center.X, r.yMin),
                    1 => new Vector2(r.xMin, r.center.Y),
                    2 => new Vector2(r.center.X, r.yMax),
                    _ => new Vector2(r.xMax, r.center.Y),
                };
                // Same scheme over a half turn: from the bottom centre, clockwise goes from 180
                // over the top to 0 degrees, and counter-clockwise from 0 to 180.
                startDeg = o switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => -90f };
                if (!fillClockwise) startDeg -= 180f;
                sweepDeg = 180f * f;
                break;
            default:
                center = r.center;
                // Either direction starts at the same angle here, since a full turn has no
                // opposite end to move to.
                startDeg = o switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                sweepDeg = 360f * f;
                break;
        }
        AddRadial(r, uvMin, uvMax, center, startDeg * Mathf.Deg2Rad, sweepDeg * Mathf.Deg2Rad, fillClockwise);
    }

    /// <summary>
    /// Adds a part of the rect with texture coordinates to match, so the sprite is cropped rather
    /// than squeezed.
    /// </summary>
    private void AddMapped(Rect r, Vector2 uvMin, Vector2 uvMax, float x0, float y0, float x1, float y1)
    {
        var a = Uv(r, uvMin, uvMax, new Vector2(x0, y0));
        var b = Uv(r, uvMin, uvMax, new Vector2(x1, y1));
        _mesh.AddQuad(x0, y0, x1, y1, a.X, a.Y, b.X, b.Y);
    }

    private static Vector2 Uv(Rect r, Vector2 uvMin, Vector2 uvMax, Vector2 p)
    {
        float tx = r.width > 0f ? (p.X - r.x) / r.width : 0f;
        float ty = r.height > 0f ? (p.Y - r.y) / r.height : 0f;
        return new Vector2(uvMin.X + (uvMax.X - uvMin.X) * tx, uvMin.Y + (uvMax.Y - uvMin.Y) * ty);
    }

    /// <summary>A fan from the centre over the part of the rect swept from the start angle.</summary>
    private void AddRadial(Rect r, Vector2 uvMin, Vector2 uvMax, Vector2 c, float start, float sweep, bool clockwise)
    {
        const float TwoPi = MathF.PI * 2f;
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<float> deltas = stackalloc float[4];
        corners[0] = new Vector2(r.xMin, r.yMin);
        corners[1] = new Vector2(r.xMin, r.yMax);
        corners[2] = new Vector2(r.xMax, r.yMax);
        corners[3] = new Vector2(r.xMax, r.yMin);
        int n = 0;
        Span<Vector2> pick = stackalloc Vector2[4];
        for (int k = 0; k < 4; k++)
        {
            var d = corners[k] - c;
            // In a Radial90 fill the centre is itself a corner; it has no direction and would give
            // a triangle without area.
            if (d.LengthSquared() < 1e-8f) continue;
            float a = MathF.Atan2(d.Y, d.X);
            // How far the sweep turns before it reaches this corner. The remainder keeps its sign
            // in C#, so a negative result gets a full turn added: clockwise from 90 degrees, a
            // corner at 135 gives -45, which becomes 315.
            float rel = clockwise ? start - a : a - start;
            rel %= TwoPi;
            if (rel < 0f) rel += TwoPi;
            // Corners outside the sweep are dropped. So are those right at its start or end,
            // because Edge already yields these points and a repeat would add an empty triangle.
            if (rel <= 1e-5f || rel >= sweep - 1e-5f) continue;
            // Insertion by angle from the start.
            int at = n;
            while (at > 0 && deltas[at - 1] > rel)
            {
                deltas[at] = deltas[at - 1];
                pick[at] = pick[at - 1];
                at--;
            }
            // deltas and pick move together and stay sorted by angle, which the fan needs to go
            // round the outline in order.
            deltas[at] = rel;
            pick[at] = corners[k];
            n++;
        }
        var cv = new UiVertex(c, Uv(r, uvMin, uvMax, c));
        var prev = Edge(r, c, start);
        // Each picked corner ends one triangle and the final edge point ends the last. A square
        // half filled clockwise from the bottom passes two corners, at 45 and 135 degrees of turn,
        // and so gets three triangles.
        for (int i = 0; i <= n; i++)
        {
            var next = i < n ? pick[i] : Edge(r, c, clockwise ? start - sweep : start + sweep);
            _mesh.AddTriangle(cv, new UiVertex(prev, Uv(r, uvMin, uvMax, prev)), new UiVertex(next, Uv(r, uvMin, uvMax, next)));
            prev = next;
        }
    }

    /// <summary>Where a ray from c at the given angle leaves the rect.</summary>
    private static Vector2 Edge(Rect r, Vector2 c, float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float t = float.PositiveInfinity;
        // The distance to the side the ray faces, on each axis; the smaller one is where it leaves
        // the rect. A component close to zero is skipped, because the ray runs along that axis's
        // sides and the division would blow up.
        if (dx > 1e-6f) t = Math.Min(t, (r.xMax - c.X) / dx);
        else if (dx < -1e-6f) t = Math.Min(t, (r.xMin - c.X) / dx);
        if (dy > 1e-6f) t = Math.Min(t, (r.yMax - c.Y) / dy);
        else if (dy < -1e-6f) t = Math.Min(t, (r.yMin - c.Y) / dy);
        if (float.IsInfinity(t) || t < 0f) t = 0f;
        var p = new Vector2(c.X + dx * t, c.Y + dy * t);
        // Removes rounding overshoot, so that no vertex lies outside the rect.
        return new Vector2(Math.Clamp(p.X, r.xMin, r.xMax), Math.Clamp(p.Y, r.yMin, r.yMax));
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        // The clone needs a mesh of its own: with a shared one, a rebuild of either image would
        // clear the triangles of the other.
        _mesh = new UiMesh();
        _meshValid = false;
    }
}
