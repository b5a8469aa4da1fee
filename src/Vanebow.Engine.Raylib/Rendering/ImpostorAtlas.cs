using Raylib_cs;
using Vanebow.Engine.Rendering;
using EngineColor = Vanebow.Engine.Color;
using EngineMesh = Vanebow.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>
/// Pictures of small multi-part models (a monster across the field is eight parts a few pixels high), drawn as one
/// quad each instead of hundreds of triangles. Under a CPU rasteriser every submitted triangle costs time however
/// small it is; a crowd of sixty is most of the frame. Each picture is drawn with the scene camera's own projection,
/// cropped to the model's rectangle on the scene image, so it has the same pixels the model would have there; the
/// quad follows the model's root every frame and the picture is drawn again every few frames (the pose), when a
/// part's look changes (a hit flash) and when the model comes much nearer.
/// <para>
/// New pictures are drawn after the scene image is finished and shown from the next frame on: a CPU rasteriser
/// would otherwise stop the frame until the atlas is drawn, the moment a quad reads it. A model without a picture
/// yet is drawn as meshes for that frame. The atlas is cut into <see cref="Strips"/> horizontal strips; a frame
/// draws its new pictures into one strip, clearing it first, so a picture lives until its strip comes round again.
/// </para>
/// </summary>
internal sealed class ImpostorAtlas : IDisposable
{
    /// <summary>
    /// Strips of the atlas: a picture is shown for at most this many frames, one of them while its next is drawn.
    /// The smallest pictures (a monster at the far end, a few pixels high) change pose only that often.
    /// </summary>
    public const int Strips = 8;

    /// <summary>Models wider or taller than this many pixels of the scene image are drawn as meshes.</summary>
    public const int MaxPixels = 110;

    /// <summary>
    /// Pictures taller than a class's pixels are drawn again every so many frames, the bigger the more often: their
    /// pose shows more. Below the smallest class a picture waits for its strip's turn.
    /// </summary>
    private static readonly (int pixels, int every)[] RefreshClasses = { (40, 4), (22, 6) };

    /// <summary>
    /// Pictures drawn again in one frame because their look changed (a part came or went: a status mark over a
    /// crowd, an arrow stuck in): the rest keep their picture until a later frame or their strip's turn, at most
    /// <see cref="Strips"/> frames, so a burst that marks a crowd at once is spread over a few frames.
    /// </summary>
    public const int LookChangesPerFrame = 3;

    private const int AtlasSize = 1024;
    private const int StripHeight = AtlasSize / Strips;
    // A model nearer or farther than this (as a share of its distance at the picture) is drawn again.
    private const float RescaleAt = 0.06f;

    /// <summary>One picture: its tile, where the model was on the scene image when it was drawn, and its look.</summary>
    private struct Picture
    {
        public int strip;
        public int tx, ty, w, h;
        public int px, py;
        public Vector2 anchor;
        public float depth;
        public int signature;
        public int baked;
    }

    private sealed class Slot
    {
        public Picture shown;
        public Picture next;
        public bool hasShown;
        public bool hasNext;
        public int seen;
    }

    private struct Quad
    {
        public float x0, y0, x1, y1, z;
        public int tx, ty, w, h;
        /// <summary>Light added to the picture (a flash over the whole model), RGB bytes.</summary>
        public byte r, g, b;
    }

    public enum Placement
    {
        /// <summary>Draw the model's meshes as usual.</summary>
        None,

        /// <summary>The model shows as its picture from an earlier frame.</summary>
        Shown,

        /// <summary>The model shows as its picture; add its meshes with <see cref="AddToBake"/> for its next one.</summary>
        ShownAndBake,

        /// <summary>Draw the model's meshes, and add them with <see cref="AddToBake"/> for its first picture.</summary>
        DrawnAndBake,
    }

    private readonly Dictionary<Transform, Slot> _slots = new();
    private readonly Stack<Slot> _spare = new();
    private readonly MeshBatcher _batcher = new(clipOffsets: true);
    private SceneShader? _bakeShader;
    private int _locClipScale = -1;
    private Shader _quadShader;
    private bool _quadShaderValid;
    private RenderTexture2D _atlas;
    private bool _hasAtlas;
    private bool _failed;
    private bool _disposed;

