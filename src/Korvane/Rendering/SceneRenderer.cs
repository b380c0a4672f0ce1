using System.Numerics;
using System.Runtime.InteropServices;
using Korvane.Engine;
using Raylib_cs;
using EColor = Korvane.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Korvane.Rendering;

/// <summary>
/// Draws a world after its step; reads the scene and never writes it. Static renderers are
/// merged, by ground cell, into vertex-coloured meshes (every level of detail at once)
/// whenever the static set changes; each frame skips the cells out of view and picks, per
/// shape, its level and its faces towards the camera. Dynamic shapes (and model parts and
/// debris) are transformed on the CPU, on a worker thread while the static cells are drawn,
/// into a vertex-coloured batch rewritten every frame: under a software rasteriser an
/// instanced draw costs far more per instance than the copy does, and every triangle set up
/// costs, so back faces and sub-pixel shapes are dropped before they reach it.
/// The sky is drawn after the opaque geometry, on the far plane, so only uncovered pixels pay
/// for it. Particles, tracers and blob shadows are camera-facing quads in Raylib's batch.
/// Every per-frame buffer is reused, so a steady frame allocates nothing.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    // Static geometry is merged per square cell of the ground so the view can skip cells.
    const float CellSize = 48f;

    readonly Shader litShader, cornerShader, dotShader, skyShader, skyPlainShader, skyTexShader;
    // Whether the soft dot has its shader; without one the quads read the dot's texture.
    readonly bool dotWorks;
    // litMat fogs each pixel (the ground, whose triangles span the view); cornerMat each corner.
    Material litMat, cornerMat;
    readonly List<StaticChunk> staticChunks = new();
    readonly StaticView staticView;
    // Chunks of moving shapes: a few draw calls a frame, each buffer quick to rewrite.
    readonly MeshBatch dynamicBatch = new(chunkVertices: 16384);
    readonly List<(float Distance, StaticChunk Chunk)> chunkOrder = new();
    readonly Worker gatherer, selector;
    World? gatherWorld;
    RenderRegistry? gatherRegistry;
    readonly Texture2D softDot;
    Texture2D skyTexture;
    // The sky's grid, built once: only its uniforms change from frame to frame.
    Mesh skyMesh;
    Material skyMat;
    Texture2D skyBlank;
    string skyTextureName = "";
    int staticVersion = -1;
    FaceLight light, staticLight;
    World? staticWorld;
    readonly string contentDir;
    AssetLibrary? assets;
    readonly Dictionary<string, ModelAsset?> models = new(StringComparer.Ordinal);

    // uniform locations
    readonly Locs lLocs, cLocs;
    readonly SkyLocs skyLocs, skyPlainLocs, skyTexLocs;

    struct Locs { public int Tan, PixelToNdc, Fog, FogDensity, FogMode, Eye; }
    struct SkyLocs { public int Right, Up, Fwd, Tan, Top, Hor, Ground, Fog, FogOn, Sun, SunColor, Glow, Rot; }

    /// <summary>Draw calls of the last frame (3D and overlays) and shapes drawn.</summary>
    public int DrawCalls { get; private set; }
    public int ShapesDrawn { get; private set; }
    public int StaticShapes { get; private set; }
    /// <summary>How often the static cells were merged again (the static set changed).</summary>
    public int StaticRebuilds { get; private set; }
    /// <summary>Triangles handed to the GPU last frame (static cells in view and the dynamic batch).</summary>
    public int Triangles { get; private set; }
    public bool ShadersWork { get; }

    public SceneRenderer(string contentDir)
    {
        this.contentDir = contentDir;
        UnitMeshes.Warm();
        gatherer = new Worker("render gather", GatherAll);
        selector = new Worker("render select", SelectCells);
        staticView = new StaticView(this);
        litShader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        cornerShader = Raylib.LoadShaderFromMemory(Shaders.CornerFogVertex, Shaders.CornerFogFragment);
        dotShader = Raylib.LoadShaderFromMemory(null, Shaders.SoftDotFragment);
        dotWorks = dotShader.Id != 0 && dotShader.Id != Rlgl.GetShaderIdDefault();
        skyShader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        skyPlainShader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyPlainFragment);
        skyTexShader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyTextureFragment);
        uint fallback = Rlgl.GetShaderIdDefault();
        ShadersWork = litShader.Id != fallback && cornerShader.Id != fallback && skyShader.Id != fallback && skyPlainShader.Id != fallback && skyTexShader.Id != fallback;
        lLocs = LocsOf(litShader);
        cLocs = LocsOf(cornerShader);
        skyLocs = SkyLocsOf(skyShader);
        skyPlainLocs = SkyLocsOf(skyPlainShader);
        skyTexLocs = SkyLocsOf(skyTexShader);

        litMat = Raylib.LoadMaterialDefault();
        litMat.Shader = litShader;
        cornerMat = Raylib.LoadMaterialDefault();
        cornerMat.Shader = cornerShader;
        skyMat = Raylib.LoadMaterialDefault();
        skyBlank = skyMat.Maps[(int)MaterialMapIndex.Albedo].Texture;
        skyMesh = SkyGrid();

        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        softDot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
    }

    static Locs LocsOf(Shader sh) => new()
    {
        Tan = Raylib.GetShaderLocation(sh, "tanHalf"),
        PixelToNdc = Raylib.GetShaderLocation(sh, "pixelToNdc"),
        Fog = Raylib.GetShaderLocation(sh, "fogColor"),
        FogDensity = Raylib.GetShaderLocation(sh, "fogDensity"),
        FogMode = Raylib.GetShaderLocation(sh, "fogMode"),
        Eye = Raylib.GetShaderLocation(sh, "eye"),
    };

    static SkyLocs SkyLocsOf(Shader sh) => new()
    {
        Right = Raylib.GetShaderLocation(sh, "camRight"),
        Up = Raylib.GetShaderLocation(sh, "camUp"),
        Fwd = Raylib.GetShaderLocation(sh, "camForward"),
        Tan = Raylib.GetShaderLocation(sh, "tanHalf"),
        Top = Raylib.GetShaderLocation(sh, "skyTop"),
        Hor = Raylib.GetShaderLocation(sh, "skyHorizon"),
        Ground = Raylib.GetShaderLocation(sh, "skyGround"),
        Fog = Raylib.GetShaderLocation(sh, "fogColor"),
        FogOn = Raylib.GetShaderLocation(sh, "fogOn"),
        Sun = Raylib.GetShaderLocation(sh, "sunDir"),
        SunColor = Raylib.GetShaderLocation(sh, "sunColor"),
        Glow = Raylib.GetShaderLocation(sh, "sunGlow"),
        Rot = Raylib.GetShaderLocation(sh, "rotation"),
    };

    // ---- per frame ----

    Vector3 camPos, camFwd, camRight, camUp; // game frame
    float tanV, tanH, near, far;
    RenderSettings settings = null!;
    Vector3 sunDirGame;
    Vector3 sunColor, ambient, fogColor;

    public void Render(World world, int width, int height)
    {
        DrawCalls = 0; ShapesDrawn = 0; Triangles = 0;
        settings = RenderSettings.Of(world);
        var registry = RenderRegistry.Of(world);
        var cam = Camera.ActiveOf(world);
        if (cam == null)
        {
            Raylib.ClearBackground(new RColor(20, 22, 26, 255));
            return;
        }
        float aspect = height > 0 ? width / (float)height : 1f;
        var ct = cam.Transform;
        camPos = ct.Position; camFwd = ct.Forward; camRight = ct.Right; camUp = ct.Up;
        tanV = MathF.Tan(cam.SafeFieldOfView * 0.5f * MathX.Deg2Rad);
        tanH = tanV * aspect;
        near = MathF.Max(0.01f, cam.Near);
        far = MathF.Max(near + 0.1f, cam.Far);
        pixelsPerMetre = height * 0.5f / MathF.Max(1e-4f, tanV);

        var sun = settings.ActiveSun(world);
        sunDirGame = sun != null ? MathX.NormalizedOrZero(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        sunColor = sun != null ? Rgb(sun.Color) * MathF.Max(0f, sun.Intensity) : Vector3.Zero;
        ambient = Rgb(settings.AmbientColor) * MathF.Max(0f, settings.AmbientIntensity);
        fogColor = Rgb(settings.FogColor);

        // Clearing also resets the depth buffer; the sky later fills what geometry left uncovered.
        Raylib.ClearBackground(ToRl(cam.Clear == CameraClear.Sky ? settings.FogColor : cam.ClearColor));

        light = new FaceLight(Space.ToRaylib(sunDirGame), sunColor, ambient);
        // The static faces carry their light: new light merges them again.
        if (staticVersion != registry.StaticVersion || staticWorld != world || staticLight != light) RebuildStatic(world, registry);

        Rlgl.SetClipPlanes(near, far);
        var rcam = new Camera3D(Space.ToRaylib(camPos), Space.ToRaylib(camPos + camFwd), Space.ToRaylib(camUp), cam.SafeFieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(rcam);
        SetLitUniforms(litShader, lLocs);
        SetLitUniforms(cornerShader, cLocs);

        // The ground and the sky, few triangles over most of the window, go first and are handed
        // over at once: the rasteriser fills them while this thread sets up everything else. The
        // sky still skips what the ground covers; what the later shapes cover is filled twice,
        // which measured cheaper than the rasteriser waiting for the whole frame.
        OrderStatic();
        // The cells' triangles are chosen on a worker meanwhile; choosing only reads the cells
        // and the camera, and writes each cell's own list.
        selector.Start();
        DrawStatic(wide: true);
        if (cam.Clear == CameraClear.Sky && settings.Sky != null) DrawSky(settings.Sky);
        Gpu.Submit();

        // The dynamic shapes are gathered on a worker while this thread sets up the static
        // cells; the gathering only reads the scene, which nothing else touches meanwhile. Its
        // world matrices and models are made ready here first, so the worker never writes.
        registry.UpdateWorldMatrices();
        PrefetchModels(world, registry);
        gatherWorld = world;
        gatherRegistry = registry;
        gatherer.Start();
        selector.Wait();
        DrawStatic(wide: false);
        gatherer.Wait();
        ShapesDrawn += StaticShapes;
        DrawCalls += dynamicBatch.Draw(cornerMat);
        Triangles += dynamicBatch.Triangles;

        DrawShadows(registry);
        DrawParticles(registry);
        DrawTracers(registry);
        Raylib.EndMode3D();
        // No hand-over at the end: the rest of the frame (overlays, the interface's composite)
        // joins these shapes, and the swap hands it all over in one go. Another hand-over here
        // wakes every rasteriser thread again and reloads the tiles, which measured slower.
    }

    static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);
    static RColor ToRl(EColor c) => new((byte)(MathX.Clamp01(c.R) * 255), (byte)(MathX.Clamp01(c.G) * 255), (byte)(MathX.Clamp01(c.B) * 255), (byte)(MathX.Clamp01(c.A) * 255));

    void SetLitUniforms(Shader sh, in Locs l)
    {
        Raylib.SetShaderValue(sh, l.Tan, new Vector2(tanH, tanV), ShaderUniformDataType.Vec2);
        // Window positions count the pixels of what is drawn into (the window or the scene's texture).
        float fw = Math.Max(1, Rlgl.GetFramebufferWidth()), fh = Math.Max(1, Rlgl.GetFramebufferHeight());
        Raylib.SetShaderValue(sh, l.PixelToNdc, new Vector2(2f / fw, 2f / fh), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sh, l.Fog, fogColor, ShaderUniformDataType.Vec3);
        float density = settings.FogEnabled && float.IsFinite(settings.FogDensity) ? MathF.Max(0f, settings.FogDensity) : 0f;
        Raylib.SetShaderValue(sh, l.FogDensity, density, ShaderUniformDataType.Float);
        int mode = settings.FogMode == FogMode.ExponentialSquared ? 1 : 0;
        Raylib.SetShaderValue(sh, l.FogMode, mode, ShaderUniformDataType.Int);
        if (l.Eye >= 0) Raylib.SetShaderValue(sh, l.Eye, Space.ToRaylib(camPos), ShaderUniformDataType.Vec3);
    }

    // The sky is a grid of quads on the far plane in clip space: the gradient, horizon band and
    // wide sun glow are worked out per corner, leaving only the sun's disc to each pixel. Drawn
    // after the opaque geometry, the depth test skips every covered pixel.
    const int SkyColumns = 16, SkyRows = 10;

    /// <summary>Whether the sun's disc (and the few degrees its glare spreads) is in view.</summary>
    bool SunInView()
    {
        var d = -sunDirGame;
        const float margin = 0.13f; // about 7.5 degrees
        float z = Vector3.Dot(d, camFwd);
        if (z < -margin) return false;
        float x = MathF.Abs(Vector3.Dot(d, camRight)), y = MathF.Abs(Vector3.Dot(d, camUp));
        return x - z * tanH <= margin * MathF.Sqrt(1f + tanH * tanH) && y - z * tanV <= margin * MathF.Sqrt(1f + tanV * tanV);
    }

    static Mesh SkyGrid()
    {
        const int across = SkyColumns + 1;
        var mesh = new Mesh(across * (SkyRows + 1), SkyColumns * SkyRows * 2);
        mesh.AllocVertices();
        var v = mesh.VerticesAs<Vector3>();
        for (int j = 0; j <= SkyRows; j++)
            for (int i = 0; i <= SkyColumns; i++)
                v[j * across + i] = new Vector3(-1f + 2f * i / SkyColumns, -1f + 2f * j / SkyRows, 0f);
        mesh.AllocIndices();
        var ix = mesh.IndicesAs<ushort>();
        int n = 0;
        for (int j = 0; j < SkyRows; j++)
            for (int i = 0; i < SkyColumns; i++)
            {
                int a = j * across + i, b = a + 1, c = a + across + 1, d = a + across;
                ix[n++] = (ushort)a; ix[n++] = (ushort)b; ix[n++] = (ushort)c;
                ix[n++] = (ushort)a; ix[n++] = (ushort)c; ix[n++] = (ushort)d;
            }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    void DrawSky(SkyMaterial sky)
    {
        if (sky.Texture != skyTextureName) LoadSkyTexture(sky.Texture);
        bool tex = skyTexture.Id != 0;
        bool sun = sunColor != Vector3.Zero && sky.SunGlow > 0f && SunInView();
        var sh = tex ? skyTexShader : sun ? skyShader : skyPlainShader;
        var l = tex ? skyTexLocs : sun ? skyLocs : skyPlainLocs;
        Raylib.SetShaderValue(sh, l.Right, Space.ToRaylib(camRight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, l.Up, Space.ToRaylib(camUp), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, l.Fwd, Space.ToRaylib(camFwd), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, l.Tan, new Vector2(tanH, tanV), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sh, l.Top, Rgb(sky.Top), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, l.Hor, Rgb(sky.Horizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, l.Ground, Rgb(sky.Ground), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, l.Fog, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, l.FogOn, settings.FogEnabled ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sh, l.Sun, Space.ToRaylib(sunDirGame), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, l.SunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, l.Glow, MathF.Max(0f, sky.SunGlow), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sh, l.Rot, sky.Rotation * MathX.Deg2Rad, ShaderUniformDataType.Float);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        skyMat.Shader = sh;
        Raylib.SetMaterialTexture(ref skyMat, MaterialMapIndex.Albedo, tex ? skyTexture : skyBlank);
        Raylib.DrawMesh(skyMesh, skyMat, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    void LoadSkyTexture(string name)
    {
        if (skyTexture.Id != 0) Raylib.UnloadTexture(skyTexture);
        skyTexture = default;
        skyTextureName = name;
        if (string.IsNullOrEmpty(name)) return;
        var world = World.Current;
        assets = world?.GetService<AssetLibrary>() ?? assets ?? MakeLibrary();
        SkyTexture file;
        try { file = assets.Get<SkyTexture>(name); }
        catch (ContentException e)
        {
            world?.Log.Error($"{e.Message}; drawing the sky's gradient");
            return;
        }
        skyTexture = Raylib.LoadTexture(file.FilePath);
        if (skyTexture.Id != 0) Raylib.SetTextureWrap(skyTexture, TextureWrap.Repeat);
        else world?.Log.Error($"textures/{name}: not a picture Raylib can read; drawing the sky's gradient");
    }

    // ---- models ----

    ModelAsset? ModelOf(World world, MeshRenderer r)
    {
        if (r.ModelAsset != null) return r.ModelAsset;
        if (string.IsNullOrEmpty(r.Model)) return null;
        if (models.TryGetValue(r.Model, out var m)) return m;
        assets ??= world.GetService<AssetLibrary>() ?? MakeLibrary();
        try { m = assets.Get<ModelAsset>(r.Model); }
        catch (ContentException e) { world.Log.Error(e.Message); m = null; }
        models[r.Model] = m;
        return m;
    }

    AssetLibrary MakeLibrary()
    {
        var lib = new AssetLibrary(contentDir);
        if (!lib.CanLoad(typeof(ModelAsset))) RenderAssets.Register(lib);
        return lib;
    }

    // ---- static geometry ----

    void RebuildStatic(World world, RenderRegistry registry)
    {
        foreach (var c in staticChunks) c.Dispose();
        staticChunks.Clear();
        StaticRebuilds++;
        staticVersion = registry.StaticVersion;
        staticWorld = world;
        staticLight = light;
        StaticShapes = 0;
        var open = new Dictionary<(int, int), StaticChunk>();
        var wideShapes = new List<(float Top, int Order, Shape Shape, Matrix4x4 World, EColor Color, bool Unlit, float Radius)>();
        void Add(Shape shape, in Matrix4x4 gameWorld, EColor color, bool unlit)
        {
            var p = gameWorld.Translation;
            float radius = UnitMeshes.BoundingRadius(shape, AxisScales(gameWorld));
            // Shapes wider than a cell (the ground) share chunks of their own, drawn last.
            bool wide = radius > CellSize;
            if (wide)
            {
                // Highest first: ground layers lie one over another (a quay over the sea, road
                // marks over the quay), and the depth test spares what the upper ones hide.
                float top = p.Y + 0.5f * (MathF.Abs(gameWorld.M12) + MathF.Abs(gameWorld.M22) + MathF.Abs(gameWorld.M32));
                wideShapes.Add((top, wideShapes.Count, shape, gameWorld, color, unlit, radius));
                return;
            }
            AddTo(shape, gameWorld, color, unlit, p, radius, wide);
        }
        void AddTo(Shape shape, in Matrix4x4 gameWorld, EColor color, bool unlit, Vector3 p, float radius, bool wide)
        {
            var key = wide ? (int.MinValue, 0) : ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
            if (!open.TryGetValue(key, out var chunk) || chunk.VertexCount + StaticChunk.CornersOf(shape) > StaticChunk.MaxVertices)
            {
                open[key] = chunk = new StaticChunk { Wide = wide };
                staticChunks.Add(chunk);
            }
            uint rgba = (uint)(B(color.R) | (B(color.G) << 8) | (B(color.B) << 16) | ((unlit ? 128 : 255) << 24));
            chunk.Add(shape, Space.Mirror(gameWorld), rgba, p, radius, light);
            StaticShapes++;
        }
        var list = registry.Static;
        for (int i = 0; i < list.Count; i++)
        {
            var rend = list[i];
            if (!rend.Visible) continue;
            var w = rend.Transform.LocalToWorld;
            var col = rend.FinalColor;
            if (rend.Shape == Shape.Model)
            {
                var model = ModelOf(world, rend);
                if (model == null) continue;
                foreach (var p in model.Parts) Add(p.Shape, p.Matrix * w, p.Color * col, rend.Unlit);
            }
            else Add(rend.Shape, w, col, rend.Unlit);
        }
        // Stable on ties, so coplanar layers keep the order that decides which one shows.
        wideShapes.Sort(static (a, b) => a.Top != b.Top ? b.Top.CompareTo(a.Top) : a.Order.CompareTo(b.Order));
        foreach (var ws in wideShapes) AddTo(ws.Shape, ws.World, ws.Color, ws.Unlit, ws.World.Translation, ws.Radius, wide: true);
    }

    /// <summary>Static shapes are never dropped for being small, only coarsened.</summary>
    sealed class StaticView(SceneRenderer r) : IShapeView
    {
        public int LevelOf(Vector3 centre, float radius)
        {
            if (!r.Visible(centre, radius)) return -1;
            int l = r.LevelFor(centre, radius);
            return l < 0 ? UnitMeshes.Levels - 1 : l;
        }
    }

    void OrderStatic()
    {
        // Near chunks first so the depth test spares the pixels they hide; the wide ones (the
        // ground) are drawn on their own, first.
        chunkOrder.Clear();
        foreach (var chunk in staticChunks)
        {
            if (!Visible(chunk.Centre, chunk.Radius)) continue;
            float d = chunk.Wide ? float.MaxValue : Vector3.Distance(chunk.Centre, camPos) - chunk.Radius;
            chunkOrder.Add((d, chunk));
        }
        chunkOrder.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    void SelectCells()
    {
        var eye = Space.ToRaylib(camPos);
        foreach (var (_, chunk) in chunkOrder)
            if (!chunk.Wide) chunk.Select(eye, staticView);
    }

    void DrawStatic(bool wide)
    {
        var eye = Space.ToRaylib(camPos);
        foreach (var (_, chunk) in chunkOrder)
        {
            if (chunk.Wide != wide) continue;
            // The other cells' triangles were chosen on the worker (SelectCells).
            if (wide) chunk.Select(eye, staticView);
            DrawCalls += chunk.Draw(wide ? litMat : cornerMat);
            Triangles += chunk.Triangles;
        }
    }

    static byte B(float v) => (byte)(MathX.Clamp01(v) * 255f + 0.5f);

    // ---- dynamic shapes ----

    bool Visible(Vector3 centre, float radius)
    {
        var d = centre - camPos;
        float z = Vector3.Dot(d, camFwd);
        if (z < near - radius || z > far + radius) return false;
        float x = MathF.Abs(Vector3.Dot(d, camRight)), y = MathF.Abs(Vector3.Dot(d, camUp));
        if (x - z * tanH > radius * MathF.Sqrt(1f + tanH * tanH)) return false;
        if (y - z * tanV > radius * MathF.Sqrt(1f + tanV * tanV)) return false;
        return true;
    }

    static float MaxAxisScale(in Matrix4x4 m)
    {
        float a = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float b = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float c = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(a, MathF.Max(b, c)));
    }

    // Screen radius in pixels below which a round shape drops a level, and below which a
    // dynamic shape is not drawn at all (it would cover less than a pixel).
    const float FinePixels = 40f, MediumPixels = 12f, CoarsePixels = 4f, TinyPixels = 0.5f;
    float pixelsPerMetre; // at one metre's distance

    /// <summary>The level of detail for a shape of <paramref name="radius"/> at <paramref name="centre"/>; -1 when too small to draw.</summary>
    int LevelFor(Vector3 centre, float radius) => LevelAt(Vector3.Distance(centre, camPos), radius);

    int LevelAt(float distance, float radius)
    {
        float px = radius * pixelsPerMetre / MathF.Max(near, distance);
        return px >= FinePixels ? 0 : px >= MediumPixels ? 1 : px >= CoarsePixels ? 2 : px >= TinyPixels ? 3 : -1;
    }

    static Vector3 AxisScales(in Matrix4x4 w) =>
        new(new Vector3(w.M11, w.M12, w.M13).Length(), new Vector3(w.M21, w.M22, w.M23).Length(), new Vector3(w.M31, w.M32, w.M33).Length());

    void PrefetchModels(World world, RenderRegistry registry)
    {
        var list = registry.Dynamic;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Visible && r.Shape == Shape.Model && r.ModelAsset == null && !string.IsNullOrEmpty(r.Model)) ModelOf(world, r);
        }
    }

    void GatherAll()
    {
        Korvane.Engine.Transform.ReadOnlyThread = true;
        dynamicBatch.Clear();
        dynamicBatch.CullFrom = Space.ToRaylib(camPos);
        dynamicBatch.Light = light;
        GatherDynamic(gatherWorld!, gatherRegistry!);
        GatherDebris(gatherRegistry!);
    }

    void GatherDynamic(World world, RenderRegistry registry)
    {
        var list = registry.Dynamic;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible) continue;
            var w = r.Transform.LocalToWorld;
            var col = r.FinalColor;
            if (r.Shape == Shape.Model)
            {
                var model = ModelOf(world, r);
                if (model == null) continue;
                if (!Visible(w.Translation, model.BoundingRadius * MaxAxisScale(w))) continue;
                foreach (var p in model.Parts)
                {
                    var pw = p.Matrix * w;
                    int plod = LevelFor(pw.Translation, UnitMeshes.BoundingRadius(p.Shape, AxisScales(pw)));
                    if (plod >= 0) Push(p.Shape, pw, p.Color * col, r.Unlit, plod);
                }
                continue;
            }
            var centre = w.Translation;
            float radius = UnitMeshes.BoundingRadius(r.Shape, AxisScales(w));
            if (!Visible(centre, radius)) continue;
            int lod = LevelFor(centre, radius);
            if (lod >= 0) Push(r.Shape, w, col, r.Unlit, lod);
        }
    }

    void GatherDebris(RenderRegistry registry)
    {
        var list = registry.Emitters;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Look != ParticleLook.Chunk) continue;
            foreach (ref readonly var p in e.Particles)
            {
                float size = e.SizeOf(p);
                if (!Visible(p.Position, size)) continue;
                var rot = MathX.Euler(p.Spin * (p.Age * 40f));
                var m = Matrix4x4.CreateScale(size, size * 0.6f, size * 0.8f) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(p.Position);
                Push(Shape.Box, m, e.ColorOf(p), e.Unlit, 0);
            }
        }
    }

    void Push(Shape shape, in Matrix4x4 gameWorld, EColor color, bool unlit, int lod)
    {
        if (shape == Shape.Model) return;
        dynamicBatch.Add(UnitMeshes.Get(shape, lod), Space.Mirror(gameWorld), B(color.R), B(color.G), B(color.B), unlit ? (byte)128 : (byte)255);
        ShapesDrawn++;
    }

    // ---- quads: shadows, particles, tracers ----

    void Quad(Vector3 centre, Vector3 axisA, Vector3 axisB, RColor c)
    {
        // Corners in the game frame, converted as they are written.
        var p0 = Space.ToRaylib(centre - axisA - axisB);
        var p1 = Space.ToRaylib(centre + axisA - axisB);
        var p2 = Space.ToRaylib(centre + axisA + axisB);
        var p3 = Space.ToRaylib(centre - axisA + axisB);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
    }

    void BeginQuads(BlendMode blend)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(blend);
        // The texture stays the fallback where the shader did not build.
        if (dotWorks) Raylib.BeginShaderMode(dotShader);
        else Rlgl.SetTexture(softDot.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        if (dotWorks) Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    void DrawShadows(RenderRegistry registry)
    {
        var list = registry.Shadows;
        if (!settings.Shadows || list.Count == 0) return;
        BeginQuads(BlendMode.Alpha);
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            var pos = s.Transform.Position;
            float h = pos.Y - s.GroundY;
            if (h < -0.5f || h > s.FadeHeight) continue;
            var at = new Vector3(pos.X, s.GroundY + 0.03f, pos.Z);
            float r = s.Radius * (1f + MathF.Max(0f, h) * 0.15f);
            if (!Visible(at, r)) continue;
            float a = MathX.Clamp01(s.Opacity * (1f - MathF.Max(0f, h) / MathF.Max(0.01f, s.FadeHeight))) * settings.FogFactor(Vector3.Distance(at, camPos));
            Quad(at, new Vector3(r, 0, 0), new Vector3(0, 0, r), new RColor(0, 0, 0, (int)(a * 255)));
        }
        EndQuads();
    }

    void DrawParticles(RenderRegistry registry)
    {
        var list = registry.Emitters;
        if (list.Count == 0) return;
        for (int pass = 0; pass < 2; pass++)
        {
            var look = pass == 0 ? ParticleLook.Billboard : ParticleLook.Glow;
            bool any = false;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e.Look != look || e.Count == 0) continue;
                if (!any) { BeginQuads(look == ParticleLook.Glow ? BlendMode.Additive : BlendMode.Alpha); any = true; }
                foreach (ref readonly var p in e.Particles)
                {
                    float size = e.SizeOf(p) * 0.5f;
                    if (!Visible(p.Position, size)) continue;
                    var c = e.ColorOf(p);
                    float fog = settings.FogFactor(Vector3.Distance(p.Position, camPos));
                    if (e.Unlit) c = c with { A = c.A * fog };
                    else
                    {
                        var lit = Rgb(c) * (ambient * 0.9f + sunColor * 0.55f);
                        var f = Vector3.Lerp(fogColor, lit, fog);
                        c = new EColor(f.X, f.Y, f.Z, c.A);
                    }
                    Quad(p.Position, camRight * size, camUp * size, ToRl(c));
                    ShapesDrawn++;
                }
            }
            if (any) EndQuads();
        }
    }

    void DrawTracers(RenderRegistry registry)
    {
        var list = registry.Tracers;
        if (list.Count == 0) return;
        BeginQuads(BlendMode.Additive);
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.Segment(out var tail, out var head)) continue;
            var mid = (tail + head) * 0.5f;
            var axis = (head - tail) * 0.5f;
            var side = Vector3.Cross(axis, mid - camPos);
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side) * t.Width;
            Quad(mid, axis, side, ToRl(t.Color));
        }
        EndQuads();
    }

    public void Dispose()
    {
        foreach (var c in staticChunks) c.Dispose();
        staticChunks.Clear();
        dynamicBatch.Dispose();
        gatherer.Dispose();
        selector.Dispose();
        Raylib.UnloadTexture(softDot);
        if (skyTexture.Id != 0) Raylib.UnloadTexture(skyTexture);
        Raylib.UnloadMesh(skyMesh);
        Raylib.UnloadShader(litShader);
        Raylib.UnloadShader(cornerShader);
        Raylib.UnloadShader(dotShader);
        Raylib.UnloadShader(skyShader);
        Raylib.UnloadShader(skyPlainShader);
        Raylib.UnloadShader(skyTexShader);
    }
}
