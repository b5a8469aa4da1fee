using Raylib_cs;
using Vanebow.Engine.Particles;
using Vanebow.Engine.Rendering;
using Camera = Vanebow.Engine.Rendering.Camera;
using EngineColor = Vanebow.Engine.Color;
using Light = Vanebow.Engine.Rendering.Light;

namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>
/// The scene's camera-facing quads: blob shadows on the ground and particles as sprites or streaks, written into
/// kept vertex buffers (<see cref="SpriteBuffer"/>) and drawn one run per texture and blend; line renderers as
/// strips through raylib's immediate-mode batch (they are few). Runs inside the scene's 3D pass, after the
/// opaque meshes. <see cref="BeginFrame"/> takes the frame's camera; <see cref="AddCaster"/> the renderers that
/// cast a blob.
/// </summary>
internal sealed class SpritePass : IDisposable
{
    private const float ShadowLift = 0.015f;

    /// <summary>With <see cref="ThinDenseParticles"/>: size in image pixels at which sprites start to thin out.</summary>
    public const float ThinFromPixels = 16f;

    /// <summary>With <see cref="ThinDenseParticles"/>: size in image pixels from which half of the sprites are left out.</summary>
    public const float ThinFullPixels = 32f;

    /// <summary>
    /// Sprites fewer image pixels across than this are drawn as one triangle: that many more pixels (30 %) cost
    /// less than a second triangle.
    /// </summary>
    public const float TriangleBelowPixels = 12f;

    /// <summary>
    /// With <see cref="TrimSprites"/>: sprites this many image pixels across and more leave out the empty parts of
    /// their square (its corners, a ring's middle); below it the extra triangles cost more than the pixels saved.
    /// </summary>
    public const float TrimFromPixels = 24f;

    /// <summary>Systems with fewer live particles are never thinned.</summary>
    public const int ThinFromCount = 8;

    /// <summary>The default <see cref="CoverBudget"/>.</summary>
    public const float DefaultCoverBudget = 0.4f;

    /// <summary>The least share of a thinnable system's sprites a crowded frame still draws.</summary>
    public const float MinFrameKeep = 0.35f;

    /// <summary>The default <see cref="SparkleBudget"/>.</summary>
    public const int DefaultSparkleBudget = 1000;

    /// <summary>The least share of the sparkles a crowded frame still draws.</summary>
    public const float MinSparkleKeep = 0.3f;

    /// <summary>The default <see cref="SpriteCountBudget"/>.</summary>
    public const int DefaultSpriteCountBudget = 700;

    /// <summary>Systems with fewer live particles than this are never counted as sparkles (a single flash, a ring).</summary>
    private const int SparkleFromCount = 2;

    // How much the frame's kept share grows back a frame once a burst is over: dropped sprites fade back in.
    private const float FrameKeepRecovery = 0.04f;

    // Width of the band of sprites (by their random rank) that fade between drawn and left out.
    private const float ThinFade = 0.1f;

    /// <summary>A renderer that casts a blob, with its world bounds this frame.</summary>
    private readonly record struct Caster(MeshRenderer renderer, Bounds bounds);

    private readonly RenderList _list;
    private readonly Frustum _frustum;
    private readonly SpriteTextures _sprites = new();
    private readonly SpriteBuffer _buffer = new();
    private readonly List<Caster> _casters = new(128);
    private readonly List<ParticleSystem> _particleOrder = new(64);

    /// <summary>Room for this many shadow casters and particle systems in one frame.</summary>
    public void Reserve(int count)
    {
        _casters.EnsureCapacity(count);
        _particleOrder.EnsureCapacity(count);
    }

    private Vector3 _camPos, _camRight, _camUp, _camForward;
    private float _near;
    private float _projectionScale;
    private float _pixelsPerUnit;
    // Share of the thinnable sprites this frame draws, from how much all of them would cover (1: all).
    private float _frameKeep = 1f;
    // Share of the sparkles this frame draws, from how many there are (1: all).
    private float _sparkleKeep = 1f;
    private float _shadowStrength;
    private Vector3 _sunDir;
    private Vector3 _shadowTone;

    public SpritePass(RenderList list, Frustum frustum)
    {
        _list = list;
        _frustum = frustum;
    }