    private Quad[] _quads = new Quad[64];
    private int _quadCount;
    private int _frame;
    private int _strip;
    private int _shelfX, _shelfY, _shelfH, _usedW;
    private int _targetW, _targetH;
    private Matrix4x4 _viewProj;
    // The frame whose new pictures were drawn into the atlas (a frame cut short by an error draws none).
    private int _drawnFrame;
    // Per refresh class: pictures of it met last frame, pose refreshes taken this frame and the most it may take.
    private readonly int[] _classSeen = new int[RefreshClasses.Length];
    private readonly int[] _classRefreshed = new int[RefreshClasses.Length];
    private readonly int[] _classBudget = new int[RefreshClasses.Length];
    private int _lookChanges;

    /// <summary>Pictures drawn this frame.</summary>
    public int BakedThisFrame { get; private set; }

    /// <summary>Models shown as pictures this frame (drawn now or earlier).</summary>
    public int ShownThisFrame => _quadCount;

    /// <summary>
    /// Starts a frame for a scene image of the given size seen through <paramref name="viewProj"/> (row vectors);
    /// false when there is no atlas (the models are drawn as meshes).
    /// </summary>
    public bool BeginFrame(int targetW, int targetH, Matrix4x4 viewProj)
    {
        _quadCount = 0;
        BakedThisFrame = 0;
        for (int c = 0; c < RefreshClasses.Length; c++)
        {
            int every = RefreshClasses[c].every;
            _classBudget[c] = (_classSeen[c] + every - 1) / every + 1;
            _classSeen[c] = 0;
            _classRefreshed[c] = 0;
        }
        _lookChanges = 0;
        _batcher.BeginFrame();
        if (!EnsureResources()) return false;
        bool lastDrawn = _drawnFrame == _frame;
        _frame++;
        _strip = _frame % Strips;
        _shelfX = _shelfY = _shelfH = _usedW = 0;
        bool resized = targetW != _targetW || targetH != _targetH;
        _targetW = targetW;
        _targetH = targetH;
        _viewProj = viewProj;
        int cleared = (_frame - 1) % Strips;
        foreach (var (root, slot) in _slots)
        {
            if (slot.hasNext && lastDrawn)
            {
                slot.shown = slot.next;
                slot.hasShown = true;
            }
            slot.hasNext = false;
            // The strip cleared at the end of the last frame took the older pictures in it; a changed image size
            // takes every picture.
            if (resized || (slot.shown.strip == cleared && slot.shown.baked != _frame - 1)) slot.hasShown = false;
            if (_frame - slot.seen > Strips * 2)
            {
                _slots.Remove(root);
                _spare.Push(slot);
            }
        }
        return true;
    }

    /// <summary>
    /// Offers a model under <paramref name="root"/> whose opaque parts span <paramref name="bounds"/> (world) and
    /// whose parts' looks hash to <paramref name="signature"/>.
    /// </summary>
    public Placement Offer(Transform root, Bounds bounds, int signature, EngineColor light = default)
    {
        if (!ProjectRect(bounds, out int px, out int py, out int w, out int h)) return Placement.None;
        if (!Project(root.position, out var anchor, out float depth)) return Placement.None;
        if (!Project(bounds.center, out _, out _, out float ndcZ)) return Placement.None;
        if (!_slots.TryGetValue(root, out var slot))
        {
            slot = _spare.Count > 0 ? _spare.Pop() : new Slot();
            slot.hasShown = slot.hasNext = false;
            _slots[root] = slot;
        }
        slot.seen = _frame;
        bool shown = slot.hasShown;
        if (shown)
        {
            ref readonly var pic = ref slot.shown;
            AddQuad(pic, anchor - pic.anchor, ndcZ, light);
            // Due: its strip is cleared at the end of this frame, it came nearer, or its look changed (a few a frame).
            bool due = pic.strip == _strip || MathF.Abs(depth / pic.depth - 1f) >= RescaleAt;
            if (!due && pic.signature != signature && _lookChanges < LookChangesPerFrame)
            {
                due = true;
                _lookChanges++;
            }
            int cls = RefreshClass(pic.h);
            if (cls >= 0)
            {
                // A bigger one shows its pose every few frames, and that share of its class at most takes a frame:
                // drawn all in the same frame they would make every few frames a slow one.
                _classSeen[cls]++;
                if (!due && _frame - pic.baked >= RefreshClasses[cls].every && _classRefreshed[cls] < _classBudget[cls])
                {
                    due = true;
                    _classRefreshed[cls]++;
                }
            }
            if (!due) return Placement.Shown;
        }
        if (!Allocate(w, h, out int tx, out int ty)) return shown ? Placement.Shown : Placement.None;
        slot.next = new Picture
        {
            strip = _strip,
            tx = tx,
            ty = ty,
            w = w,
            h = h,
            px = px,
            py = py,
            anchor = anchor,
            depth = depth,
            signature = signature,
            baked = _frame,
        };
        slot.hasNext = true;
        // Clip-space offset that carries the scene image's pixel (px, py) onto the tile's corner (see the bake shader).
        _batcher.ClipOffset = new Vector2(
            (_targetW + 2f * (tx - px)) / AtlasSize - 1f,
            (_targetH + 2f * (ty - py)) / AtlasSize - 1f);
        BakedThisFrame++;
        return shown ? Placement.ShownAndBake : Placement.DrawnAndBake;
    }

