using System.Runtime.InteropServices;
using Raylib_cs;
using Vanebow.Engine.Rendering;
using Camera = Vanebow.Engine.Rendering.Camera;
using EngineColor = Vanebow.Engine.Color;
using Light = Vanebow.Engine.Rendering.Light;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>
/// Draws the 3D scene seen by <see cref="Camera.main"/> into the current frame: background (sky gradient or the
/// camera's colour), opaque meshes with the lit shader, blob shadows, blended meshes back to front, line
/// renderers and particles. Call <see cref="Draw"/> once per frame between BeginDrawing and EndDrawing, before
/// the UI; it writes every pixel of the window, so nothing needs clearing before it. Needs an open window;
/// dispose it before the window closes. It owns every GPU resource it makes.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int SkyBands = 24;
    // rlgl's face names (RL_CULL_FACE_FRONT, RL_CULL_FACE_BACK).
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly RenderList _list = new();
    private readonly StillCache _still = new();
    private readonly MeshBatcher _batcher = new();
    private readonly ImpostorAtlas _impostors = new();
    private readonly Action<SceneShader, MeshBatcher.Look> _applyBatchLook;
    private readonly Dictionary<Transform, int> _groupOf = new();
    private ModelGroup[] _groups = new ModelGroup[64];
    private int _groupCount;
    private int[] _nextInGroup = new int[256];
    // Draw order of _opaque (indices into it) and the keys it was sorted by.
    private long[] _opaqueKeys = new long[256];
    private int[] _opaqueOrder = new int[256];
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly List<DrawItem> _opaque = new(256);
    private readonly List<DrawItem> _blended = new(64);
    // Cached delegates: sorting a span with them allocates nothing (List.Sort(IComparer) makes a delegate per call).
    private static readonly Comparison<DrawItem> BlendedOrder = CompareBlended;
    private readonly Frustum _frustum = new();
    private readonly SpritePass _spritePass;

    private readonly SceneShader _shader;
    private bool _disposed;
    private readonly bool _vertexLit;
    // Under Mesa's CPU rasteriser a quad that only samples stretches the image for two thirds of the pixel work
    // of a framebuffer blit or of the default shader's tinted sample.
    private Shader _stretch;
    private Shader _smoothStretch;
    private int _smoothTexel = -1;
    // Edge smoothing follows the frame's cost: off while the scene's frames run long, on again when they are quick.
    private float _drawMsAverage;
    private bool _smoothing = true;
    private int _framesWeighed;
    private float _resolutionScale = 1f;
    // Two when AlternateImages is on: this frame draws into one while the window may still read the other.
    private readonly RenderTexture2D[] _targets = new RenderTexture2D[2];
    private int _targetCount;
    private int _current;
    private bool _alternate;
    private bool _targetFailed;
    private int _targetW, _targetH;

    // Per-frame values the passes share.
    private Vector3 _camPos;
    private float _near;
    private float _pixelsPerUnit;
    private Vector2 _shift;

    public SceneRenderer()
    {
        if (!RL.IsWindowReady()) throw new InvalidOperationException("SceneRenderer needs an open window");
        bool software = SoftwareGl.IsSoftwareName(SoftwareGl.RendererName());
        _vertexLit = software;
        _shader = _vertexLit
            ? new SceneShader(ShaderSources.VertexLitVertex, ShaderSources.VertexLitFragment)
            : new SceneShader(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _spritePass = new SpritePass(_list, _frustum);
        if (software)
        {
            _resolutionScale = SoftwareScale;
            CacheStillScenery = true;
            BatchSmallMeshes = true;
            SimplifySmallMeshes = true;
            ImpostorCrowds = true;
            _stretch = RL.LoadShaderFromMemory(null, ShaderSources.StretchFragment);
            _smoothStretch = RL.LoadShaderFromMemory(null, ShaderSources.SmoothStretchFragment);
            _smoothTexel = RL.GetShaderLocation(_smoothStretch, "texelSize");
            SmoothEdges = true;
            FlushBeforeBlended = true;
            _spritePass.ThinDenseParticles = true;
        }
        _applyBatchLook = ApplyBatchLook;
    }

    internal GpuMeshCache MeshCache => _meshes;

    /// <summary>Meshes with a live GPU copy.</summary>
    public int UploadedMeshCount => _meshes.Count;

    /// <summary>Mesh uploads so far (a re-upload after a version change counts again).</summary>
    public int MeshUploads => _meshes.UploadCount;

    /// <summary>Meshes drawn in the last frame, after culling.</summary>
    public int DrawnMeshCount { get; private set; }

    /// <summary>
    /// Size of the 3D image against the window (1: every window pixel). Below 1 the scene is drawn into a smaller
    /// texture and stretched over the window with bilinear filtering; the UI drawn after it stays sharp. Starts at
    /// <see cref="SoftwareScale"/> under a CPU rasteriser, where each pixel of the lit shader costs real time.
    /// </summary>
    public float ResolutionScale
    {
        get => _resolutionScale;
        set => _resolutionScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

    /// <summary>
    /// Smooth the stair-stepped edges of a reduced-size scene image as it is stretched over the window (a fast
    /// approximate anti-aliasing pass, per window pixel). On under a CPU rasteriser, whose image is half size; it
    /// is left out while the host's frames take longer than <see cref="SmoothEdgesOffMs"/> to render on average
    /// (<see cref="FrameStats.LastRenderMs"/>) and comes back below <see cref="SmoothEdgesOnMs"/>, so a heavy
    /// moment keeps its frame rate.
    /// </summary>
    public bool SmoothEdges { get; set; }

    public const float SmoothEdgesOffMs = 6.5f;
    public const float SmoothEdgesOnMs = 4.5f;

    /// <summary>True when the last frame's image went onto the window smoothed.</summary>
    public bool SmoothedLastFrame { get; private set; }

    /// <summary>The scale a software GL renderer starts with.</summary>
    public const float SoftwareScale = 0.5f;

    /// <summary>
    /// Keep a picture of the sky and of the scenery that stands still and draw only what moves on top of it
    /// (see <see cref="StillCache"/>). On under a CPU rasteriser, where it saves most of the frame; a GPU draws
    /// the whole scene every frame.
    /// </summary>
    public bool CacheStillScenery { get; set; }

    /// <summary>
    /// Draw small opaque meshes of the same look as a few merged draws (see <see cref="MeshBatcher"/>). On under a
    /// CPU rasteriser, where every draw has a high fixed cost.
    /// </summary>
    public bool BatchSmallMeshes { get; set; }

    /// <summary>
    /// With <see cref="BatchSmallMeshes"/>: meshes a few pixels high on screen use a clustered version, the
    /// coarser the smaller (see <see cref="MeshSimplifier"/>). On under a CPU rasteriser.
    /// </summary>
    public bool SimplifySmallMeshes { get; set; }

    /// <summary>
    /// With <see cref="BatchSmallMeshes"/> and a reduced-size image: models of several parts a few dozen pixels
    /// across show as pictures of themselves drawn every few frames (see <see cref="ImpostorAtlas"/>). On under a
    /// CPU rasteriser, where a crowd's triangles are most of the frame. Parts of an object on one of the
    /// <see cref="RenderLayers.liveMask"/> layers (the player's figure) are always drawn as meshes.
    /// </summary>
    public bool ImpostorCrowds { get; set; }

    /// <summary>
    /// Hand the scene image's opaque draws to the rasteriser before issuing the blended ones (shadows, particles).
    /// On under a CPU rasteriser, whose threads otherwise wait for the whole image while the drawing thread fills
    /// a burst's sprites; the split costs one more pass of theirs.
    /// </summary>
    public bool FlushBeforeBlended { get; set; }

    /// <summary>
    /// Called with the scene image's draws issued, just before it goes onto the window (which waits for them to
    /// be rasterised): the host prepares the passes after this one there, and may swap the previous frame's
    /// image onto the window (see <see cref="AlternateImages"/>). Nothing before this point draws to the window.
    /// </summary>
    public Action? BeforePresent { get; set; }

    /// <summary>
    /// Draw the scene image of each frame into the other of two textures. For a host that lets the previous
    /// frame's stretch onto the window still be rasterised while this frame's scene is drawn: drawing into the
    /// texture that stretch reads would wait for it.
    /// </summary>
    public bool AlternateImages
    {
        get => _alternate;
        set
        {
            if (value == _alternate) return;
            _alternate = value;
            // Made again at the next frame with the number of textures now wanted.
            ReleaseTarget();
        }
    }

    private ref RenderTexture2D Target => ref _targets[_current];

    /// <summary>Models shown as pictures in the last frame.</summary>
    public int ImpostorCount { get; private set; }

    /// <summary>Pictures of models drawn in the last frame.</summary>
    public int ImpostorBakes { get; private set; }

    /// <summary>Times the still picture was drawn again.</summary>
    public int StillRebuilds => _still.Rebuilds;

    /// <summary>Renderers in the still picture now.</summary>
    public int StillCount => _still.CachedCount;

    /// <summary>Builds every loaded mesh's batch sources (simplified levels too), so no frame builds them on first sight.</summary>
    private void Preload()
    {
        if (!BatchSmallMeshes && !SimplifySmallMeshes && !ImpostorCrowds) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var renderers = new List<MeshRenderer>();
        RenderPreload.CollectRenderers(renderers);
        var seen = new HashSet<Vanebow.Engine.Rendering.Mesh>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < renderers.Count; i++)
        {
            var mesh = renderers[i].mesh;
            if (mesh is not null && seen.Add(mesh)) MeshBatcher.Prepare(mesh);
        }
        // Room for all of them in one frame's lists, so a crowd's first peak does not grow them while drawing.
        int n = renderers.Count;
        _list.Reserve(n, RenderPreload.ParticleSystemCount());
        _opaque.EnsureCapacity(n);
        _blended.EnsureCapacity(n);
        _groupOf.EnsureCapacity(n);
        if (_opaqueKeys.Length < n)
        {
            _opaqueKeys = new long[n];
            _opaqueOrder = new int[n];
        }
        if (_nextInGroup.Length < n) _nextInGroup = new int[n];
        if (_groups.Length < n) Array.Resize(ref _groups, n);
        _spritePass.Reserve(n);
        _still.Reserve(n);
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Debug.Log($"render preload: {seen.Count} meshes ready for batching in {ms:0} ms");
    }

    public void Draw()
    {
        if (_disposed) return;
        if (RenderPreload.Take()) Preload();
        WeighSmoothing();
        var cam = Camera.main;
        if (cam is null)
        {
            RL.ClearBackground(RlColor.Black);
            return;
        }
        int screenW = RL.GetScreenWidth();
        int screenH = RL.GetScreenHeight();
        bool offscreen = (_resolutionScale < 0.999f || CacheStillScenery) && EnsureTarget(screenW, screenH);
        int width = offscreen ? _targetW : screenW;
        int height = offscreen ? _targetH : screenH;

        _list.Collect();
        _meshes.BeginFrame();
        _textures.BeginFrame();
        var view = cam.worldToCameraMatrix;
        var proj = cam.projectionMatrix;
        _shift = cam.imageShift;
        if (!offscreen && _shift != Vector2.Zero)
        {
            // Drawn straight onto the window: the shift rides in the projection (clip x and y move by w times it).
            proj.M31 += _shift.X * 2f / screenW;
            proj.M32 += _shift.Y * 2f / screenH;
        }
        _frustum.Set(view * proj);
        _camPos = cam.transform.position;
        _near = cam.nearClipPlane;
        _pixelsPerUnit = MathF.Abs(proj.M22) * height * 0.5f;
        _spritePass.BeginFrame(cam);

        bool still = offscreen && CacheStillScenery;
        if (still) _still.BeginFrame(FrameKeyOf(cam, view, proj, width, height));
        var mode = GatherMeshes(still);
        if (mode == StillCache.Mode.Rebuild && !RebuildStill(cam, view, proj, width, height)) mode = ForgetStill();
        bool impostors = offscreen && BatchSmallMeshes && ImpostorCrowds && PlanImpostors(width, height, view, proj);
        ImpostorCount = impostors ? _impostors.ShownThisFrame : 0;
        ImpostorBakes = impostors ? _impostors.BakedThisFrame : 0;
        FrameStats.CountPictures(ImpostorBakes);

        bool drawn = false;
        if (offscreen) RL.BeginTextureMode(Target);
        try
        {
            if (mode == StillCache.Mode.None)
            {
                Background(cam, width, height);
            }
            else
            {
                _still.CopyTo(Target.Id);
                DrawnMeshCount += _still.CachedCount;
            }
            Begin3D(view, proj);
            try
            {
                SetFrameUniforms();
                DrawItems(_opaque, mode == StillCache.Mode.None ? ItemFilter.All : ItemFilter.NotCached);
                if (impostors) _impostors.DrawQuads(view);
                if (offscreen && FlushBeforeBlended)
                {
                    // The rasteriser threads start on the opaque part while the sprites are filled and issued.
                    Rlgl.DrawRenderBatchActive();
                    SoftwareGl.Flush();
                }
                _spritePass.DrawBlobShadows();
                DrawItems(_blended, ItemFilter.All);
                _spritePass.DrawLines();
                _spritePass.DrawParticles();
                FrameStats.CountSprites(_spritePass.QuadsDrawn);
                drawn = true;
            }
            finally
            {
                // Whatever went wrong, the matrix stack and GL state go back for the UI and the next frame.
                End3D();
            }
        }
        finally
        {
            if (offscreen)
            {
                RL.EndTextureMode();
                try
                {
                    // Next frame's pictures, now that this frame's image has read the atlas. Drawn before the image
                    // goes onto the window so that the window is one pass of the rasteriser (stretch and UI): a CPU
                    // rasteriser pays a fixed cost for every pass.
                    if (impostors && drawn) _impostors.Bake(view, proj, _camPos, _applyBatchLook);
                }
                finally
                {
                    // Work for the later passes fills the time the stretch below waits for the image.
                    BeforePresent?.Invoke();
                    Present(screenW, screenH);
                }
            }
        }
    }

    private void Background(Camera cam, int width, int height)
    {
        RL.ClearBackground(ToRl(cam.backgroundColor));
        if (cam.clearFlags == CameraClearFlags.Skybox)
        {
            DrawSky(cam, width, height);
            FrameStats.CountDrawCall();
        }
    }

    // ---- still picture ------------------------------------------------------------------------------

    private static StillCache.FrameKey FrameKeyOf(Camera cam, Matrix4x4 view, Matrix4x4 proj, int width, int height)
    {
        var light = Light.main;
        var sunDir = light is not null ? light.direction : SceneShader.DefaultSunDirection;
        var sun = light is not null ? light.color * light.intensity : EngineColor.Black;
        return new StillCache.FrameKey(view, proj, width, height, cam.clearFlags, cam.backgroundColor,
            RenderSettings.skyTopColor, RenderSettings.skyHorizonColor, RenderSettings.fog, RenderSettings.fogColor,
            RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.ambientLight,
            RenderSettings.ambientGroundColor, sunDir, sun);
    }

    /// <summary>Draws the sky and the settled opaque renderers into the still picture.</summary>
    private bool RebuildStill(Camera cam, Matrix4x4 view, Matrix4x4 proj, int width, int height)
    {
        if (!_still.BeginRebuild(width, height)) return false;
        var items = CollectionsMarshal.AsSpan(_opaque);
        for (int i = 0; i < items.Length; i++)
        {
            items[i].cached = items[i].still;
            if (items[i].cached) _still.MarkCached(items[i].renderer);
        }
        try
        {
            Background(cam, width, height);
            Begin3D(view, proj);
            try
            {
                SetFrameUniforms();
                DrawItems(_opaque, ItemFilter.Cached);
            }
            finally
            {
                End3D();
            }
        }
        finally
        {
            _still.EndRebuild();
        }
        // Drawn into the picture, not yet into the frame: the frame counts them when it copies the picture.
        DrawnMeshCount = 0;
        return true;
    }

    private StillCache.Mode ForgetStill()
    {
        _still.Invalidate();
        var items = CollectionsMarshal.AsSpan(_opaque);
        for (int i = 0; i < items.Length; i++) items[i].cached = false;
        return StillCache.Mode.None;
    }

    // ---- reduced resolution -------------------------------------------------------------------------

    /// <summary>
    /// Makes the scene texture (with <see cref="AlternateImages"/>, the next of the two) match the window at the
    /// current scale; false when it cannot be made.
    /// </summary>
    private bool EnsureTarget(int screenW, int screenH)
    {
        if (_targetFailed || screenW <= 0 || screenH <= 0) return false;
        int w = Math.Max(1, (int)MathF.Round(screenW * _resolutionScale));
        int h = Math.Max(1, (int)MathF.Round(screenH * _resolutionScale));
        if (_targetCount > 0 && w == _targetW && h == _targetH)
        {
            _current = (_current + 1) % _targetCount;
            return true;
        }
        ReleaseTarget();
        int wanted = _alternate ? 2 : 1;
        for (int i = 0; i < wanted; i++)
        {
            var target = RL.LoadRenderTexture(w, h);
            if (!RL.IsRenderTextureValid(target))
            {
                if (_targetCount > 0) break; // one image still works: frames then wait for the stretch before
                // No offscreen target here: draw at full size from now on rather than nothing.
                _targetFailed = true;
                Debug.LogWarning($"no {w}x{h} scene texture could be made; the scene draws at the window's size");
                return false;
            }
            RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            _targets[_targetCount++] = target;
        }
        _current = 0;
        _targetW = w;
        _targetH = h;
        return true;
    }

    /// <summary>Stretches the scene texture over the window, replacing what is there (no blending).</summary>
    private void Present(int screenW, int screenH)
    {
        Rlgl.DrawRenderBatchActive();
        ref var target = ref Target;
        Rlgl.DisableColorBlend();
        SmoothedLastFrame = SmoothEdges && _smoothing && _smoothStretch.Id != 0;
        Shader stretch = SmoothedLastFrame ? _smoothStretch : _stretch;
        if (stretch.Id != 0)
        {
            RL.BeginShaderMode(stretch);
            if (SmoothedLastFrame && _smoothTexel >= 0) RL.SetShaderValue(stretch, _smoothTexel, new Vector2(1f / _targetW, 1f / _targetH), ShaderUniformDataType.Vec2);
        }
        // Render textures are stored bottom row first: a negative source height turns them upright.
        var source = new Rectangle(0, 0, _targetW, -_targetH);
        // A shifted image is drawn a little larger, so that no edge of the window is left unpainted.
        float pad = MathF.Ceiling(MathF.Max(MathF.Abs(_shift.X), MathF.Abs(_shift.Y)));
        var dest = new Rectangle(_shift.X - pad, -_shift.Y - pad, screenW + 2f * pad, screenH + 2f * pad);
        RL.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        if (stretch.Id != 0) RL.EndShaderMode();
        Rlgl.EnableColorBlend();
        FrameStats.CountDrawCall();
    }

    /// <summary>Averages the host's frame render times and turns the edge smoothing off or on by them.</summary>
    private void WeighSmoothing()
    {
        // The first frames build shaders and caches: their times say nothing of the scene.
        if (++_framesWeighed <= 30) return;
        float ms = (float)FrameStats.LastRenderMs;
        if (ms <= 0f) return;
        _drawMsAverage = _drawMsAverage <= 0f ? ms : _drawMsAverage + (ms - _drawMsAverage) * 0.1f;
        if (_smoothing && _drawMsAverage > SmoothEdgesOffMs) _smoothing = false;
        else if (!_smoothing && _drawMsAverage < SmoothEdgesOnMs) _smoothing = true;
    }

    private void ReleaseTarget()
    {
        for (int i = 0; i < _targetCount; i++)
        {
            RL.UnloadRenderTexture(_targets[i]);
            _targets[i] = default;
        }
        _targetCount = 0;
        _current = 0;
    }

    // ---- passes -------------------------------------------------------------------------------------

    internal static void Begin3D(Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GpuSpace.ToRaylib(GpuSpace.Projection(proj)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GpuSpace.ToRaylib(GpuSpace.View(view)));
        Rlgl.EnableDepthTest();
    }

    internal static void End3D()
    {
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Pops the projection pushed in Begin3D and resets the model-view for the 2D passes.
        RL.EndMode3D();
    }

    private void SetFrameUniforms() => _shader.SetFrame(_camPos);

    private StillCache.Mode GatherMeshes(bool still)
    {
        _opaque.Clear();
        _blended.Clear();
        var renderers = _list.meshes;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.mesh!;
            var world = r.transform.localToWorldMatrix;
            var box = mesh.bounds.Transformed(world);
            var item = new DrawItem(r, world, box, Vector3.Distance(box.center, _camPos));
            if (r.castShadow && r.color.a > 0.01f) _spritePass.AddCaster(r, box);
            if (!_frustum.Contains(box)) continue;
            if (r.color.a < 0.999f)
            {
                _blended.Add(item);
                continue;
            }
            if (still) item.still = _still.Track(r, world, out item.cached);
            _opaque.Add(item);
        }
        // Same meshes one after another: the GPU buffers stay bound between them.
        SortOpaque();
        CollectionsMarshal.AsSpan(_blended).Sort(BlendedOrder);
        DrawnMeshCount = 0;
        if (!still) return StillCache.Mode.None;
        var mode = _still.Resolve();
        return mode == StillCache.Mode.None ? ForgetStill() : mode;
    }

    private enum ItemFilter
    {
        All,
        Cached,
        NotCached,
    }

    private void DrawItems(List<DrawItem> items, ItemFilter filter)
    {
        if (items.Count == 0) return;
        bool blended = ReferenceEquals(items, _blended);
        Rlgl.DrawRenderBatchActive();
        if (blended) Rlgl.DisableDepthMask();
        bool batching = BatchSmallMeshes && !blended;
        if (batching) _batcher.BeginFrame();
        for (int k = 0; k < items.Count; k++)
        {
            var item = items[blended ? k : _opaqueOrder[k]];
            if (filter != ItemFilter.All && item.cached != (filter == ItemFilter.Cached)) continue;
            if (item.impostor)
            {
                DrawnMeshCount++;
                continue;
            }
            var r = item.renderer;
            if (batching)
            {
                if (_batcher.TryAdd(r.mesh!, item.world, r.color, LookOf(r), LevelOf(item), _camPos))
                {
                    DrawnMeshCount++;
                    continue;
                }
            }
            if (!_meshes.TryGet(r.mesh!, out var gpu)) continue;
            ApplyLook(r.color, r.glow, r.unlit, r.receiveFog, r.texture, r.textureTiling);
            // A mirroring transform (a negative scale) turns the winding around; cull the other side for it.
            bool mirrored = item.world.GetDeterminant() < 0f;
            if (mirrored) Rlgl.SetCullFace(CullFront);
            RL.DrawMesh(gpu, _shader.Material, GpuSpace.ToRaylib(item.world));
            FrameStats.CountDrawCall();
            if (mirrored) Rlgl.SetCullFace(CullBack);
            DrawnMeshCount++;
        }
        if (batching) DrawBatches();
        if (blended) Rlgl.EnableDepthMask();
    }

    private void DrawBatches()
    {
        var identity = GpuSpace.ToRaylib(Matrix4x4.Identity);
        for (int i = 0; i < _batcher.Count; i++)
        {
            var gpu = _batcher.Upload(i, out var look);
            ApplyBatchLook(_shader, look);
            RL.DrawMesh(gpu, _shader.Material, identity);
            FrameStats.CountDrawCall();
        }
    }

    /// <summary>Sets the per-draw uniforms and the texture for a renderer's look.</summary>
    private void ApplyLook(EngineColor tint, EngineColor emissive, bool unlit, bool receiveFog, Vanebow.Engine.Rendering.Texture2D? texture, Vector2 tiling) =>
        ApplyLook(_shader, tint, emissive, unlit, receiveFog, texture, tiling);

    private void ApplyLook(SceneShader shader, EngineColor tint, EngineColor emissive, bool unlit, bool receiveFog, Vanebow.Engine.Rendering.Texture2D? texture, Vector2 tiling)
    {
        var tex = shader.White;
        if (texture is not null && _textures.TryGet(texture, out var gpuTex)) tex = gpuTex;
        shader.ApplyLook(tint, emissive, unlit, receiveFog, tex, texture is not null ? tiling : Vector2.One);
    }

    // The tints of merged meshes are in their vertex colours already.
    private void ApplyBatchLook(SceneShader shader, MeshBatcher.Look look) =>
        ApplyLook(shader, EngineColor.White, look.emissive, look.unlit, look.fog, look.texture, look.tiling);

    private static MeshBatcher.Look LookOf(MeshRenderer r, bool withFlash = true) =>
        new(r.texture, r.texture is not null ? r.textureTiling : Vector2.One, withFlash ? r.glow : r.emissive, r.unlit, r.receiveFog);

    private int LevelOf(in DrawItem item) => SimplifySmallMeshes ? MeshBatcher.LevelFor(ScreenRadius(item)) : -1;

    // ---- impostors ----------------------------------------------------------------------------------

    /// <summary>The opaque parts under one top-level transform this frame, chained through _nextInGroup.</summary>
    private struct ModelGroup
    {
        public Transform root;
        public Bounds bounds;
        public int first;
        public int count;
        public int signature;
        /// <summary>The parts' flashes, hashed and summed: part of the look when they are not all the same.</summary>
        public int flashes;
        public EngineColor flash;
        public bool unevenFlash;
        public bool fogged;
    }

    /// <summary>
    /// Groups the frame's opaque parts by their top-level transform and offers each group of several parts to the
    /// impostor atlas; parts it takes are marked and, when their picture is due, added to its bake. True when at
    /// least one group shows as a picture or has one drawn.
    /// </summary>
    private bool PlanImpostors(int width, int height, Matrix4x4 view, Matrix4x4 proj)
    {
        if (!_impostors.BeginFrame(width, height, view * proj)) return false;
        var items = CollectionsMarshal.AsSpan(_opaque);
        if (_nextInGroup.Length < items.Length) _nextInGroup = new int[items.Length * 2];
        _groupOf.Clear();
        _groupCount = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            var r = item.renderer;
            var mesh = r.mesh!;
            if (item.cached || mesh.vertexCount == 0 || mesh.vertexCount > MeshBatcher.MaxSourceVertices) continue;
            var root = r.transform.root;
            if (ReferenceEquals(root, r.transform)) continue;
            // The player's own figure answers the input every frame; its picture would show the aim frames late.
            if (UnderLiveLayer(r.transform)) continue;
            if (!_groupOf.TryGetValue(root, out int g))
            {
                g = _groupCount++;
                if (g == _groups.Length) Array.Resize(ref _groups, g * 2);
                _groups[g] = new ModelGroup { root = root, bounds = item.bounds, first = -1, flash = r.flash, fogged = r.receiveFog };
                _groupOf[root] = g;
            }
            ref var group = ref _groups[g];
            group.bounds.Encapsulate(item.bounds);
            _nextInGroup[i] = group.first;
            group.first = i;
            group.count++;
            // Summed, so the order the parts come in does not matter.
            group.signature += HashCode.Combine(mesh.id, mesh.version, r.color, r.emissive, r.unlit, r.receiveFog, r.texture, r.textureTiling);
            // A flash over the whole model lights its picture; one on some parts only is drawn into it.
            group.flashes += r.flash.GetHashCode();
            group.unevenFlash |= r.flash != group.flash;
        }
        for (int g = 0; g < _groupCount; g++)
        {
            ref var group = ref _groups[g];
            if (group.count < 2) continue;
            bool even = !group.unevenFlash;
            var light = even ? FlashSeenAt(group.flash, group.bounds.center, group.fogged) : EngineColor.Black;
            var placement = _impostors.Offer(group.root, group.bounds, even ? group.signature : group.signature + group.flashes, light);
            if (placement == ImpostorAtlas.Placement.None) continue;
            bool shown = placement != ImpostorAtlas.Placement.DrawnAndBake;
            bool bake = placement != ImpostorAtlas.Placement.Shown;
            for (int i = group.first; i >= 0; i = _nextInGroup[i])
            {
                ref var item = ref items[i];
                item.impostor = shown;
                if (bake)
                {
                    var r = item.renderer;
                    _impostors.AddToBake(r.mesh!, item.world, r.color, LookOf(r, withFlash: !even), LevelOf(item), _camPos);
                }
            }
        }
        return _impostors.ShownThisFrame > 0 || _impostors.BakedThisFrame > 0;
    }

    /// <summary>
    /// A flash as the lit shader would show it at <paramref name="at"/>: added before the fog, so the fog takes its
    /// share (the same for every part of a model a few pixels across).
    /// </summary>
    private EngineColor FlashSeenAt(EngineColor flash, Vector3 at, bool fogged)
    {
        if (flash == EngineColor.Black || !fogged) return flash;
        return flash * (1f - RenderSettings.FogFactor(Vector3.Distance(_camPos, at)));
    }

    private static bool UnderLiveLayer(Transform t)
    {
        if (RenderLayers.liveMask == 0) return false;
        for (var p = t; p is not null; p = p.parent)
        {
            if (RenderLayers.IsLive(p.gameObject.layer)) return true;
        }
        return false;
    }

    /// <summary>Half the longest side of the item's bounds on screen, in pixels of the image being drawn.</summary>
    private float ScreenRadius(in DrawItem item)
    {
        var e = item.bounds.extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z)) / MathF.Max(item.distance, _near) * _pixelsPerUnit;
    }

    private void DrawSky(Camera cam, int w, int h)
    {
        // Colour per band edge from the height of the view ray through the screen's middle column.
        var prev = SkyColor(cam.ViewportPointToRay(new Vector3(0.5f, 1f, 0)).direction.Y);
        for (int b = 0; b < SkyBands; b++)
        {
            float v1 = 1f - (float)(b + 1) / SkyBands;
            var next = SkyColor(cam.ViewportPointToRay(new Vector3(0.5f, v1, 0)).direction.Y);
            int y0 = b * h / SkyBands;
            int y1 = (b + 1) * h / SkyBands;
            RL.DrawRectangleGradientV(0, y0, w, y1 - y0, prev, next);
            prev = next;
        }
    }

    private static RlColor SkyColor(float height)
    {
        var horizon = RenderSettings.skyHorizonColor;
        var sky = height <= 0f
            ? horizon
            : EngineColor.Lerp(horizon, RenderSettings.skyTopColor, MathF.Pow(Mathf.Clamp01(height / 0.6f), 0.7f));
        if (RenderSettings.fog)
        {
            // Fogged ground meets the sky in the fog colour, so the far edge of the world has no seam.
            float t = Mathf.Clamp01(height / 0.18f);
            sky = EngineColor.Lerp(RenderSettings.fogColor, sky, t * t * (3f - 2f * t));
        }
        return ToRl(sky);
    }

    // ---- helpers ------------------------------------------------------------------------------------

    internal static RlColor ToRl(EngineColor c) =>
        new(GpuMeshCache.ToByte(c.r), GpuMeshCache.ToByte(c.g), GpuMeshCache.ToByte(c.b), GpuMeshCache.ToByte(c.a));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _meshes.Dispose();
        _textures.Dispose();
        ReleaseTarget();
        _still.Dispose();
        _batcher.Dispose();
        _impostors.Dispose();
        _spritePass.Dispose();
        _shader.Dispose();
        if (_stretch.Id != 0 && _stretch.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(_stretch);
        if (_smoothStretch.Id != 0 && _smoothStretch.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(_smoothStretch);
    }

    // ---- draw items ---------------------------------------------------------------------------------

    private record struct DrawItem(MeshRenderer renderer, Matrix4x4 world, Bounds bounds, float distance)
    {
        /// <summary>Unchanged long enough to go into the still picture.</summary>
        public bool still;

        /// <summary>In the still picture this frame: not drawn again.</summary>
        public bool cached;

        /// <summary>Shown as part of a model's picture this frame: not drawn as a mesh.</summary>
        public bool impostor;
    }

    /// <summary>
    /// Orders the opaque items by sorting order, then mesh, into _opaqueOrder: sorting plain keys is much cheaper
    /// than moving the items themselves.
    /// </summary>
    private void SortOpaque()
    {
        int n = _opaque.Count;
        if (_opaqueKeys.Length < n)
        {
            _opaqueKeys = new long[n * 2];
            _opaqueOrder = new int[n * 2];
        }
        var items = CollectionsMarshal.AsSpan(_opaque);
        for (int i = 0; i < n; i++)
        {
            var r = items[i].renderer;
            _opaqueKeys[i] = ((long)r.sortingOrder << 32) | (uint)r.mesh!.id;
            _opaqueOrder[i] = i;
        }
        Array.Sort(_opaqueKeys, _opaqueOrder, 0, n);
    }

    private static int CompareBlended(DrawItem x, DrawItem y)
    {
        int c = x.renderer.sortingOrder.CompareTo(y.renderer.sortingOrder);
        return c != 0 ? c : y.distance.CompareTo(x.distance);
    }
}
