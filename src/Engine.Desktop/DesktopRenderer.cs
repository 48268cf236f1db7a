/*
 * Draws a frame in passes that share one set of buffers. Render collects the queue, draws cameras
 * that have a target texture, then the screen's cameras, then the interface. For a camera,
 * PrepareShadows must run before DrawCamera, because it renders into a target of its own and
 * leaves the light matrix that SetLighting then uploads. Meshes become DrawItems, are sorted into
 * runs, and their matrices are copied into one array from which raylib draws instances. Lines,
 * trails and particles are queued as quads in raylib's batch instead, so the batch is flushed
 * before GPU state changes. Steps that change blending, culling, depth or matrices put them back
 * for the next one.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vortana.Engine.Rendering;
using Rl = Raylib_cs;
using static Vortana.Engine.Desktop.RlSpace;

namespace Vortana.Engine.Desktop;

/// <summary>Counts of the last frame, for the benchmark and the tests.</summary>
public struct RenderStats
{
    /// <summary>
    /// Counts render-target cameras and screen cameras alike, one for each DrawCamera call.
    /// </summary>
    public int Cameras;
    /// <summary>
    /// Counts DrawBatch calls, so a run of equal opaque meshes adds one while a transparent item
    /// adds one by itself. Shadow draws are kept apart in ShadowDraws.
    /// </summary>
    public int MeshDraws;
    /// <summary>Meshes drawn (several per draw when they share mesh and material).</summary>
    public int MeshInstances;
    /// <summary>
    /// One for each run of a shared mesh in a shadow pass. The pass is repeated per camera, so two
    /// cameras seeing the same casters double it.
    /// </summary>
    public int ShadowDraws;
    /// <summary>
    /// Counts quads sent, so a particle seen by two cameras counts twice and a fully transparent
    /// one not at all.
    /// </summary>
    public int Particles;
    /// <summary>
    /// Counts quads between neighbouring points. A glowing line adds its segments twice, once for
    /// the halo and once for the core.
    /// </summary>
    public int RibbonSegments;
}

/// <summary>
/// Turns the engine's rendering data into pixels with raylib: cameras in order (render targets first), lit
/// flat-shaded meshes with the sun's shadows, transparent meshes back to front, then lines, trails and
/// particles as camera-facing quads, then the interface. Everything it needs on the GPU is made once and
/// kept; a steady frame allocates nothing.
/// </summary>
public sealed class DesktopRenderer : IDisposable
{
    /// <summary>Draws the interface after the 3D pass: (runtime, screen width, screen height).</summary>
    public static Action<Runtime, int, int>? DrawInterface;

    /// <summary>
    /// Draws the interface standing in the world inside each camera's 3D pass, after its meshes and effects
    /// (so it meets that camera's depth and stays under the screens): (runtime, camera).
    /// </summary>
    public static Action<Runtime, Camera>? DrawWorldInterface;
    /// <summary>
    /// Set by Render so DrawCamera can hand the runtime to DrawWorldInterface without passing it
    /// through.
    /// </summary>
    Runtime? _frameRuntime;

    readonly RenderQueue _queue = new();
    readonly GpuResources _gpu = new();
    readonly Sprites _sprites;
    readonly Rl.Shader _lit, _depth;
    /// <summary>
    /// Not readonly: DrawBatch rewrites the lit material's albedo colour and texture before its
    /// draws, so one raylib material serves all engine materials.
    /// </summary>
    Rl.Material _litMat, _depthMat;
    /// <summary>
    /// Names raylib's built-in default texture. Multiplied by a colour it leaves that colour
    /// unchanged, so untextured meshes and line cores use the same shader path as textured ones.
    /// </summary>
    readonly Rl.Texture2D _white;
    /// <summary>
    /// Stands in for an empty material slot, and fills the material field of shadow casters, whose
    /// depth draw does not read it.
    /// </summary>
    readonly Material _fallback = new() { Name = "Default", Color = new Color(0.8f, 0.8f, 0.8f) };
    /// <summary>
    /// Made by the first camera pass that has a caster, and replaced when the requested size
    /// changes.
    /// </summary>
    ShadowMap? _shadow;
    bool _disposed;

    readonly int _locParams, _locEmission, _locTexTransform, _locLightDir, _locLightColor, _locAmbient,
                 _locShadowsOn, _locShadowMap, _locLightVP, _locShadowTexel, _locShadowStrength;
    /// <summary>
    /// What the shader last received for these three uniforms. NaN equals nothing, itself included,
    /// so the first comparison fails and the first value is uploaded.
    /// </summary>
    Vector4 _lastParams = new(float.NaN), _lastEmission = new(float.NaN), _lastTexTransform = new(float.NaN);

    // One mesh draw of the frame; opaque ones are sorted so equal mesh, material and flags sit together and
    // go to the GPU as one instanced draw.
    struct DrawItem
    {
        /// <summary>
        /// The keys are identity hash codes, good for sorting but not unique. Runs are therefore
        /// confirmed with ReferenceEquals; a collision can split a run into more draws but cannot
        /// merge different meshes. Index points into the queue's mesh list and into _models.
        /// </summary>
        public int MeshKey, MaterialKey, Flags, Index;
        /// <summary>
        /// Distance along the camera's forward axis, filled in for transparent items and read by
        /// FarFirst.
        /// </summary>
        public float Depth;
        public Mesh Mesh;
        public Material Material;
    }
    /// <summary>
    /// Bits combined in DrawItem.Flags: a quad that receives shadows has 1 | 2 = 3. Open marks
    /// single-sided shapes that are drawn with culling off.
    /// </summary>
    const int ReceivesShadows = 1, Open = 2;
    /// <summary>
    /// The opaque list is used twice per camera, first for shadow casters and then for visible
    /// meshes. This works because PrepareShadows has finished with it before DrawMeshes resets the
    /// count.
    /// </summary>
    DrawItem[] _opaque = new DrawItem[256], _transparent = new DrawItem[32];
    int _opaqueCount, _transparentCount;
    Matrix4x4[] _models = new Matrix4x4[256];          // by renderer index in the queue
    Matrix4x4[] _instances = new Matrix4x4[256];       // gathered in draw order

    // ribbon scratch (lines and trails), grown when a longer one shows up
    Vector3[] _ribbon = new Vector3[64];
    /// <summary>
    /// Position along the strip from 0 to 1, parallel to _ribbon. It drives width, colour and the
    /// texture's v coordinate.
    /// </summary>
    float[] _ribbonT = new float[64];

    public RenderStats Stats;
    /// <summary>
    /// Goes up once per Render. PrepareModels compares it with _modelsFrame to tell whether the
    /// matrices belong to this frame.
    /// </summary>
    int _frame;

    /// <summary>Shadow map on/off for this renderer on top of <see cref="RenderSettings.Shadows"/>.</summary>
    public bool ShadowsEnabled = true;

    const int ShadowSlot = 10;   // a texture unit neither raylib's batches nor materials touch

    /// <summary>
    /// Needs an open raylib window, since compiling shaders and reading the default texture's id
    /// require a GL context.
    /// </summary>
    public DesktopRenderer()
    {
        _lit = Rl.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _depth = Rl.Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (!Rl.Raylib.IsShaderValid(_lit)) throw new InvalidOperationException("the lit shader did not compile (see the log above)");
        _locParams = Rl.Raylib.GetShaderLocation(_lit, "params");
        _locEmission = Rl.Raylib.GetShaderLocation(_lit, "emission");
        _locTexTransform = Rl.Raylib.GetShaderLocation(_lit, "texTransform");
        _locLightDir = Rl.Raylib.GetShaderLocation(_lit, "lightDir");
        _locLightColor = Rl.Raylib.GetShaderLocation(_lit, "lightColor");
        _locAmbient = Rl.Raylib.GetShaderLocation(_lit, "ambientColor");
        _locShadowsOn = Rl.Raylib.GetShaderLocation(_lit, "shadowsOn");
        _locShadowMap = Rl.Raylib.GetShaderLocation(_lit, "shadowMap");
        _locLightVP = Rl.Raylib.GetShaderLocation(_lit, "lightVP");
        _locShadowTexel = Rl.Raylib.GetShaderLocation(_lit, "shadowTexel");
        _locShadowStrength = Rl.Raylib.GetShaderLocation(_lit, "shadowStrength");
        // The sampler's unit is fixed once here. SetLighting later binds the current depth texture
        // to that same unit, so the two must keep using ShadowSlot.
        Rl.Raylib.SetShaderValue(_lit, _locShadowMap, ShadowSlot, Rl.ShaderUniformDataType.Int);

        unsafe
        {
            // raylib feeds per-instance model matrices through the model-matrix slot
            _lit.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = Rl.Raylib.GetShaderLocationAttrib(_lit, "instanceTransform");
            _depth.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = Rl.Raylib.GetShaderLocationAttrib(_depth, "instanceTransform");
        }
        _litMat = Rl.Raylib.LoadMaterialDefault();
        _litMat.Shader = _lit;
        _depthMat = Rl.Raylib.LoadMaterialDefault();
        _depthMat.Shader = _depth;
        // A description wrapped around an existing texture id. Nothing is loaded, so Dispose has
        // nothing to release for it.
        _white = new Rl.Texture2D { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        _sprites = new Sprites();
    }

    /// <summary>Where the last frame's play area sat in the window (the rest is the side fill).</summary>
    public Letterbox PlayArea { get; private set; }

    /// <summary>The queue of the last frame (what was found to draw).</summary>
    public RenderQueue Queue => _queue;

    /// <summary>Meshes uploaded so far (each kind once, custom meshes again when changed).</summary>
    public int MeshUploads => _gpu.MeshUploads;

    // ---------------------------------------------------------------- the frame

    /// <summary>Draws one whole frame: render targets, the screen's cameras, the interface.</summary>
    public void Render(Runtime rt)
    {
        // Collecting comes first because the sun, the camera list and the mesh indices used below
        // are read from the queue.
        _queue.Collect(rt);
        _frameRuntime = rt;
        // Raising the counter makes last frame's model matrices stale, so the first pass that
        // needs them rebuilds them.
        _frame++;
        Stats = default;
        var sun = _queue.Sun;
        var cams = _queue.Cameras;

        // Render targets are filled before the screen is begun, so screen cameras and the
        // interface can show this frame's picture.
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.TargetTexture == null) continue;
            if (!_gpu.TryTarget(cam.TargetTexture, out var target)) continue;
            // Has to come before BeginTextureMode: the shadow pass begins and ends a texture mode
            // of its own, and ending it would switch output away from this camera's target.
            bool shadows = PrepareShadows(cam, sun);
            Rl.Raylib.BeginTextureMode(target);
            DrawCamera(cam, target.Texture.Width, target.Texture.Height, sun, shadows, 0, 0);
            Rl.Raylib.EndTextureMode();
        }

        int winW = Rl.Raylib.GetScreenWidth(), winH = Rl.Raylib.GetScreenHeight();
        var box = Letterbox.Fit(winW, winH);
        PlayArea = box;
        Rl.Raylib.BeginDrawing();
        Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 255));
        box.DrawBars(winW, winH);
        int sw = Rl.Raylib.GetRenderWidth(), sh = Rl.Raylib.GetRenderHeight();
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.TargetTexture != null) continue;
            // The shadow pass ends by returning output to the window, so it can run between
            // BeginDrawing and this camera's drawing.
            bool shadows = PrepareShadows(cam, sun);
            DrawCamera(cam, sw, sh, sun, shadows, box.X, box.Y);
        }
        var ui = DrawInterface;
        if (ui != null)
        {
            // the interface lays out in play-area pixels: shift it onto the play area
            Rl.Rlgl.PushMatrix();
            Rl.Rlgl.Translatef(box.X, box.Y, 0f);
            // An exception from the hook is logged and not passed on, so the matrix is still
            // popped and EndDrawing still runs.
            try { ui(rt, Screen.Width, Screen.Height); }
            catch (Exception e) { Log.Error($"drawing the interface threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.PopMatrix();
        }
        Rl.Raylib.EndDrawing();
    }

    /// <summary>
    /// Draws a texture (a picture or a render target) into a screen rectangle, the right way up. For the
    /// interface's image controls; call between the frame's begin and end (inside <see cref="DrawInterface"/>).
    /// </summary>
    public bool DrawTexture(Texture texture, float x, float y, float width, float height, Color tint)
    {
        // Returns false with nothing drawn when no GPU texture is available, leaving the caller to
        // decide what to show instead.
        if (!_gpu.TryTexture(texture, out var tex, out bool flipped)) return false;
        // Render targets are stored bottom row first, and a negative source height makes raylib
        // read them upside down. A 256 high target gives a source height of -256.
        var src = new Rl.Rectangle(0, 0, tex.Width, flipped ? -tex.Height : tex.Height);
        Rl.Raylib.DrawTexturePro(tex, src, new Rl.Rectangle(x, y, width, height), Vector2.Zero, 0f, ToRl(tint));
        return true;
    }

    /// <summary>The raylib picture behind an engine texture (loaded on first use); flipped is true for render targets.</summary>
    public bool TryGetTexture(Texture texture, out Rl.Texture2D tex, out bool flipped) => _gpu.TryTexture(texture, out tex, out flipped);

    // ---------------------------------------------------------------- one camera

    /// <param name="ox">left of the play area in the target (0 for render targets)</param>
    /// <param name="oy">top of the play area in the target</param>
    void DrawCamera(Camera cam, int targetW, int targetH, Light? sun, bool shadows, int ox, int oy)
    {
        Stats.Cameras++;
        var pr = cam.PixelRect;
        // PixelRect is relative to the play area, so the letterbox offset is added after rounding.
        // Width and height below are kept at 1 or more, because Begin3D divides by the height.
        int x = ox + (int)MathF.Round(pr.X), y = oy + (int)MathF.Round(pr.Y);
        int w = Math.Max(1, (int)MathF.Round(pr.Z)), h = Math.Max(1, (int)MathF.Round(pr.W));

        Clear(cam, x, y, w, h);
        // Clear takes a top-left origin but the GL viewport counts from the bottom. With a target
        // 1920 high, y = 100 and h = 500, the viewport starts at 1920 - 600 = 1320.
        Begin3D(cam, x, targetH - (y + h), w, h);
        SetLighting(sun, shadows);
        DrawMeshes(cam);
        DrawEffects(cam);
        var world = DrawWorldInterface;
        if (world != null && _frameRuntime != null)
        {
            // Errors in the hook are caught so that the state reset and End3D still follow;
            // otherwise the pushed projection matrix would stay on the stack.
            try { world(_frameRuntime, cam); }
            catch (Exception e) { Log.Error($"drawing the world's interface threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            RestoreState3D();
        }
        End3D(targetW, targetH);
    }

    /// <summary>
    /// Clears inside the camera's own rectangle. The scissor is needed because a GL clear ignores
    /// the viewport and would wipe what other cameras drew. With Nothing, both colour and depth
    /// stay as they are.
    /// </summary>
    void Clear(Camera cam, int x, int y, int w, int h)
    {
        if (cam.ClearFlags == CameraClearFlags.Nothing) return;
        Rl.Raylib.BeginScissorMode(x, y, w, h);
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Rl.Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                break;
            case CameraClearFlags.Gradient:
                // ClearBackground also resets depth, which the gradient rectangle does not do; the
                // rectangle then covers the plain colour.
                Rl.Raylib.ClearBackground(ToRl(cam.BackgroundBottom));
                Rl.Raylib.DrawRectangleGradientV(x, y, w, h, ToRl(cam.BackgroundTop), ToRl(cam.BackgroundBottom));
                break;
            case CameraClearFlags.DepthOnly:
                // Quads still waiting in the batch are drawn first, so they meet the depth they
                // were queued against. Colour is left alone, which lets an overlay camera draw
                // over the picture below it.
                Rl.Rlgl.DrawRenderBatchActive();
                Gl.ClearDepth();
                break;
        }
        Rl.Raylib.EndScissorMode();
    }

    /// <summary>
    /// Opens a camera pass and must be paired with End3D, which pops the projection pushed here.
    /// The flush comes first because queued 2D quads would otherwise be drawn with the new viewport
    /// and matrices.
    /// </summary>
    static void Begin3D(Camera cam, int vx, int vyGl, int vw, int vh)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.Viewport(vx, vyGl, vw, vh);
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.LoadIdentity();
        float aspect = (float)vw / vh;
        Matrix4x4 proj;
        if (cam.Orthographic)
        {
            // OrthographicSize is half the visible height. A size of 5 in a 1080 by 1920 viewport
            // has an aspect of 0.5625, so the view reaches 5 up and down and 2.8125 to either
            // side.
            double top = cam.OrthographicSize, right = top * aspect;
            proj = Rl.Raymath.MatrixOrtho(-right, right, -top, top, cam.NearClipPlane, cam.FarClipPlane);
        }
        else proj = Rl.Raymath.MatrixPerspective(cam.FieldOfView * MathX.Deg2Rad, aspect, cam.NearClipPlane, cam.FarClipPlane);
        Rl.Rlgl.MultMatrixf(proj);
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        var n = cam.Node;
        var pos = n.Position;
        var rot = n.Rotation;
        // The camera looks along its node's +Z with +Y up. Points are converted with ToRl before
        // the view matrix is built, as vertices and model matrices are, so everything meets in
        // raylib's space.
        var view = Rl.Raymath.MatrixLookAt(ToRl(pos), ToRl(pos + Vector3.Transform(Vector3.UnitZ, rot)), ToRl(Vector3.Transform(Vector3.UnitY, rot)));
        Rl.Rlgl.MultMatrixf(view);
        Rl.Rlgl.EnableDepthTest();
    }

    // what the rest of a camera pass expects, whatever a hook left behind
    static void RestoreState3D()
    {
        // The hook's queued quads must go out under the blend and depth state it chose, so the
        // flush precedes the resets.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Undoes Begin3D. The projection is popped, but the model-view matrix is set to identity
    /// because it was overwritten and not pushed. The flush draws leftover quads while the camera's
    /// matrices still apply.
    /// </summary>
    static void End3D(int targetW, int targetH)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PopMatrix();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.Viewport(0, 0, targetW, targetH);
    }

    // ---------------------------------------------------------------- lighting and shadows

    void SetLighting(Light? sun, bool shadows)
    {
        // Without a sun the direction is an arbitrary unit vector. The light colour is black and
        // the intensity 0, so ambient light and emission are what remain.
        var dir = sun != null ? sun.Direction : Vector3.Normalize(new Vector3(0.5f, -1f, 0.4f));
        var lc = sun != null ? sun.Color : new Color(0, 0, 0);
        float k = sun?.Intensity ?? 0f;
        Rl.Raylib.SetShaderValue(_lit, _locLightDir, ToRl(dir), Rl.ShaderUniformDataType.Vec3);
        Rl.Raylib.SetShaderValue(_lit, _locLightColor, new Vector3(lc.R * k, lc.G * k, lc.B * k), Rl.ShaderUniformDataType.Vec3);
        var a = RenderSettings.AmbientColor;
        Rl.Raylib.SetShaderValue(_lit, _locAmbient, new Vector3(a.R, a.G, a.B), Rl.ShaderUniformDataType.Vec3);
        Rl.Raylib.SetShaderValue(_lit, _locShadowsOn, shadows ? 1 : 0, Rl.ShaderUniformDataType.Int);
        if (shadows)
        {
            // Relies on PrepareShadows having just returned true for this same camera: that
            // guarantees _shadow exists and that its matrix was fitted to this view.
            Rl.Raylib.SetShaderValueMatrix(_lit, _locLightVP, _shadow!.LightViewProjection);
            // The size of one shadow map pixel in texture coordinates: 1 / 2048 is about 0.00049.
            Rl.Raylib.SetShaderValue(_lit, _locShadowTexel, 1f / _shadow.Size, Rl.ShaderUniformDataType.Float);
            Rl.Raylib.SetShaderValue(_lit, _locShadowStrength, Math.Clamp(sun!.ShadowStrength, 0f, 1f), Rl.ShaderUniformDataType.Float);
            Rl.Rlgl.ActiveTextureSlot(ShadowSlot);
            Rl.Rlgl.EnableTexture(_shadow.Target.Depth.Id);
            // Unit 0 is made active again so later texture binds do not replace the shadow map.
            Rl.Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>Renders the sun's depth picture for this camera; false when shadows are off or impossible.</summary>
    bool PrepareShadows(Camera cam, Light? sun)
    {
        if (!ShadowsEnabled || !RenderSettings.Shadows || sun == null || !sun.Shadows) return false;
        // casters grouped by mesh: one instanced draw per shape. A camera that sees none (an overlay of
        // effects or interface layers) has no shadow to draw and skips the pass.
        var meshes = _queue.Meshes;
        // One bit per layer: a node on layer 3 is kept when bit 8 of the mask is set.
        int mask = cam.CullingMask;
        _opaqueCount = 0;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!r.CastShadows || (mask & (1 << r.Node.Layer)) == 0) continue;
            var m = r.Mesh;
            if (m == null || m.VertexCount == 0) continue;
            var first = r.GetSharedMaterial(0);
            // The first material decides for the whole mesh. A transparent one casts no shadow,
            // while an empty slot counts as opaque.
            if (first != null && first.IsTransparent) continue;
            Add(ref _opaque, ref _opaqueCount, new DrawItem
            {
                MeshKey = RuntimeHelpers.GetHashCode(m), Flags = IsOpen(m) ? Open : 0, Index = i, Mesh = m, Material = _fallback,
            });
        }
        if (_opaqueCount == 0) return false;
        // Keeps the setting within 256 to 8192, so a request for 100 gives a 256 map. The clamped
        // value is what is compared with the existing map, so an out-of-range setting does not
        // rebuild it each frame.
        int size = Math.Clamp(RenderSettings.ShadowMapSize, 256, 8192);
        if (_shadow == null || _shadow.Size != size)
        {
            _shadow?.Dispose();
            _shadow = new ShadowMap(size);
        }
        // This early exit misses the clearing at the end of the pass, so the list lets go of its
        // meshes here.
        if (!_shadow.Valid) { ClearRefs(_opaque, _opaqueCount); return false; }
        // Must precede the use of Projection and View below, which depend on the camera and the
        // sun's direction.
        _shadow.Fit(cam, sun.Direction);

        Rl.Raylib.BeginTextureMode(_shadow.Target);
        // Also resets the target's depth to the far value. That depth texture, and not the white
        // colour, is what SetLighting binds.
        Rl.Raylib.ClearBackground(new Rl.Color(255, 255, 255, 255));
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.MultMatrixf(_shadow.Projection);
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.MultMatrixf(_shadow.View);
        Rl.Rlgl.EnableDepthTest();
        // back faces into the map: lit faces never shadow themselves
        Rl.Rlgl.SetCullFace(0);
        // Fills _models if no earlier pass did this frame, and makes _instances large enough for
        // one entry per caster.
        PrepareModels();
        var items = _opaque.AsSpan(0, _opaqueCount);
        Sorting.Sort(items, new ByMesh());
        for (int start = 0; start < items.Length;)
        {
            // Finds the end of a run sharing one mesh. Casters sorted as A A A B B give two draws:
            // start 0 with 3 instances, then start 3 with 2.
            int end = start + 1;
            while (end < items.Length && ReferenceEquals(items[end].Mesh, items[start].Mesh)) end++;
            for (int k = start; k < end; k++) _instances[k] = _models[items[k].Index];
            bool open = (items[start].Flags & Open) != 0;
            // A quad or plane has a single face, which front-face culling would drop whenever it
            // is turned to the light. Both sides are drawn so that it still casts a shadow.
            if (open) Rl.Rlgl.DisableBackfaceCulling();
            DrawInstances(items[start].Mesh, _depthMat, start, end - start);
            if (open) Rl.Rlgl.EnableBackfaceCulling();
            Stats.ShadowDraws++;
            start = end;
        }
        ClearRefs(_opaque, _opaqueCount);
        // Back to culling back faces, which the camera pass that follows expects.
        Rl.Rlgl.SetCullFace(1);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rl.Rlgl.PopMatrix();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.DisableDepthTest();
        Rl.Raylib.EndTextureMode();
        return true;
    }

    // ---------------------------------------------------------------- meshes

    static bool IsOpen(Mesh m) => m.Kind is PrimitiveKind.Quad or PrimitiveKind.Plane;

    /// <summary>
    /// Doubles a full array, 256 to 512 and so on. The array is passed by ref so that the field
    /// itself is replaced, and its size is kept for later frames.
    /// </summary>
    static void Add(ref DrawItem[] arr, ref int count, in DrawItem item)
    {
        if (count == arr.Length) Array.Resize(ref arr, arr.Length * 2);
        arr[count++] = item;
    }

    static void ClearRefs(DrawItem[] arr, int count) => Array.Clear(arr, 0, count);   // let go until next frame

    // model matrices of every renderer in the queue, once per frame (each camera and the shadow pass reuse them)
    int _modelsFrame = -1;
    void PrepareModels()
    {
        if (_modelsFrame == _frame) return;
        _modelsFrame = _frame;
        var meshes = _queue.Meshes;
        // Grows to the larger of the need and twice the old size: 300 renderers against 256 slots
        // give 512. Old contents can be dropped because the loop below refills the entries in use.
        if (_models.Length < meshes.Count) _models = new Matrix4x4[Math.Max(meshes.Count, _models.Length * 2)];
        // Room for four materials per renderer on average. DrawMeshes checks again, since a scene
        // may have more.
        if (_instances.Length < meshes.Count * 4) _instances = new Matrix4x4[Math.Max(meshes.Count * 4, _instances.Length * 2)];
        for (int i = 0; i < meshes.Count; i++) _models[i] = ToRlModel(meshes[i].Node.WorldMatrix);
    }

    /// <summary>
    /// Sorts a camera's visible meshes into opaque and transparent items. Opaque ones go first,
    /// grouped for instancing, and fill the depth buffer that transparent ones are then tested
    /// against.
    /// </summary>
    void DrawMeshes(Camera cam)
    {
        var meshes = _queue.Meshes;
        int mask = cam.CullingMask;
        var camPos = cam.Node.Position;
        var camFwd = cam.Node.Forward;
        _opaqueCount = _transparentCount = 0;
        PrepareModels();
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if ((mask & (1 << r.Node.Layer)) == 0) continue;
            var mesh = r.Mesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            int flags = (r.ReceiveShadows ? ReceivesShadows : 0) | (IsOpen(mesh) ? Open : 0);
            // A renderer without materials still gets one slot, which then falls back to the
            // default material. Every slot draws the whole mesh, so two materials mean two items
            // with the same Index.
            int slots = Math.Max(1, r.MaterialCount);
            for (int s = 0; s < slots; s++)
            {
                var mat = r.GetSharedMaterial(s) ?? _fallback;
                var item = new DrawItem
                {
                    MeshKey = RuntimeHelpers.GetHashCode(mesh), MaterialKey = RuntimeHelpers.GetHashCode(mat),
                    Flags = flags, Index = i, Mesh = mesh, Material = mat,
                };
                if (mat.IsTransparent)
                {
                    // Measured along the view direction from the node's position, not as straight
                    // distance. For a camera at the origin looking along +Z, a node at (3, 0, 10)
                    // has depth 10.
                    item.Depth = Vector3.Dot(r.Node.Position - camPos, camFwd);
                    Add(ref _transparent, ref _transparentCount, item);
                }
                else Add(ref _opaque, ref _opaqueCount, item);
            }
        }

        var items = _opaque.AsSpan(0, _opaqueCount);
        // Items can outnumber the space PrepareModels reserved when renderers carry many
        // materials. It must happen before matrices are copied; nothing older in the array is
        // needed.
        if (_instances.Length < items.Length) _instances = new Matrix4x4[items.Length * 2];
        Sorting.Sort(items, new ByMeshAndMaterial());
        for (int start = 0; start < items.Length;)
        {
            ref var first = ref items[start];
            int end = start + 1;
            // Flags are part of the test because shadow receiving is a uniform and culling is GPU
            // state, neither of which can differ within one instanced draw.
            while (end < items.Length && ReferenceEquals(items[end].Mesh, first.Mesh) &&
                   ReferenceEquals(items[end].Material, first.Material) && items[end].Flags == first.Flags) end++;
            for (int k = start; k < end; k++) _instances[k] = _models[items[k].Index];
            DrawBatch(first.Mesh, first.Material, first.Flags, start, end - start);
            start = end;
        }
        ClearRefs(_opaque, _opaqueCount);

        if (_transparentCount == 0) return;
        var tr = _transparent.AsSpan(0, _transparentCount);
        Sorting.Sort(tr, new FarFirst());
        Rl.Rlgl.DrawRenderBatchActive();
        // Transparent surfaces are still tested against opaque depth but leave none of their own,
        // so one does not cut out another or the effects drawn later.
        Rl.Rlgl.DisableDepthMask();
        for (int i = 0; i < tr.Length; i++)
        {
            ref var d = ref tr[i];
            bool add = d.Material.Blend == MaterialBlend.Additive;
            if (add) Rl.Rlgl.SetBlendMode(Rl.BlendMode.Additive);
            // Items go out singly, since grouping by mesh would break the far-to-near order. Slot
            // 0 can be reused because raylib reads the matrix during the call and the opaque draws
            // are done.
            _instances[0] = _models[d.Index];
            DrawBatch(d.Mesh, d.Material, d.Flags, 0, 1);
            if (add) Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        }
        Rl.Rlgl.EnableDepthMask();
        ClearRefs(_transparent, _transparentCount);
    }

    readonly struct ByMesh : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b) => a.MeshKey != b.MeshKey ? a.MeshKey.CompareTo(b.MeshKey) : a.Flags.CompareTo(b.Flags);
    }

    /// <summary>
    /// Orders by mesh, then material, then flags, so items that may share a draw become neighbours.
    /// The order between groups has no meaning.
    /// </summary>
    readonly struct ByMeshAndMaterial : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            if (a.MeshKey != b.MeshKey) return a.MeshKey.CompareTo(b.MeshKey);
            if (a.MaterialKey != b.MaterialKey) return a.MaterialKey.CompareTo(b.MaterialKey);
            return a.Flags.CompareTo(b.Flags);
        }
    }

    readonly struct FarFirst : IComparer<DrawItem>
    {
        /// <summary>
        /// The operands are swapped to sort descending: depth 12 comes before depth 5, so nearer
        /// surfaces blend over farther ones.
        /// </summary>
        public int Compare(DrawItem a, DrawItem b) => b.Depth.CompareTo(a.Depth);
    }

    /// <summary>Draws <paramref name="count"/> instances of a mesh with one material; their model matrices are in <see cref="_instances"/> from <paramref name="start"/>.</summary>
    unsafe void DrawBatch(Mesh mesh, Material mat, int flags, int start, int count)
    {
        float gray = mat.Shader == ShaderKind.GreyOut ? mat.GrayFactor : 0f;
        // Packs three switches into one uniform: grey amount, lighting on or off, shadow receiving
        // on or off. An ordinary lit mesh that receives shadows sends (0, 1, 1, 0), and an unlit
        // one has 0 in the second place.
        SetIfChanged(_locParams, ref _lastParams, new Vector4(gray, mat.Shader == ShaderKind.Unlit ? 0f : 1f, (flags & ReceivesShadows) != 0 ? 1f : 0f, 0f));
        var e = mat.EmissionColor;
        SetIfChanged(_locEmission, ref _lastEmission, new Vector4(e.R, e.G, e.B, 0f));
        SetIfChanged(_locTexTransform, ref _lastTexTransform, new Vector4(mat.TextureScale, mat.TextureOffset.X, mat.TextureOffset.Y));

        // Points into the map array owned by the shared lit material, so these writes hold until
        // the next DrawBatch and have to be made for every batch.
        var map = &_litMat.Maps[(int)Rl.MaterialMapIndex.Albedo];
        map->Color = ToRl(mat.Color);
        map->Texture = mat.MainTexture != null && _gpu.TryTexture(mat.MainTexture, out var tex, out _) ? tex : _white;
        bool open = (flags & Open) != 0;
        if (open) Rl.Rlgl.DisableBackfaceCulling();
        DrawInstances(mesh, _litMat, start, count);
        if (open) Rl.Rlgl.EnableBackfaceCulling();
        Stats.MeshDraws++;
        Stats.MeshInstances += count;
    }

    /// <summary>
    /// Expects count matrices already in _instances from start on, with start inside the array. The
    /// array is pinned for the call because raylib receives a raw pointer.
    /// </summary>
    unsafe void DrawInstances(Mesh mesh, Rl.Material material, int start, int count)
    {
        var gpu = _gpu.Mesh(mesh);
        fixed (Matrix4x4* p = &_instances[start]) Rl.Raylib.DrawMeshInstanced(gpu, material, p, count);
    }

    /// <summary>
    /// Skips the upload when the shader already holds the value. This stays right as long as these
    /// uniforms are written here alone and loc is paired with its own last field.
    /// </summary>
    void SetIfChanged(int loc, ref Vector4 last, Vector4 value)
    {
        if (value == last) return;
        last = value;
        Rl.Raylib.SetShaderValue(_lit, loc, value, Rl.ShaderUniformDataType.Vec4);
    }

    // ---------------------------------------------------------------- lines, trails, particles

    void DrawEffects(Camera cam)
    {
        var q = _queue;
        // Leaves before any state is changed when the scene has no effects.
        if (q.Lines.Count == 0 && q.Trails.Count == 0 && q.ParticleSystems.Count == 0) return;
        int mask = cam.CullingMask;
        var n = cam.Node;
        var view = new ViewBasis(n.Position, n.Rotation, cam.Orthographic);

        Rl.Rlgl.DrawRenderBatchActive();
        // Strips and billboards are flat and may wind either way, so culling could make them
        // vanish. Depth writes go off as well, so overlapping soft edges blend without hiding each
        // other.
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthMask();

        for (int i = 0; i < q.Lines.Count; i++)
        {
            var l = q.Lines[i];
            if ((mask & (1 << l.Node.Layer)) == 0) continue;
            DrawLine(l, view);
        }
        for (int i = 0; i < q.Trails.Count; i++)
        {
            var t = q.Trails[i];
            // A trail without stored points has just its head, which is not enough for a segment.
            if ((mask & (1 << t.Node.Layer)) == 0 || t.PointCount == 0) continue;
            DrawTrail(t, view);
        }
        for (int i = 0; i < q.ParticleSystems.Count; i++)
        {
            var ps = q.ParticleSystems[i];
            if ((mask & (1 << ps.Node.Layer)) == 0) continue;
            DrawParticles(ps, view);
        }

        // Quads from the loops above may still be queued, and they need the current culling and
        // depth state, so they are flushed before it is restored. Blending is reset too, because
        // DrawParticles leaves its own mode set.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The camera's axes in engine space, worked out once per effects pass and shared by ribbons
    /// and particles.
    /// </summary>
    readonly struct ViewBasis
    {
        public readonly Vector3 Position, Right, Up, Forward;
        public readonly bool Orthographic;
        public ViewBasis(Vector3 pos, Quaternion rot, bool ortho)
        {
            Position = pos;
            Right = Vector3.Transform(Vector3.UnitX, rot);
            Up = Vector3.Transform(Vector3.UnitY, rot);
            Forward = Vector3.Transform(Vector3.UnitZ, rot);
            Orthographic = ortho;
        }
        /// <summary>
        /// In an orthographic view all sight lines are parallel, so the answer is the same for
        /// every point. In perspective it runs from the point to the camera. It is not normalised;
        /// Side divides the length out.
        /// </summary>
        public Vector3 ToViewer(Vector3 p) => Orthographic ? -Forward : Position - p;
    }

    /// <summary>
    /// Grows both arrays together so they keep equal lengths. Contents are lost on growth, so
    /// callers fill them afterwards.
    /// </summary>
    void EnsureRibbon(int n)
    {
        if (_ribbon.Length >= n) return;
        int cap = Math.Max(n, _ribbon.Length * 2);
        _ribbon = new Vector3[cap];
        _ribbonT = new float[cap];
    }

    /// <summary>
    /// Copies the line's points into the scratch arrays in world space, turns running length into
    /// fractions, and hands the strip to Ribbon. A line with fewer than two points passes through
    /// harmlessly, as Ribbon returns at once.
    /// </summary>
    void DrawLine(LineRenderer l, in ViewBasis view)
    {
        int count = l.PositionCount;
        // A loop repeats its first point at the end: 4 points make n = 5 and so 4 segments.
        int n = l.Loop ? count + 1 : count;
        EnsureRibbon(n);
        var pts = l.Positions;
        if (l.UseWorldSpace) pts.CopyTo(_ribbon);
        else
        {
            var m = l.Node.WorldMatrix;
            for (int i = 0; i < count; i++) _ribbon[i] = Vector3.Transform(pts[i], m);
        }
        if (l.Loop) _ribbon[count] = _ribbon[0];
        // fraction along the line by length, so width and colour run evenly
        float total = 0f;
        _ribbonT[0] = 0f;
        // Holds the length so far, which is divided by the total below. Segments of length 1 and 3
        // give 0, 1, 4 and then 0, 0.25, 1.
        for (int i = 1; i < n; i++) { total += Vector3.Distance(_ribbon[i - 1], _ribbon[i]); _ribbonT[i] = total; }
        float inv = total > 1e-6f ? 1f / total : 0f;
        // When all points coincide there is no length to divide by, so fractions are spread by
        // index: three points get 0, 0.5 and 1.
        for (int i = 0; i < n; i++) _ribbonT[i] = total > 1e-6f ? _ribbonT[i] * inv : (n > 1 ? (float)i / (n - 1) : 0f);

        var tint = l.GetSharedMaterial(0)?.Color ?? Color.White;
        // The halo is drawn before the core so that the core lies on top. Its opacity is capped at
        // 0.45 of the line's own; a Glow of 0.5 gives 0.225.
        if (l.Glow > 0f)
            Ribbon(n, view, _sprites.SoftLine.Id, l.StartWidth * l.GlowWidth, l.EndWidth * l.GlowWidth,
                   Mul(l.StartColor, tint, 0.45f * Math.Clamp(l.Glow, 0f, 1f)), Mul(l.EndColor, tint, 0.45f * Math.Clamp(l.Glow, 0f, 1f)));
        Ribbon(n, view, _white.Id, l.StartWidth, l.EndWidth, Mul(l.StartColor, tint, 1f), Mul(l.EndColor, tint, 1f));
    }

    /// <summary>
    /// The strip starts at the node's present position, so the trail stays attached to it, and the
    /// stored points follow one index later.
    /// </summary>
    void DrawTrail(TrailRenderer t, in ViewBasis view)
    {
        int n = t.PointCount + 1;
        EnsureRibbon(n);
        _ribbon[0] = t.Node.Position;
        _ribbonT[0] = 0f;
        // A lower bound keeps the division below valid when the trail's time is zero.
        float life = MathF.Max(t.Time, 1e-4f);
        for (int i = 0; i < t.PointCount; i++)
        {
            var (p, age) = t.GetPoint(i);
            _ribbon[i + 1] = p;
            // Here the fraction comes from age, not length: a point 0.5 seconds old in a 2 second
            // trail gets 0.25. Width and colour therefore follow time.
            _ribbonT[i + 1] = Math.Clamp(age / life, 0f, 1f);
        }
        var tint = t.GetSharedMaterial(0)?.Color ?? Color.White;
        Ribbon(n, view, _sprites.SoftLine.Id, t.StartWidth, t.EndWidth, Mul(t.StartColor, tint, 1f), Mul(t.EndColor, tint, 1f));
    }

    static Color Mul(Color a, Color b, float alpha) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A * alpha);

    /// <summary>A camera-facing strip through the first <paramref name="n"/> ribbon points.</summary>
    void Ribbon(int n, in ViewBasis view, uint texture, float w0, float w1, Color c0, Color c1)
    {
        // A strip needs two points; this also covers empty lines.
        if (n < 2) return;
        Rl.Rlgl.SetTexture(texture);
        Rl.Rlgl.Begin(7);   // quads
        Vector3 prevSide = Side(0, n, view, w0, w1, view.Right);
        for (int i = 0; i + 1 < n; i++)
        {
            // The offset at a point is shared by the quads on both sides of it, so the strip has
            // no gaps at bends. The previous offset is the fallback where no direction can be
            // found.
            var nextSide = Side(i + 1, n, view, w0, w1, prevSide);
            float ta = _ribbonT[i], tb = _ribbonT[i + 1];
            var ca = ToRl(Color.LerpUnclamped(c0, c1, ta));
            var cb = ToRl(Color.LerpUnclamped(c0, c1, tb));
            Vector3 a = _ribbon[i], b = _ribbon[i + 1];
            Vert(a - prevSide, ca, 0f, ta);
            Vert(b - nextSide, cb, 0f, tb);
            Vert(b + nextSide, cb, 1f, tb);
            Vert(a + prevSide, ca, 1f, ta);
            prevSide = nextSide;
            Stats.RibbonSegments++;
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Returns the vector from a ribbon point to the strip's edge, at right angles to both the line
    /// and the direction to the viewer. Its length is half the width there: from 2 to 0 at fraction
    /// 0.5 it is 0.5.
    /// </summary>
    Vector3 Side(int i, int n, in ViewBasis view, float w0, float w1, Vector3 fallback)
    {
        var p = _ribbon[i];
        // Uses the neighbours on both sides, so a bend gets the average direction. At the ends the
        // index is clamped and the single adjoining segment counts.
        var tangent = _ribbon[Math.Min(i + 1, n - 1)] - _ribbon[Math.Max(i - 1, 0)];
        var s = Vector3.Cross(tangent, view.ToViewer(p));
        float len = s.Length();
        float half = (w0 + (w1 - w0) * _ribbonT[i]) * 0.5f;
        // Happens when neighbours coincide or the line points straight at the viewer. The previous
        // side's direction is kept to avoid a twist, rescaled to this point's width; if that too
        // has no length, the camera's right is used.
        if (len < 1e-8f)
        {
            float fl = fallback.Length();
            return fl > 1e-8f ? fallback / fl * half : view.Right * half;
        }
        return s / len * half;
    }

    /// <summary>
    /// Colour and texture coordinate have to be set before the position, because Vertex3f stores
    /// the vertex with whatever is current.
    /// </summary>
    static void Vert(Vector3 p, Rl.Color c, float u, float v)
    {
        Rl.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rl.Rlgl.TexCoord2f(u, v);
        var r = ToRl(p);
        Rl.Rlgl.Vertex3f(r.X, r.Y, r.Z);
    }

    /// <summary>
    /// Draws one quad per particle from a centre and two half-axes, ax and ay. The render mode and
    /// the particle's rotation decide the axes; the corners are then built the same way for all.
    /// </summary>
    void DrawParticles(ParticleSystem ps, in ViewBasis view)
    {
        var parts = ps.Particles;
        if (parts.Length == 0) return;
        // The system's own texture wins; without one, or when it cannot be loaded, the built-in
        // sprite is used.
        uint tex = ps.Texture != null && _gpu.TryTexture(ps.Texture, out var t, out _) ? t.Id : _sprites.Get(ps.Sprite).Id;
        Rl.Rlgl.SetBlendMode(ps.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
        bool local = !ps.WorldSpace;
        Matrix4x4 m = local ? ps.Node.WorldMatrix : Matrix4x4.Identity;
        // Velocities are turned by the node's rotation alone while positions use its full matrix,
        // so node scale moves particles apart but alters neither their speed nor their size.
        var rot = local ? ps.Node.Rotation : Quaternion.Identity;
        bool stretched = ps.RenderMode == ParticleRenderMode.Stretched;
        Rl.Rlgl.SetTexture(tex);
        Rl.Rlgl.Begin(7);
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            var c = ToRl(p.Color);
            // Tested after conversion to bytes, so alpha too faint to register is skipped as well.
            if (c.A == 0) continue;
            float half = p.Size * 0.5f;
            Vector3 ax, ay;
            if (stretched)
            {
                var v = local ? Vector3.Transform(p.Velocity, rot) : p.Velocity;
                // Removes the part of the velocity along the view direction, leaving the movement
                // visible on screen. A particle flying straight at the camera has almost none and
                // falls back to a plain square below.
                var inPlane = v - Vector3.Dot(v, view.Forward) * view.Forward;
                float speed = inPlane.Length();
                if (speed > 1e-5f)
                {
                    var dir = inPlane / speed;
                    // The stretch uses full speed, not just the visible part. Size 0.2,
                    // LengthScale 2, speed 5 and SpeedScale 0.1 give 0.4 + 0.5 = 0.9.
                    float len = p.Size * ps.LengthScale + v.Length() * ps.SpeedScale;
                    ax = dir * (len * 0.5f);
                    ay = Vector3.Cross(view.Forward, dir) * half;
                }
                else { ax = view.Right * half; ay = view.Up * half; }
            }
            else if (p.Rotation != 0f)
            {
                // Turns the quad within the view plane, with the angle in degrees. At 90, ax
                // becomes the camera's up and ay its negative right, each times half.
                float a = p.Rotation * MathX.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                ax = (view.Right * cs + view.Up * sn) * half;
                ay = (view.Up * cs - view.Right * sn) * half;
            }
            else { ax = view.Right * half; ay = view.Up * half; }
            Vert(pos - ax + ay, c, 0f, 0f);
            Vert(pos - ax - ay, c, 0f, 1f);
            Vert(pos + ax - ay, c, 1f, 1f);
            Vert(pos + ax + ay, c, 1f, 0f);
            Stats.Particles++;
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    // ---------------------------------------------------------------- teardown

    public void Dispose()
    {
        // A second call does nothing. The first must come while the window is still open, since
        // releasing GPU objects needs its GL context.
        if (_disposed) return;
        _disposed = true;
        _gpu.Dispose();
        _sprites.Dispose();
        _shadow?.Dispose();
        // the materials' shaders are ours: unload them once, not through the materials
        Rl.Raylib.UnloadShader(_lit);
        Rl.Raylib.UnloadShader(_depth);
    }

    /// <summary>The one GL call raylib does not wrap: clearing depth alone (overlay cameras).</summary>
    static class Gl
    {
        const uint DepthBufferBit = 0x00000100;
        /// <summary>
        /// Static, so after one failed attempt the library is not tried again and the warning is
        /// logged once for the whole process.
        /// </summary>
        static bool _missing;

        /// <summary>
        /// The library is resolved at the first call, not at startup, so a platform without it
        /// fails inside ClearDepth, where the exception is caught.
        /// </summary>
        [DllImport("libGL.so.1", EntryPoint = "glClear")] static extern void Clear(uint mask);

        public static void ClearDepth()
        {
            if (_missing) return;
            try { Clear(DepthBufferBit); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _missing = true;
                Log.Warn("overlay cameras cannot clear depth on this platform (no libGL.so.1); they draw over the scene's depth");
            }
        }
    }
}