    private static int RefreshClass(int height)
    {
        for (int c = 0; c < RefreshClasses.Length; c++)
        {
            if (height > RefreshClasses[c].pixels) return c;
        }
        return -1;
    }

    /// <summary>Adds one part of the model last offered with a placement that bakes.</summary>
    public bool AddToBake(EngineMesh mesh, in Matrix4x4 world, EngineColor tint, in MeshBatcher.Look look, int level, Vector3 eye) =>
        _batcher.TryAdd(mesh, world, tint, look, level, eye);

    /// <summary>
    /// Draws this frame's new pictures into the atlas for the frames after it. Call outside any other render
    /// target, after the scene image is finished; <paramref name="applyLook"/> sets a batch's look on the bake shader.
    /// </summary>
    public void Bake(Matrix4x4 view, Matrix4x4 proj, Vector3 eye, Action<SceneShader, MeshBatcher.Look> applyLook)
    {
        if (_batcher.Count == 0 || !_hasAtlas || _bakeShader is null) return;
        RL.BeginTextureMode(_atlas);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, _strip * StripHeight, _usedW, _shelfY + _shelfH);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableColorBlend();
        SceneRenderer.Begin3D(view, proj);
        try
        {
            _bakeShader.SetFrame(eye);
            _bakeShader.SetVector2(_locClipScale, new Vector2((float)_targetW / AtlasSize, (float)_targetH / AtlasSize));
            var identity = GpuSpace.ToRaylib(Matrix4x4.Identity);
            for (int i = 0; i < _batcher.Count; i++)
            {
                var gpu = _batcher.Upload(i, out var look);
                applyLook(_bakeShader, look);
                RL.DrawMesh(gpu, _bakeShader.Material, identity);
                FrameStats.CountDrawCall();
            }
            _drawnFrame = _frame;
        }
        finally
        {
            SceneRenderer.End3D();
            Rlgl.EnableColorBlend();
            Rlgl.DisableScissorTest();
            RL.EndTextureMode();
        }
    }

    /// <summary>
    /// Draws the frame's pictures as depth-tested quads into the scene image; call inside the scene's 3D pass.
    /// <paramref name="view"/> is put back as the model-view afterwards.
    /// </summary>
    public void DrawQuads(Matrix4x4 view)
    {
        if (_quadCount == 0 || !_hasAtlas || !_quadShaderValid) return;
        Rlgl.DrawRenderBatchActive();
        // The corners are given in normalised device coordinates: no matrices between them and the screen.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthMask();
        RL.BeginShaderMode(_quadShader);
        Rlgl.SetTexture(_atlas.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        float su = 1f / AtlasSize, sx = 2f / _targetW, sy = 2f / _targetH;
        for (int i = 0; i < _quadCount; i++)
        {
            ref readonly var q = ref _quads[i];
            Rlgl.CheckRenderBatchLimit(4);
            float u0 = q.tx * su, v0 = q.ty * su, u1 = (q.tx + q.w) * su, v1 = (q.ty + q.h) * su;
            float x0 = q.x0 * sx - 1f, y0 = q.y0 * sy - 1f, x1 = q.x1 * sx - 1f, y1 = q.y1 * sy - 1f;
            Rlgl.Color4ub(q.r, q.g, q.b, 255);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(x0, y0, q.z);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(x1, y0, q.z);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(x1, y1, q.z);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(x0, y1, q.z);
        }
        Rlgl.End();
        // rlgl applies the matrices when the batch goes out: flush while they are still the identity.
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        Rlgl.SetTexture(0);
        FrameStats.CountDrawCall();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GpuSpace.ToRaylib(GpuSpace.View(view)));
        Rlgl.EnableBackfaceCulling();
    }

    private void AddQuad(in Picture pic, Vector2 shift, float ndcZ, EngineColor light)
    {
        if (_quadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        _quads[_quadCount++] = new Quad
        {
            x0 = pic.px + shift.X,
            y0 = pic.py + shift.Y,
            x1 = pic.px + pic.w + shift.X,
            y1 = pic.py + pic.h + shift.Y,
            z = ndcZ,
            tx = pic.tx,
            ty = pic.ty,
            w = pic.w,
            h = pic.h,
            r = GpuMeshCache.ToByte(light.r),
            g = GpuMeshCache.ToByte(light.g),
            b = GpuMeshCache.ToByte(light.b),
        };
    }

    /// <summary>A free tile of w x h in this frame's strip (shelves left to right, bottom to top).</summary>
    private bool Allocate(int w, int h, out int tx, out int ty)
    {
        tx = ty = 0;
        if (w > AtlasSize || h > StripHeight) return false;
        if (_shelfX + w > AtlasSize)
        {
            _shelfY += _shelfH;
            _shelfX = 0;
            _shelfH = 0;
        }
        if (_shelfY + h > StripHeight) return false;
        tx = _shelfX;
        ty = _strip * StripHeight + _shelfY;
        _shelfX += w;
        _usedW = Math.Max(_usedW, _shelfX);
        _shelfH = Math.Max(_shelfH, h);
        return true;
    }

    /// <summary>The bounds' rectangle on the scene image in whole pixels (GL rows, bottom up), one pixel of margin.</summary>
    private bool ProjectRect(Bounds bounds, out int px, out int py, out int w, out int h)
    {
        px = py = w = h = 0;
        var min = bounds.min;
        var max = bounds.max;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            if (!Project(corner, out var p, out _)) return false;
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        px = (int)MathF.Floor(x0) - 1;
        py = (int)MathF.Floor(y0) - 1;
        w = (int)MathF.Ceiling(x1) + 1 - px;
        h = (int)MathF.Ceiling(y1) + 1 - py;
        return w <= MaxPixels && h <= MaxPixels && w > 2 && h > 2;
    }

    private bool Project(Vector3 world, out Vector2 pixel, out float depth) => Project(world, out pixel, out depth, out _);

    /// <summary>A world point on the scene image (pixels, GL rows) with its clip w (distance along the view).</summary>
    private bool Project(Vector3 world, out Vector2 pixel, out float depth, out float ndcZ)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), _viewProj);
        depth = clip.W;
        pixel = default;
        ndcZ = 0f;
        if (clip.W <= 1e-3f) return false;
        float inv = 1f / clip.W;
        pixel = new Vector2((clip.X * inv + 1f) * 0.5f * _targetW, (clip.Y * inv + 1f) * 0.5f * _targetH);
        ndcZ = Math.Clamp(clip.Z * inv, -1f, 1f);
        return true;
    }

    private bool EnsureResources()
    {
        if (_failed || _disposed) return false;
        if (_hasAtlas) return true;
        try
        {
            _bakeShader = new SceneShader(ShaderSources.ImpostorBakeVertex, ShaderSources.VertexLitFragment);
            _locClipScale = _bakeShader.Location("clipScale");
        }
        catch (InvalidOperationException e)
        {
            return Fail($"impostor shader: {e.Message}");
        }
        _quadShader = RL.LoadShaderFromMemory(ShaderSources.ImpostorVertex, ShaderSources.ImpostorFragment);
        _quadShaderValid = RL.IsShaderValid(_quadShader);
        if (!_quadShaderValid) return Fail("the impostor quad shader did not compile");
        var atlas = RL.LoadRenderTexture(AtlasSize, AtlasSize);
        if (!RL.IsRenderTextureValid(atlas)) return Fail($"no {AtlasSize}x{AtlasSize} impostor atlas could be made");
        RL.SetTextureFilter(atlas.Texture, TextureFilter.Point);
        RL.SetTextureWrap(atlas.Texture, TextureWrap.Clamp);
        _atlas = atlas;
        _hasAtlas = true;
        return true;
    }

    private bool Fail(string why)
    {
        _failed = true;
        Debug.LogWarning($"{why}; small models are drawn as meshes");
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _batcher.Dispose();
        _bakeShader?.Dispose();
        if (_quadShaderValid) RL.UnloadShader(_quadShader);
        if (_hasAtlas) RL.UnloadRenderTexture(_atlas);
        _hasAtlas = false;
        _slots.Clear();
    }
}