    /// <summary>
    /// Draw half of the big soft particles (puffs and smoke) of a crowded system, the other half stronger so the
    /// cloud keeps its brightness: an explosion is a heap of overlapping blobs and reads the same with half as
    /// many. Meant for a CPU rasteriser, where a burst costs what its covered pixels cost (a few bombs at once
    /// cover the image four times over); a GPU does not need it. Which half is fixed per particle, and the change
    /// fades in with the sprite's size on screen, so nothing pops. A frame whose sprites would cover the image more
    /// than <see cref="CoverBudget"/> times draws fewer still of those puffs, each stronger.
    /// </summary>
    public bool ThinDenseParticles { get; set; }

    /// <summary>
    /// With <see cref="ThinDenseParticles"/>: how many times over the frame's sprites may cover the image (their
    /// squares summed) before the thinnable ones are thinned further, down to <see cref="MinFrameKeep"/>.
    /// </summary>
    public float CoverBudget { get; set; } = DefaultCoverBudget;

    /// <summary>
    /// With <see cref="ThinDenseParticles"/>: how many sparkles (the small sparks, dots and stars that bursts throw,
    /// a dozen a hit) a frame draws before it leaves some out, down to <see cref="MinSparkleKeep"/> of them. A skill
    /// that hits a crowd at once starts a few hundred bursts in one frame; under a CPU rasteriser each sprite costs
    /// its triangles' set-up on the drawing thread, and a sparser shower of the same sparks reads the same.
    /// </summary>
    public int SparkleBudget { get; set; } = DefaultSparkleBudget;

    /// <summary>
    /// With <see cref="ThinDenseParticles"/>: how many sprites the sparkles and the soft puffs together may come to
    /// (the puffs as many as their thinning by size leaves) before both are thinned by one share, each down to its
    /// least. A crowd's births, deaths and hits throw hundreds of small puffs and sparks at once that neither
    /// budget alone takes: a frame of 1 200 of them costs ~4 ms more than one of 300 under a CPU rasteriser.
    /// </summary>
    public int SpriteCountBudget { get; set; } = DefaultSpriteCountBudget;

    /// <summary>
    /// Big sprites are drawn as the octagon round their disc (a ring as an eight-sided band) instead of the whole
    /// square: the textures are empty outside the disc, and a rasteriser pays for every pixel a sprite covers
    /// whether it shows or not. Looks the same either way.
    /// </summary>
    public bool TrimSprites { get; set; } = true;

    // The texture of the system being drawn is a ring (empty inside RingHole as well as outside the disc).
    private bool _ring;

    public void BeginFrame(Camera cam)
    {
        _casters.Clear();
        _camPos = cam.transform.position;
        _camForward = cam.transform.forward;
        _camRight = cam.transform.right;
        _camUp = cam.transform.up;
        _near = cam.nearClipPlane;
        _projectionScale = MathF.Abs(cam.projectionMatrix.M22);
        _buffer.BeginFrame();
    }

    /// <summary>Quads drawn so far this frame.</summary>
    public int QuadsDrawn => _buffer.QuadsDrawn;

    public void AddCaster(MeshRenderer renderer, Bounds bounds) => _casters.Add(new Caster(renderer, bounds));

    public void DrawBlobShadows()
    {
        var blobs = _list.blobShadows;
        if (_casters.Count == 0 && blobs.Count == 0) return;
        var light = Light.main;
        _shadowStrength = light is not null ? Mathf.Clamp01(light.shadowStrength) : 0.5f;
        _sunDir = light is not null ? light.direction : SceneShader.DefaultSunDirection;
        _shadowTone = ShadowTone();
        BeginSprites();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _buffer.BeginRun(_sprites.Blob.Id);
        for (int i = 0; i < _casters.Count; i++)
        {
            var item = _casters[i];
            var box = item.bounds;
            var ext = box.extents;
            float radius = item.renderer.shadowRadius > 0 ? item.renderer.shadowRadius : MathF.Max(0.05f, MathF.Max(ext.X, ext.Z) * 1.2f);
            float surface = RenderSettings.ShadowSurface(box.min.Y, item.renderer.shadowGroundHeight);
            if (box.max.Y < surface) continue;
            Blob(box.center, box.min.Y, surface, radius, 0f, item.renderer.color.a);
        }
        for (int i = 0; i < blobs.Count; i++)
        {
            var b = blobs[i];
            var p = b.transform.position + b.offset;
            Blob(p, p.Y, RenderSettings.ShadowSurface(p.Y, b.groundHeight), b.radius, b.fadeHeight, Mathf.Clamp01(b.opacity));
        }
        _buffer.EndRun();
        EndSprites();
    }

