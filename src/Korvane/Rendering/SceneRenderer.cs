using System.Numerics;
using System.Runtime.InteropServices;
using Korvane.Engine;
using Raylib_cs;
using EColor = Korvane.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Korvane.Rendering;

/// <summary>
/// Draws a world after its step; reads the scene and never writes it. Static renderers are
/// merged into a few vertex-coloured meshes whenever the static set changes; dynamic shapes
/// (and model parts and debris) go into per-shape instance lists drawn with one instanced
/// call each; particles, tracers and blob shadows are camera-facing quads in Raylib's batch.
/// Every per-frame list is reused, so a steady frame allocates nothing.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    const int ShapeKinds = 7; // Box .. Wedge, Model excluded
    static readonly Shape[] Primitives = { Shape.Box, Shape.Sphere, Shape.Cylinder, Shape.Capsule, Shape.Plane, Shape.Wedge };
    const int StaticChunkVertices = 65_000; // 16-bit indices

    readonly Shader staticShader, instShader, skyShader;
    Material staticMat, instMat;
    readonly Mesh[] unit = new Mesh[ShapeKinds];
    readonly Matrix4x4[][] instances = new Matrix4x4[ShapeKinds][];
    readonly int[] instanceCount = new int[ShapeKinds];
    readonly List<Mesh> staticMeshes = new();
    readonly Texture2D softDot;
    Texture2D skyTexture;
    string skyTextureName = "";
    int staticVersion = -1;
    World? staticWorld;
    readonly string contentDir;
    AssetLibrary? assets;
    readonly Dictionary<string, ModelAsset?> models = new(StringComparer.Ordinal);

    // uniform locations
    readonly Locs sLocs, iLocs;
    readonly int skyRes, skyRight, skyUp, skyFwd, skyTan, skyTop, skyHor, skyGround, skyFog, skyFogOn, skySun, skySunColor, skyGlow, skyUseTex, skyRot;

    struct Locs { public int View, Sun, SunColor, Ambient, Fog, FogDensity, FogMode; }

    /// <summary>Draw calls of the last frame (3D and overlays) and shapes drawn.</summary>
    public int DrawCalls { get; private set; }
    public int ShapesDrawn { get; private set; }
    public int StaticShapes { get; private set; }
    public bool InstancingWorks { get; }

    public SceneRenderer(string contentDir)
    {
        this.contentDir = contentDir;
        staticShader = Raylib.LoadShaderFromMemory(Shaders.StaticVertex, Shaders.StaticFragment);
        instShader = Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.InstancedFragment);
        skyShader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        int instAttr = Raylib.GetShaderLocationAttrib(instShader, "instanceTransform");
        // Raylib 5.5 takes the instance attribute from the model-matrix slot.
        instShader.Locs[(int)ShaderLocationIndex.MatrixModel] = instAttr;
        InstancingWorks = instAttr >= 0 && instShader.Id != Rlgl.GetShaderIdDefault();
        sLocs = LocsOf(staticShader);
        iLocs = LocsOf(instShader);
        skyRes = Raylib.GetShaderLocation(skyShader, "resolution");
        skyRight = Raylib.GetShaderLocation(skyShader, "camRight");
        skyUp = Raylib.GetShaderLocation(skyShader, "camUp");
        skyFwd = Raylib.GetShaderLocation(skyShader, "camForward");
        skyTan = Raylib.GetShaderLocation(skyShader, "tanHalf");
        skyTop = Raylib.GetShaderLocation(skyShader, "skyTop");
        skyHor = Raylib.GetShaderLocation(skyShader, "skyHorizon");
        skyGround = Raylib.GetShaderLocation(skyShader, "skyGround");
        skyFog = Raylib.GetShaderLocation(skyShader, "fogColor");
        skyFogOn = Raylib.GetShaderLocation(skyShader, "fogOn");
        skySun = Raylib.GetShaderLocation(skyShader, "sunDir");
        skySunColor = Raylib.GetShaderLocation(skyShader, "sunColor");
        skyGlow = Raylib.GetShaderLocation(skyShader, "sunGlow");
        skyUseTex = Raylib.GetShaderLocation(skyShader, "useTexture");
        skyRot = Raylib.GetShaderLocation(skyShader, "rotation");

        staticMat = Raylib.LoadMaterialDefault();
        staticMat.Shader = staticShader;
        instMat = Raylib.LoadMaterialDefault();
        instMat.Shader = instShader;

        foreach (var s in Primitives)
        {
            var um = UnitMeshes.Get(s);
            unit[(int)s] = Upload(um.Vertices, um.Indices, um.Vertices.Length, um.Indices.Length, null);
            instances[(int)s] = new Matrix4x4[256];
        }

        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        softDot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
    }

    static Locs LocsOf(Shader sh) => new()
    {
        View = Raylib.GetShaderLocation(sh, "viewPos"),
        Sun = Raylib.GetShaderLocation(sh, "sunDir"),
        SunColor = Raylib.GetShaderLocation(sh, "sunColor"),
        Ambient = Raylib.GetShaderLocation(sh, "ambient"),
        Fog = Raylib.GetShaderLocation(sh, "fogColor"),
        FogDensity = Raylib.GetShaderLocation(sh, "fogDensity"),
        FogMode = Raylib.GetShaderLocation(sh, "fogMode"),
    };

    static Mesh Upload(Vector3[] verts, ushort[] indices, int vertexCount, int indexCount, byte[]? colors)
    {
        var mesh = new Mesh(vertexCount, indexCount / 3);
        mesh.AllocVertices();
        verts.AsSpan(0, vertexCount).CopyTo(mesh.VerticesAs<Vector3>());
        mesh.AllocIndices();
        indices.AsSpan(0, indexCount).CopyTo(mesh.IndicesAs<ushort>());
        if (colors != null)
        {
            mesh.AllocColors();
            colors.AsSpan(0, vertexCount * 4).CopyTo(mesh.ColorsAs<byte>());
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    // ---- per frame ----

    Vector3 camPos, camFwd, camRight, camUp; // game frame
    float tanV, tanH, near, far;
    RenderSettings settings = null!;
    Vector3 sunDirGame;
    Vector3 sunColor, ambient, fogColor;

    public void Render(World world, int width, int height)
    {
        DrawCalls = 0; ShapesDrawn = 0;
        settings = RenderSettings.Of(world);
        var registry = RenderRegistry.Of(world);
        var cam = Camera.MainOf(world);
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

        var sun = settings.ActiveSun(world);
        sunDirGame = sun != null ? MathX.NormalizedOrZero(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        sunColor = sun != null ? Rgb(sun.Color) * MathF.Max(0f, sun.Intensity) : Vector3.Zero;
        ambient = Rgb(settings.AmbientColor) * MathF.Max(0f, settings.AmbientIntensity);
        fogColor = Rgb(settings.FogColor);

        // Clearing also resets the depth buffer; the sky then paints over the colour.
        Raylib.ClearBackground(ToRl(cam.Clear == CameraClear.Sky ? settings.FogColor : cam.ClearColor));
        if (cam.Clear == CameraClear.Sky && settings.Sky != null) DrawSky(settings.Sky, width, height);

        if (staticVersion != registry.StaticVersion || staticWorld != world) RebuildStatic(world, registry);

        Rlgl.SetClipPlanes(near, far);
        var rcam = new Camera3D(Space.ToRaylib(camPos), Space.ToRaylib(camPos + camFwd), Space.ToRaylib(camUp), cam.SafeFieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(rcam);
        SetLitUniforms(staticShader, sLocs);
        SetLitUniforms(instShader, iLocs);

        foreach (var m in staticMeshes) { Raylib.DrawMesh(m, staticMat, Matrix4x4.Identity); DrawCalls++; }
        ShapesDrawn += StaticShapes;

        GatherDynamic(world, registry);
        GatherDebris(registry);
        FlushInstances();

        DrawShadows(registry);
        DrawParticles(registry);
        DrawTracers(registry);
        Raylib.EndMode3D();
    }

    static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);
    static RColor ToRl(EColor c) => new((byte)(MathX.Clamp01(c.R) * 255), (byte)(MathX.Clamp01(c.G) * 255), (byte)(MathX.Clamp01(c.B) * 255), (byte)(MathX.Clamp01(c.A) * 255));

    void SetLitUniforms(Shader sh, in Locs l)
    {
        var view = Space.ToRaylib(camPos);
        var sd = Space.ToRaylib(sunDirGame);
        Raylib.SetShaderValue(sh, l.View, view, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, l.Sun, sd, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, l.SunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, l.Ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, l.Fog, fogColor, ShaderUniformDataType.Vec3);
        float density = settings.FogEnabled && float.IsFinite(settings.FogDensity) ? MathF.Max(0f, settings.FogDensity) : 0f;
        Raylib.SetShaderValue(sh, l.FogDensity, density, ShaderUniformDataType.Float);
        int mode = settings.FogMode == FogMode.ExponentialSquared ? 1 : 0;
        Raylib.SetShaderValue(sh, l.FogMode, mode, ShaderUniformDataType.Int);
    }

    void DrawSky(SkyMaterial sky, int width, int height)
    {
        if (sky.Texture != skyTextureName) LoadSkyTexture(sky.Texture);
        var res = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.SetShaderValue(skyShader, skyRes, res, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(skyShader, skyRight, Space.ToRaylib(camRight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyUp, Space.ToRaylib(camUp), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyFwd, Space.ToRaylib(camFwd), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyTan, new Vector2(tanH, tanV), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(skyShader, skyTop, Rgb(sky.Top), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyHor, Rgb(sky.Horizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyGround, Rgb(sky.Ground), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyFog, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyFogOn, settings.FogEnabled ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(skyShader, skySun, Space.ToRaylib(sunDirGame), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skySunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyGlow, MathF.Max(0f, sky.SunGlow), ShaderUniformDataType.Float);
        bool tex = skyTexture.Id != 0;
        Raylib.SetShaderValue(skyShader, skyUseTex, tex ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(skyShader, skyRot, sky.Rotation * MathX.Deg2Rad, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(skyShader);
        if (tex) Raylib.DrawTexturePro(skyTexture, new Rectangle(0, 0, skyTexture.Width, skyTexture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RColor.White);
        else Raylib.DrawRectangle(0, 0, width, height, RColor.White);
        Raylib.EndShaderMode();
        DrawCalls++;
    }

    void LoadSkyTexture(string name)
    {
        if (skyTexture.Id != 0) Raylib.UnloadTexture(skyTexture);
        skyTexture = default;
        skyTextureName = name;
        if (string.IsNullOrEmpty(name)) return;
        var path = Path.Combine(contentDir, "textures", name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png");
        var full = Path.GetFullPath(path);
        if (!full.StartsWith(Path.GetFullPath(contentDir), StringComparison.Ordinal) || !File.Exists(full))
        {
            World.Current?.Log.Error($"sky texture '{name}' not found under textures/; drawing the gradient");
            return;
        }
        skyTexture = Raylib.LoadTexture(full);
        Raylib.SetTextureWrap(skyTexture, TextureWrap.Repeat);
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
        foreach (var m in staticMeshes) Raylib.UnloadMesh(m);
        staticMeshes.Clear();
        staticVersion = registry.StaticVersion;
        staticWorld = world;
        StaticShapes = 0;
        var verts = new Vector3[StaticChunkVertices];
        var cols = new byte[StaticChunkVertices * 4];
        var idx = new ushort[StaticChunkVertices * 6];
        int nv = 0, ni = 0;
        void Flush()
        {
            if (nv == 0) return;
            staticMeshes.Add(Upload(verts, idx, nv, ni, cols));
            nv = 0; ni = 0;
        }
        void Add(Shape shape, in Matrix4x4 gameWorld, EColor color, bool unlit)
        {
            var src = UnitMeshes.Get(shape);
            if (nv + src.Vertices.Length > StaticChunkVertices || ni + src.Indices.Length > idx.Length) Flush();
            var m = Space.Mirror(gameWorld);
            byte r = B(color.R), g = B(color.G), b = B(color.B), a = unlit ? (byte)128 : (byte)255;
            int baseVertex = nv;
            foreach (var v in src.Vertices)
            {
                verts[nv] = Vector3.Transform(v, m);
                int c = nv * 4;
                cols[c] = r; cols[c + 1] = g; cols[c + 2] = b; cols[c + 3] = a;
                nv++;
            }
            // A mirrored-then-unmirrored transform keeps winding unless the scale itself mirrors.
            bool flip = m.GetDeterminant() < 0;
            for (int i = 0; i < src.Indices.Length; i += 3)
            {
                idx[ni++] = (ushort)(baseVertex + src.Indices[i]);
                idx[ni++] = (ushort)(baseVertex + src.Indices[flip ? i + 2 : i + 1]);
                idx[ni++] = (ushort)(baseVertex + src.Indices[flip ? i + 1 : i + 2]);
            }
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
        Flush();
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
                foreach (var p in model.Parts) Push(p.Shape, p.Matrix * w, p.Color * col, r.Unlit);
                continue;
            }
            var s = new Vector3(new Vector3(w.M11, w.M12, w.M13).Length(), new Vector3(w.M21, w.M22, w.M23).Length(), new Vector3(w.M31, w.M32, w.M33).Length());
            if (!Visible(w.Translation, UnitMeshes.BoundingRadius(r.Shape, s))) continue;
            Push(r.Shape, w, col, r.Unlit);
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
                Push(Shape.Box, m, e.ColorOf(p), e.Unlit);
            }
        }
    }

    void Push(Shape shape, in Matrix4x4 gameWorld, EColor color, bool unlit)
    {
        int k = (int)shape;
        if (k >= ShapeKinds || shape == Shape.Model) return;
        var arr = instances[k];
        int n = instanceCount[k];
        if (n == arr.Length) { Array.Resize(ref instances[k], arr.Length * 2); arr = instances[k]; }
        var m = Space.ToRaylib(gameWorld);
        m.M41 = color.R; m.M42 = color.G; m.M43 = color.B; m.M44 = unlit ? 0.5f : 1f;
        arr[n] = m;
        instanceCount[k] = n + 1;
        ShapesDrawn++;
    }

    void FlushInstances()
    {
        foreach (var s in Primitives)
        {
            int k = (int)s;
            int n = instanceCount[k];
            if (n == 0) continue;
            fixed (Matrix4x4* p = instances[k]) Raylib.DrawMeshInstanced(unit[k], instMat, p, n);
            DrawCalls++;
            instanceCount[k] = 0;
        }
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
        Rlgl.SetTexture(softDot.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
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
        foreach (var m in staticMeshes) Raylib.UnloadMesh(m);
        staticMeshes.Clear();
        foreach (var s in Primitives) Raylib.UnloadMesh(unit[(int)s]);
        Raylib.UnloadTexture(softDot);
        if (skyTexture.Id != 0) Raylib.UnloadTexture(skyTexture);
        Raylib.UnloadShader(staticShader);
        Raylib.UnloadShader(instShader);
        Raylib.UnloadShader(skyShader);
    }
}
