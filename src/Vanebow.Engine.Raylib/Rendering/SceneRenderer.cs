using System.Runtime.InteropServices;
using Raylib_cs;
using Vanebow.Engine.Particles;
using Vanebow.Engine.Rendering;
using Camera = Vanebow.Engine.Rendering.Camera;
using EngineColor = Vanebow.Engine.Color;
using Light = Vanebow.Engine.Rendering.Light;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>
/// Draws the 3D scene seen by <see cref="Camera.main"/> into the current frame: background (sky gradient or the
/// camera's colour), opaque meshes with the lit shader, blob shadows, blended meshes back to front, line
/// renderers and particles. Call <see cref="Draw"/> once per frame between BeginDrawing and EndDrawing, before
/// the UI. Needs an open window; dispose it before the window closes. It owns every GPU resource it makes.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int SkyBands = 24;
    private const float ShadowLift = 0.015f;
    // rlgl's face names (RL_CULL_FACE_FRONT, RL_CULL_FACE_BACK).
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.65f));

    private readonly RenderList _list = new();
    private readonly StillCache _still = new();
    private readonly MeshBatcher _batcher = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly RlTexture _white;
    private readonly List<DrawItem> _opaque = new(256);
    private readonly List<DrawItem> _blended = new(64);
    private readonly List<DrawItem> _shadows = new(128);
    private readonly List<ParticleSystem> _particleOrder = new(64);
    // Cached delegates: sorting a span with them allocates nothing (List.Sort(IComparer) makes a delegate per call).
    private static readonly Comparison<DrawItem> OpaqueOrder = CompareOpaque;
    private static readonly Comparison<DrawItem> BlendedOrder = CompareBlended;
    private readonly Vector4[] _frustum = new Vector4[6];

    private Material _material;
    private readonly SpriteTextures _sprites;
    private bool _disposed;
    private readonly bool _vertexLit;
    private float _resolutionScale = 1f;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _targetFailed;
    private int _targetW, _targetH;

    private readonly int _locTint, _locUvScale, _locEmissive, _locSunDir, _locSunColor, _locAmbientSky, _locAmbientGround;
    private readonly int _locViewPos, _locFogColor, _locFogRange, _locFogAmount, _locUnlit;

    // Per-frame values the passes share.
    private Vector3 _camPos, _camRight, _camUp, _camForward;
    private float _near;
    private float _pixelsPerUnit;
    private float _shadowStrength;
    private Vector3 _sunDir;
    private Vector3 _shadowTone;

    public SceneRenderer()
    {
        if (!RL.IsWindowReady()) throw new InvalidOperationException("SceneRenderer needs an open window");
        bool software = SoftwareGl.IsSoftwareName(SoftwareGl.RendererName());
        _vertexLit = software;
        var shader = _vertexLit
            ? RL.LoadShaderFromMemory(ShaderSources.VertexLitVertex, ShaderSources.VertexLitFragment)
            : RL.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        if (!RL.IsShaderValid(shader)) throw new InvalidOperationException("the scene shader did not compile");
        _locTint = RL.GetShaderLocation(shader, "tint");
        _locUvScale = RL.GetShaderLocation(shader, "uvScale");
        _locEmissive = RL.GetShaderLocation(shader, "emissive");
        _locSunDir = RL.GetShaderLocation(shader, "sunDir");
        _locSunColor = RL.GetShaderLocation(shader, "sunColor");
        _locAmbientSky = RL.GetShaderLocation(shader, "ambientSky");
        _locAmbientGround = RL.GetShaderLocation(shader, "ambientGround");
        _locViewPos = RL.GetShaderLocation(shader, "viewPos");
        _locFogColor = RL.GetShaderLocation(shader, "fogColor");
        _locFogRange = RL.GetShaderLocation(shader, "fogRange");
        _locFogAmount = RL.GetShaderLocation(shader, "fogAmount");
        _locUnlit = RL.GetShaderLocation(shader, "unlit");
        // The material owns the shader from here on: unloading the material unloads it.
        _material = RL.LoadMaterialDefault();
        _material.Shader = shader;
        unsafe { _white = _material.Maps[0].Texture; }
        _sprites = new SpriteTextures();
        if (software)
        {
            _resolutionScale = SoftwareScale;
            CacheStillScenery = true;
            BatchSmallMeshes = true;
            SimplifySmallMeshes = true;
        }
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

    /// <summary>Times the still picture was drawn again.</summary>
    public int StillRebuilds => _still.Rebuilds;

    /// <summary>Renderers in the still picture now.</summary>
    public int StillCount => _still.CachedCount;

    public void Draw()
    {
        if (_disposed) return;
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
        BuildFrustum(view * proj);
        _camPos = cam.transform.position;
        _camForward = cam.transform.forward;
        _near = cam.nearClipPlane;
        _pixelsPerUnit = MathF.Abs(proj.M22) * height * 0.5f;
        _camRight = cam.transform.right;
        _camUp = cam.transform.up;

        bool still = offscreen && CacheStillScenery;
        if (still) _still.BeginFrame(FrameKeyOf(cam, view, proj, width, height));
        var mode = GatherMeshes(still);
        if (mode == StillCache.Mode.Rebuild && !RebuildStill(cam, view, proj, width, height)) mode = ForgetStill();

        if (offscreen) RL.BeginTextureMode(_target);
        try
        {
            if (mode == StillCache.Mode.None)
            {
                Background(cam, width, height);
            }
            else
            {
                _still.CopyTo(_target.Id);
                DrawnMeshCount += _still.CachedCount;
            }
            Begin3D(view, proj);
            try
            {
                SetFrameUniforms();
                DrawItems(_opaque, mode == StillCache.Mode.None ? ItemFilter.All : ItemFilter.NotCached);
                DrawBlobShadows();
                DrawItems(_blended, ItemFilter.All);
                DrawLines();
                DrawParticles();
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
                Present(screenW, screenH);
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
        var sunDir = light is not null ? light.direction : DefaultSunDirection;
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

    /// <summary>Makes the scene texture match the window at the current scale; false when it cannot be made.</summary>
    private bool EnsureTarget(int screenW, int screenH)
    {
        if (_targetFailed || screenW <= 0 || screenH <= 0) return false;
        int w = Math.Max(1, (int)MathF.Round(screenW * _resolutionScale));
        int h = Math.Max(1, (int)MathF.Round(screenH * _resolutionScale));
        if (_hasTarget && w == _targetW && h == _targetH) return true;
        ReleaseTarget();
        var target = RL.LoadRenderTexture(w, h);
        if (!RL.IsRenderTextureValid(target))
        {
            // No offscreen target here: draw at full size from now on rather than nothing.
            _targetFailed = true;
            Debug.LogWarning($"no {w}x{h} scene texture could be made; the scene draws at the window's size");
            return false;
        }
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        _target = target;
        _hasTarget = true;
        _targetW = w;
        _targetH = h;
        return true;
    }

    /// <summary>Stretches the scene texture over the window, replacing what is there (no blending).</summary>
    private void Present(int screenW, int screenH)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first: a negative source height turns them upright.
        var source = new Rectangle(0, 0, _targetW, -_targetH);
        RL.DrawTexturePro(_target.Texture, source, new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        FrameStats.CountDrawCall();
    }

    private void ReleaseTarget()
    {
        if (!_hasTarget) return;
        RL.UnloadRenderTexture(_target);
        _target = default;
        _hasTarget = false;
    }

    // ---- passes -------------------------------------------------------------------------------------

    private static void Begin3D(Matrix4x4 view, Matrix4x4 proj)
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

    private static void End3D()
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

    private void SetFrameUniforms()
    {
        var shader = _material.Shader;
        var light = Light.main;
        var sunDir = light is not null ? light.direction : DefaultSunDirection;
        var sun = light is not null ? light.color * light.intensity : new EngineColor(0.9f, 0.86f, 0.8f);
        RL.SetShaderValue(shader, _locSunDir, sunDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _locSunColor, Rgb(sun), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _locAmbientSky, Rgb(RenderSettings.ambientLight), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _locAmbientGround, Rgb(RenderSettings.ambientGroundColor), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _locViewPos, _camPos, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _locFogColor, Rgb(RenderSettings.fogColor), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _locFogRange, new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance), ShaderUniformDataType.Vec2);
    }

    private StillCache.Mode GatherMeshes(bool still)
    {
        _opaque.Clear();
        _blended.Clear();
        _shadows.Clear();
        var renderers = _list.meshes;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.mesh!;
            var world = r.transform.localToWorldMatrix;
            var box = mesh.bounds.Transformed(world);
            var item = new DrawItem(r, world, box, Vector3.Distance(box.center, _camPos));
            if (r.castShadow && r.color.a > 0.01f) _shadows.Add(item);
            if (!InFrustum(box)) continue;
            if (r.color.a < 0.999f)
            {
                _blended.Add(item);
                continue;
            }
            if (still) item.still = _still.Track(r, world, out item.cached);
            _opaque.Add(item);
        }
        // Same meshes one after another: the GPU buffers stay bound between them.
        CollectionsMarshal.AsSpan(_opaque).Sort(OpaqueOrder);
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
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (filter != ItemFilter.All && item.cached != (filter == ItemFilter.Cached)) continue;
            var r = item.renderer;
            if (batching)
            {
                var look = new MeshBatcher.Look(r.texture, r.texture is not null ? r.textureTiling : Vector2.One, r.emissive, r.unlit, r.receiveFog);
                if (_batcher.TryAdd(r.mesh!, item.world, r.color, look, SimplifySmallMeshes ? MeshBatcher.LevelFor(ScreenRadius(item)) : -1, _camPos))
                {
                    DrawnMeshCount++;
                    continue;
                }
            }
            if (!_meshes.TryGet(r.mesh!, out var gpu)) continue;
            ApplyLook(r.color, r.emissive, r.unlit, r.receiveFog, r.texture, r.textureTiling);
            // A mirroring transform (a negative scale) turns the winding around; cull the other side for it.
            bool mirrored = item.world.GetDeterminant() < 0f;
            if (mirrored) Rlgl.SetCullFace(CullFront);
            RL.DrawMesh(gpu, _material, GpuSpace.ToRaylib(item.world));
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
            // The tints are in the vertex colours already.
            ApplyLook(EngineColor.White, look.emissive, look.unlit, look.fog, look.texture, look.tiling);
            RL.DrawMesh(gpu, _material, identity);
            FrameStats.CountDrawCall();
        }
    }

    /// <summary>Sets the per-draw uniforms and the texture for a renderer's look.</summary>
    private void ApplyLook(EngineColor tint, EngineColor emissive, bool unlit, bool receiveFog, Vanebow.Engine.Rendering.Texture2D? texture, Vector2 tiling)
    {
        var shader = _material.Shader;
        RL.SetShaderValue(shader, _locTint, new Vector4(tint.r, tint.g, tint.b, tint.a), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, _locEmissive, Rgb(emissive), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, _locUnlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, _locFogAmount, RenderSettings.fog && receiveFog ? 1f : 0f, ShaderUniformDataType.Float);
        var tex = _white;
        if (texture is not null && _textures.TryGet(texture, out var gpuTex)) tex = gpuTex;
        SetTexture(tex);
        RL.SetShaderValue(shader, _locUvScale, texture is not null ? tiling : Vector2.One, ShaderUniformDataType.Vec2);
    }

    /// <summary>Half the longest side of the item's bounds on screen, in pixels of the image being drawn.</summary>
    private float ScreenRadius(in DrawItem item)
    {
        var e = item.bounds.extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z)) / MathF.Max(item.distance, _near) * _pixelsPerUnit;
    }

    private unsafe void SetTexture(RlTexture tex) => _material.Maps[0].Texture = tex;

    private void DrawBlobShadows()
    {
        var blobs = _list.blobShadows;
        if (_shadows.Count == 0 && blobs.Count == 0) return;
        var light = Light.main;
        _shadowStrength = light is not null ? Mathf.Clamp01(light.shadowStrength) : 0.5f;
        _sunDir = light is not null ? light.direction : DefaultSunDirection;
        _shadowTone = ShadowTone();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(_sprites.Blob.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (int i = 0; i < _shadows.Count; i++)
        {
            var item = _shadows[i];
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
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        FrameStats.CountDrawCall();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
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
        float x = centre.X + lean.X, z = centre.Z + lean.Y;
        if (!InFrustum(new Bounds(new Vector3(x, plane, z), new Vector3(radius * 2f, 0.01f, radius * 2f)))) return;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4f(_shadowTone.X, _shadowTone.Y, _shadowTone.Z, alpha);
        Rlgl.Normal3f(0, 1, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(x - radius, plane, z - radius);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(x - radius, plane, z + radius);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(x + radius, plane, z + radius);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(x + radius, plane, z - radius);
    }

    private void DrawLines()
    {
        var lines = _list.lines;
        if (lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            int n = line.positionCount;
            int segments = line.loop ? n : n - 1;
            for (int s = 0; s < segments; s++)
            {
                int j = (s + 1) % n;
                var p0 = line.GetWorldPosition(s);
                var p1 = line.GetWorldPosition(j);
                float t0 = n > 1 ? (float)s / (n - 1) : 0f;
                float t1 = line.loop && j == 0 ? 1f : (float)j / (n - 1);
                Segment(p0, p1, line.WidthAt(t0), line.WidthAt(t1), line.ColorAt(t0), line.ColorAt(t1));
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
    private void DrawParticles()
    {
        var systems = SystemsByLook();
        if (systems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        int lastLook = -1;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            // Blend or texture changes start a new batch: systems of one look in a row share a draw.
            int look = LookOf(ps);
            if (look != lastLook)
            {
                lastLook = look;
                Rlgl.SetBlendMode(ps.additive ? BlendMode.Additive : BlendMode.Alpha);
                Rlgl.SetTexture(_sprites.Particle(ps.textureKind).Id);
                // Counted as one: sprites that overflow the batch cost one more.
                FrameStats.CountDrawCall();
            }
            Rlgl.Begin((int)DrawMode.Quads);
            var toWorld = ps.simulationToWorld;
            bool local = !toWorld.IsIdentity;
            bool stretched = ps.renderMode == ParticleRenderMode.Stretched;
            var particles = ps.Particles;
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                if (p.size <= 0f || p.color.a <= 0.002f) continue;
                var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
                float fade = 1f - RenderSettings.FogFactor(Vector3.Distance(pos, _camPos));
                var c = p.color;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4f(c.r, c.g, c.b, c.a * fade);
                if (stretched)
                {
                    var vel = local ? Vector3.TransformNormal(p.velocity, toWorld) : p.velocity;
                    Streak(pos, vel, p.size, ps.lengthScale);
                }
                else
                {
                    Sprite(pos, p.size * 0.5f, p.rotation);
                }
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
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

    private void Sprite(Vector3 p, float half, float rotationDegrees)
    {
        // Slide the sprite along its eye ray towards the camera by its own size, shrinking it to match: it looks
        // the same but is depth-tested at its front, so a puff resting on the ground is not cut in half by it.
        float depth = Vector3.Dot(p - _camPos, _camForward);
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
        r *= half;
        u *= half;
        Rlgl.TexCoord2f(0, 0); Vertex(p - r + u);
        Rlgl.TexCoord2f(0, 1); Vertex(p - r - u);
        Rlgl.TexCoord2f(1, 1); Vertex(p + r - u);
        Rlgl.TexCoord2f(1, 0); Vertex(p + r + u);
    }

    private void Streak(Vector3 p, Vector3 velocity, float size, float lengthScale)
    {
        float speed = velocity.Length();
        if (speed < 1e-4f)
        {
            Sprite(p, size * 0.5f, 0f);
            return;
        }
        var dir = velocity / speed;
        var head = p + dir * (size * 0.5f);
        var tail = p - dir * (size * 0.5f + speed * lengthScale);
        var side = SideOf(dir, p) * (size * 0.5f);
        Rlgl.TexCoord2f(0, 0); Vertex(tail - side);
        Rlgl.TexCoord2f(0, 1); Vertex(tail + side);
        Rlgl.TexCoord2f(1, 1); Vertex(head + side);
        Rlgl.TexCoord2f(1, 0); Vertex(head - side);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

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

    // ---- culling ------------------------------------------------------------------------------------

    private void BuildFrustum(Matrix4x4 m)
    {
        // Planes of the clip volume read off the columns of the row-vector view-projection.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = c4 + c1;
        _frustum[1] = c4 - c1;
        _frustum[2] = c4 + c2;
        _frustum[3] = c4 - c2;
        _frustum[4] = c4 + c3;
        _frustum[5] = c4 - c3;
    }

    private bool InFrustum(Bounds box)
    {
        var c = box.center;
        float radius = box.extents.Length();
        for (int i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            float len = n.Length();
            if (len < 1e-9f) continue;
            if ((Vector3.Dot(n, c) + p.W) / len < -radius) return false;
        }
        return true;
    }

    // ---- helpers ------------------------------------------------------------------------------------

    private static Vector3 ShadowTone()
    {
        // A shadow tinted towards the sky's blue reads softer than pure black.
        var a = RenderSettings.ambientLight;
        return new Vector3(a.r * 0.15f, a.g * 0.17f, a.b * 0.25f);
    }

    private static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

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
        // The default texture in the material belongs to raylib; put it back before the material goes.
        SetTexture(_white);
        _sprites.Dispose();
        RL.UnloadMaterial(_material);
        _material = default;
    }

    // ---- draw items ---------------------------------------------------------------------------------

    private record struct DrawItem(MeshRenderer renderer, Matrix4x4 world, Bounds bounds, float distance)
    {
        /// <summary>Unchanged long enough to go into the still picture.</summary>
        public bool still;

        /// <summary>In the still picture this frame: not drawn again.</summary>
        public bool cached;
    }

    private static int CompareOpaque(DrawItem x, DrawItem y)
    {
        int c = x.renderer.sortingOrder.CompareTo(y.renderer.sortingOrder);
        return c != 0 ? c : x.renderer.mesh!.id.CompareTo(y.renderer.mesh!.id);
    }

    private static int CompareBlended(DrawItem x, DrawItem y)
    {
        int c = x.renderer.sortingOrder.CompareTo(y.renderer.sortingOrder);
        return c != 0 ? c : y.distance.CompareTo(x.distance);
    }
}