    /// <summary>One shadow disc on the surface at height ground below centre; bottom is the caster's lowest point.</summary>
    private void Blob(Vector3 centre, float bottom, float ground, float radius, float fadeHeight, float opacity)
    {
        float plane = ground + ShadowLift;
        float height = MathF.Max(0f, bottom - ground);
        // Lifted objects cast a fainter shadow; fog swallows distant ones.
        float fadeAt = fadeHeight > 0f ? fadeHeight : radius * 5f + 1f;
        float fade = Mathf.Clamp01(1f - height / fadeAt);
        float alpha = _shadowStrength * fade * opacity * (1f - RenderSettings.FogFactor(Vector3.Distance(centre, _camPos)));
        if (alpha <= 0.004f) return;
        // Nudge the blob away from the sun so the light's direction reads on the ground.
        var lean = new Vector2(_sunDir.X, _sunDir.Z) * (MathF.Max(0f, centre.Y - ground) * 0.35f);
        float leanLength = lean.Length();
        if (leanLength > radius * 0.6f) lean *= radius * 0.6f / leanLength;
        var at = new Vector3(centre.X + lean.X, plane, centre.Z + lean.Y);
        if (!_frustum.Contains(new Bounds(at, new Vector3(radius * 2f, 0.01f, radius * 2f)))) return;
        uint rgba = Pack(_shadowTone.X, _shadowTone.Y, _shadowTone.Z, alpha);
        if (rgba >> 24 == 0) return;
        // The texture's top edge lies towards -Z, as the sprite's always has.
        Quad(at, new Vector3(radius, 0f, 0f), new Vector3(0f, 0f, -radius), rgba);
    }

    public void DrawLines()
    {
        var lines = _list.lines;
        if (lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        // World units per window pixel at unit depth: a line's least width is kept in window pixels, whatever
        // the size of the image the scene is drawn into.
        float unitsPerPixel = 2f / (_projectionScale * MathF.Max(1, Raylib_cs.Raylib.GetScreenHeight()));
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            int n = line.positionCount;
            int segments = line.loop ? n : n - 1;
            float least = line.minPixelWidth * unitsPerPixel;
            for (int s = 0; s < segments; s++)
            {
                int j = (s + 1) % n;
                var p0 = line.GetWorldPosition(s);
                var p1 = line.GetWorldPosition(j);
                float t0 = n > 1 ? (float)s / (n - 1) : 0f;
                float t1 = line.loop && j == 0 ? 1f : (float)j / (n - 1);
                float w0 = line.WidthAt(t0), w1 = line.WidthAt(t1);
                if (least > 0f)
                {
                    w0 = MathF.Max(w0, least * MathF.Max(Vector3.Dot(p0 - _camPos, _camForward), _near));
                    w1 = MathF.Max(w1, least * MathF.Max(Vector3.Dot(p1 - _camPos, _camForward), _near));
                }
                Segment(p0, p1, w0, w1, line.ColorAt(t0), line.ColorAt(t1));
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        FrameStats.CountDrawCall();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A strip quad that turns its flat side to the camera.</summary>
    private void Segment(Vector3 p0, Vector3 p1, float w0, float w1, EngineColor c0, EngineColor c1)
    {
        var along = p1 - p0;
        if (along.LengthSquared() < 1e-12f) return;
        var side0 = SideOf(along, p0) * (w0 * 0.5f);
        var side1 = SideOf(along, p1) * (w1 * 0.5f);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4f(c0.r, c0.g, c0.b, c0.a);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p0.X - side0.X, p0.Y - side0.Y, p0.Z - side0.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p0.X + side0.X, p0.Y + side0.Y, p0.Z + side0.Z);
        Rlgl.Color4f(c1.r, c1.g, c1.b, c1.a);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p1.X + side1.X, p1.Y + side1.Y, p1.Z + side1.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p1.X - side1.X, p1.Y - side1.Y, p1.Z - side1.Z);
    }

    private Vector3 SideOf(Vector3 along, Vector3 at)
    {
        var side = Vector3.Cross(along, _camPos - at);
        if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(along, _camUp);
        if (side.LengthSquared() < 1e-12f) side = _camRight;
        return Vector3.Normalize(side);
    }

    /// <summary>Every live particle as a camera-facing sprite (or a streak along its velocity).</summary>
    public void DrawParticles()
    {
        var systems = SystemsByLook();
        if (systems.Count == 0) return;
        BeginSprites();
        if (ThinDenseParticles) PlanShares(systems);
        else _frameKeep = _sparkleKeep = 1f;
        int lastLook = -1;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            // Systems of one look in a row share a draw.
            int look = LookOf(ps);
            if (look != lastLook)
            {
                _buffer.EndRun();
                lastLook = look;
                Rlgl.SetBlendMode(ps.additive ? BlendMode.Additive : BlendMode.Alpha);
                _buffer.BeginRun(_sprites.Particle(ps.textureKind).Id);
            }
            _ring = ps.textureKind == ParticleTextureKind.Ring;
            var toWorld = ps.simulationToWorld;
            bool local = !toWorld.IsIdentity;
            bool stretched = ps.renderMode == ParticleRenderMode.Stretched;
            var particles = ps.Particles;
            bool thin = ThinDenseParticles && Thinnable(ps, particles);
            bool sparse = !thin && _sparkleKeep < 1f && Sparkles(ps, particles);
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                if (p.size <= 0f || p.color.a <= 0.002f) continue;
                var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
                float fade = 1f - RenderSettings.FogFactor(Vector3.Distance(pos, _camPos));
                var c = p.color;
                float alpha = c.a * fade;
                if (thin)
                {
                    alpha = ThinnedAlpha(p, alpha, PixelsAcross(pos, p.size), ps.additive, _frameKeep);
                    if (alpha <= 0f) continue;
                }
                else if (sparse)
                {
                    // Left out, not made up for: fewer sparks, each as bright as it was.
                    alpha *= KeptWeight(Rank(p), _sparkleKeep) * _sparkleKeep;
                    if (alpha <= 0f) continue;
                }
                uint rgba = Pack(c.r, c.g, c.b, alpha);
                // No alpha adds nothing under either blend.
                if (rgba >> 24 == 0) continue;
                if (stretched)
                {
                    var vel = local ? Vector3.TransformNormal(p.velocity, toWorld) : p.velocity;
                    Streak(pos, vel, p.size, ps.lengthScale, rgba);
                }
                else
                {
                    Sprite(pos, p.size * 0.5f, p.rotation, rgba);
                }
            }
        }
        _buffer.EndRun();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        EndSprites();
    }

    private static int LookOf(ParticleSystem ps) => (int)ps.textureKind * 2 + (ps.additive ? 1 : 0);

    /// <summary>The frame's particle systems grouped by look, in their scene order within a look (a stable sort).</summary>
    private List<ParticleSystem> SystemsByLook()
    {
        var systems = _list.particleSystems;
        _particleOrder.Clear();
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            int look = LookOf(ps);
            int at = _particleOrder.Count;
            while (at > 0 && LookOf(_particleOrder[at - 1]) > look) at--;
            _particleOrder.Insert(at, ps);
        }
        return _particleOrder;
    }

    private void Sprite(Vector3 p, float half, float rotationDegrees, uint rgba)
    {
        // Slide the sprite along its eye ray towards the camera by its own size, shrinking it to match: it looks
        // the same but is depth-tested at its front, so a puff resting on the ground is not cut in half by it.
        float depth = Vector3.Dot(p - _camPos, _camForward);
        float pixels = half * 2f * _pixelsPerUnit / MathF.Max(depth, _near);
        float slide = MathF.Min(half * 2f, depth - _near * 2f);
        if (slide > 0f)
        {
            float k = (depth - slide) / depth;
            p = _camPos + (p - _camPos) * k;
            half *= k;
        }
        Vector3 r = _camRight, u = _camUp;
        if (rotationDegrees != 0f)
        {
            float a = rotationDegrees * Mathf.Deg2Rad;
            float cs = MathF.Cos(a), sn = MathF.Sin(a);
            (r, u) = (r * cs + u * sn, u * cs - r * sn);
        }
        if (pixels < TriangleBelowPixels) Triangle(p, r * half, u * half, rgba);
        else if (TrimSprites && pixels >= TrimFromPixels) Trimmed(p, r * half, u * half, rgba);
        else Quad(p, r * half, u * half, rgba);
    }

    private void Streak(Vector3 p, Vector3 velocity, float size, float lengthScale, uint rgba)
    {
        float speed = velocity.Length();
        if (speed < 1e-4f)
        {
            Sprite(p, size * 0.5f, 0f, rgba);
            return;
        }
        var dir = velocity / speed;
        var head = p + dir * (size * 0.5f);
        var tail = p - dir * (size * 0.5f + speed * lengthScale);
        var side = SideOf(dir, p) * (size * 0.5f);
        // Tail at the texture's left edge, head at its right.
        Quad((head + tail) * 0.5f, (head - tail) * 0.5f, -side, rgba);
    }

    /// <summary>A sprite at centre whose texture's right edge is centre + right and top edge centre + up.</summary>
    private void Quad(Vector3 centre, Vector3 right, Vector3 up, uint rgba)
    {
        if (!_buffer.Quad(out var corners, out var uv, out var colors)) return;
        corners[0] = centre - right + up;
        corners[1] = centre - right - up;
        corners[2] = centre + right - up;
        corners[3] = centre + right + up;
        uv[0] = new Vector2(0f, 0f);
        uv[1] = new Vector2(0f, 1f);
        uv[2] = new Vector2(1f, 1f);
        uv[3] = new Vector2(1f, 0f);
        colors[0] = colors[1] = colors[2] = colors[3] = rgba;
    }

    /// <summary>
    /// A round sprite like <see cref="Quad"/>, as the one triangle that holds the texture's disc (the texture is
    /// empty outside it and clamps at its edges). Tiny sprites cost a CPU rasteriser per triangle far more than
    /// per pixel: this halves their triangles and looks the same.
    /// </summary>
    private void Triangle(Vector3 centre, Vector3 right, Vector3 up, uint rgba)
    {
        if (!_buffer.Quad(out var corners, out var uv, out var colors)) return;
        // An equilateral triangle round the unit circle: corners twice its radius out.
        const float Side = 1.7320508f;
        corners[0] = centre + up * 2f;
        corners[1] = centre - right * Side - up;
        corners[2] = centre + right * Side - up;
        corners[3] = corners[2];
        uv[0] = new Vector2(0.5f, -0.5f);
        uv[1] = new Vector2(0.5f - 0.5f * Side, 1f);
        uv[2] = new Vector2(0.5f + 0.5f * Side, 1f);
        uv[3] = uv[2];
        colors[0] = colors[1] = colors[2] = colors[3] = rgba;
    }

    // An octagon round the unit circle has its corners on the square's sides, at ±1 and ±tan(22.5°).
    private const float OctagonSide = 0.41421356f;

    // How far those corners are from the middle: √(1 + OctagonSide²).
    private const float OctagonCorner = 1.0823922f;

    // The ring texture is under half a step of alpha inside this radius.
    private const float RingHole = 0.36f;

    private static readonly Vector2[] Octagon =
    {
        new(1f, OctagonSide), new(OctagonSide, 1f), new(-OctagonSide, 1f), new(-1f, OctagonSide),
        new(-1f, -OctagonSide), new(-OctagonSide, -1f), new(OctagonSide, -1f), new(1f, -OctagonSide),
    };

    /// <summary>A sprite like <see cref="Quad"/> without its empty parts: the octagon round its disc, or for a ring the band between it and an octagon inside the hole.</summary>
    private void Trimmed(Vector3 centre, Vector3 right, Vector3 up, uint rgba)
    {
        if (!_ring)
        {
            // Top, middle and bottom of the octagon.
            Piece(centre, right, up, Octagon[3], Octagon[2], Octagon[1], Octagon[0], rgba);
            Piece(centre, right, up, Octagon[3], Octagon[4], Octagon[7], Octagon[0], rgba);
            Piece(centre, right, up, Octagon[4], Octagon[5], Octagon[6], Octagon[7], rgba);
            return;
        }
        // The inner octagon's corners lie on the hole's circle, so its sides stay inside the hole.
        const float Inner = RingHole / OctagonCorner;
        for (int k = 0; k < Octagon.Length; k++)
        {
            var a = Octagon[k];
            var b = Octagon[(k + 1) % Octagon.Length];
            Piece(centre, right, up, a, a * Inner, b * Inner, b, rgba);
        }
    }

    /// <summary>One convex four-cornered piece of a sprite, its corners in the sprite's unit square (x right, y up).</summary>
    private void Piece(Vector3 centre, Vector3 right, Vector3 up, Vector2 c0, Vector2 c1, Vector2 c2, Vector2 c3, uint rgba)
    {
        if (!_buffer.Quad(out var corners, out var uv, out var colors)) return;
        corners[0] = centre + right * c0.X + up * c0.Y;
        corners[1] = centre + right * c1.X + up * c1.Y;
        corners[2] = centre + right * c2.X + up * c2.Y;
        corners[3] = centre + right * c3.X + up * c3.Y;
        // Texture rows go down the sprite, as in Quad.
        uv[0] = new Vector2((c0.X + 1f) * 0.5f, (1f - c0.Y) * 0.5f);
        uv[1] = new Vector2((c1.X + 1f) * 0.5f, (1f - c1.Y) * 0.5f);
        uv[2] = new Vector2((c2.X + 1f) * 0.5f, (1f - c2.Y) * 0.5f);
        uv[3] = new Vector2((c3.X + 1f) * 0.5f, (1f - c3.Y) * 0.5f);
        colors[0] = colors[1] = colors[2] = colors[3] = rgba;
    }

    /// <summary>
    /// Soft round puffs of a crowded system whose particles tell each other apart (a random lifetime or size):
    /// rings, stars and sparks are shapes one sees one by one, and identical twins could not be split in halves.
    /// </summary>
    private static bool Thinnable(ParticleSystem ps, ReadOnlySpan<Particle> particles)
    {
        if (particles.Length < ThinFromCount) return false;
        if (ps.textureKind != ParticleTextureKind.SoftDot && ps.textureKind != ParticleTextureKind.Smoke) return false;
        if (ps.renderMode == ParticleRenderMode.Stretched) return false;
        return BornRandom(particles);
    }

    /// <summary>The particles were born with random values, so their ranks differ (a burst of identical ones has one rank).</summary>
    private static bool BornRandom(ReadOnlySpan<Particle> particles) =>
        KeyOf(particles[0]) != KeyOf(particles[1]) || KeyOf(particles[0]) != KeyOf(particles[^1]);

    /// <summary>A burst of small sprites (not one of the thinnable puffs) whose particles were born with random values.</summary>
    private static bool Sparkles(ParticleSystem ps, ReadOnlySpan<Particle> particles)
    {
        if (particles.Length < SparkleFromCount) return false;
        if (ps.textureKind is not (ParticleTextureKind.Spark or ParticleTextureKind.SoftDot or ParticleTextureKind.Star)) return false;
        return BornRandom(particles);
    }

    /// <summary>
    /// The alpha a particle of a thinned system is drawn with: the share of the system kept is 1 for sprites under
    /// <see cref="ThinFromPixels"/>, a half from <see cref="ThinFullPixels"/> on, at most <paramref name="frameKeep"/>.
    /// A particle's fixed random rank decides whether it is among the kept (those near the cut fade), and the kept
    /// stand for the rest: an additive one adds what they would have added (so never less than its own alpha is
    /// kept), a blended one covers what the stack of them would, 1 - (1 - a)^n.
    /// </summary>
    private static float ThinnedAlpha(in Particle p, float alpha, float pixels, bool additive, float frameKeep)
    {
        float keep = MathF.Min(SizeKeep(pixels), frameKeep);
        if (additive) keep = MathF.Max(keep, alpha);
        if (keep >= 1f) return alpha;
        float weight = KeptWeight(Rank(p), keep);
        if (weight <= 0f) return 0f;
        return additive ? MathF.Min(1f, alpha * weight) : 1f - MathF.Pow(1f - alpha, weight);
    }

    /// <summary>The share of a thinned system's sprites this many pixels across that is drawn: 1, down to a half.</summary>
    private static float SizeKeep(float pixels) =>
        1f - 0.5f * Mathf.Clamp01((pixels - ThinFromPixels) / (ThinFullPixels - ThinFromPixels));

    /// <summary>
    /// How many sprites one of rank r (0..1) stands for when a share keep of them is drawn: 1/keep below the cut,
    /// 0 above, a ramp between whose width shrinks to nothing as keep nears 1; summed over ranks it is always 1.
    /// </summary>
    internal static float KeptWeight(float rank, float keep)
    {
        if (keep >= 1f) return 1f;
        float fade = MathF.Min(ThinFade, 2f * (1f - keep));
        float g = Mathf.Clamp01((keep + fade * 0.5f - rank) / fade);
        return g / keep;
    }

    /// <summary>A particle's rank among its system's, uniform in 0..1 and the same all its life.</summary>
    private static float Rank(in Particle p) => (Mix(KeyOf(p)) >> 8) * (1f / 16777216f);

    /// <summary>
    /// The shares of this frame, from one walk over its particles. Thinnable puffs: what the fixed sprites leave of
    /// the cover budget over what the puffs would cover after their own thinning. Sparkles: the sparkle budget over
    /// how many there are. Each drops at once and grows back a little a frame.
    /// </summary>
    private void PlanShares(List<ParticleSystem> systems)
    {
        float budget = CoverBudget * Rlgl.GetFramebufferWidth() * Rlgl.GetFramebufferHeight();
        float fixedArea = 0f, thinArea = 0f, thinCount = 0f;
        int sparkles = 0;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            var particles = ps.Particles;
            bool thin = Thinnable(ps, particles);
            bool sparkle = !thin && Sparkles(ps, particles);
            var toWorld = ps.simulationToWorld;
            bool local = !toWorld.IsIdentity;
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                if (p.size <= 0f || p.color.a <= 0.002f) continue;
                if (sparkle) sparkles++;
                var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
                float px = PixelsAcross(pos, p.size);
                float area = px * px;
                if (!thin)
                {
                    fixedArea += area;
                    continue;
                }
                float sizeKeep = SizeKeep(px);
                thinArea += area * sizeKeep;
                thinCount += sizeKeep;
            }
        }
        float counted = sparkles + thinCount;
        float countShare = counted <= SpriteCountBudget ? 1f : SpriteCountBudget / counted;
        float areaShare = thinArea <= 0f ? 1f : (budget - fixedArea) / thinArea;
        float wanted = Math.Clamp(MathF.Min(areaShare, countShare), MinFrameKeep, 1f);
        _frameKeep = MathF.Min(wanted, _frameKeep + FrameKeepRecovery);
        float sparkleShare = sparkles <= SparkleBudget ? 1f : (float)SparkleBudget / sparkles;
        float wantedSparkles = Math.Clamp(MathF.Min(sparkleShare, countShare), MinSparkleKeep, 1f);
        _sparkleKeep = MathF.Min(wantedSparkles, _sparkleKeep + FrameKeepRecovery);
    }

    /// <summary>Bits that stay with a particle all its life and differ between particles born with random values.</summary>
    private static uint KeyOf(in Particle p) =>
        BitConverter.SingleToUInt32Bits(p.lifetime) * 0x9E3779B1u ^ BitConverter.SingleToUInt32Bits(p.startSize);

    private static uint Mix(uint h)
    {
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        return h ^ (h >> 16);
    }

    /// <summary>Pixels a length across at point p covers in the image being drawn.</summary>
    private float PixelsAcross(Vector3 p, float length) =>
        length * _pixelsPerUnit / MathF.Max(Vector3.Dot(p - _camPos, _camForward), _near);

    /// <summary>RGBA bytes as rlgl's Color4f makes them (truncated), so the sprites keep their exact shade.</summary>
    private static uint Pack(float r, float g, float b, float a) =>
        ToByte(r) | ToByte(g) << 8 | ToByte(b) << 16 | ToByte(a) << 24;

    private static uint ToByte(float v) => v >= 1f ? 255u : v > 0f ? (uint)(v * 255f) : 0u;

    /// <summary>State for sprite draws: rlgl's batch flushed, depth test on without writes, both sides drawn.</summary>
    private void BeginSprites()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _pixelsPerUnit = _projectionScale * Rlgl.GetFramebufferHeight() * 0.5f;
    }

    private static void EndSprites()
    {
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector3 ShadowTone()
    {
        // A shadow tinted towards the sky's blue reads softer than pure black.
        var a = RenderSettings.ambientLight;
        return new Vector3(a.r * 0.15f, a.g * 0.17f, a.b * 0.25f);
    }

    public void Dispose()
    {
        _buffer.Dispose();
        _sprites.Dispose();
    }
}
