/*
 * Builds the world that the frame benchmark draws when no mission is loaded, in one call made
 * before the main loop starts. Build lays out the look, camera, ground, primitives and soldiers
 * from a fixed seed and loop indices, so runs can be compared. After that, BenchMover alone shifts
 * the odd-numbered primitives each frame, while the even ones stay put and are marked static for
 * the renderer.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane;

/// <summary>
/// The frame benchmark's scene: 2,000 mixed primitives (half static, half moving) and 40
/// posed soldiers under the mission's sky, sun and fog; or, for the baseline, an empty world.
/// </summary>
static class BenchScene
{
    public static void Build(World world, bool busy)
    {
        // The baseline leaves before the camera and sky are made, so it measures a frame with no
        // scene content.
        if (!busy) return;
        // The mission's own sky, sun and fog, from the one template that holds them.
        var content = world.GetService<ContentLibrary>() ?? throw new InvalidOperationException("the bench scene needs the content library");
        world.Instantiate(content.LoadTemplate("scene_look"), Vector3.Zero, Quaternion.Identity);
        // The variable's presence alone turns shadows off; a value of "0" does so too.
        RenderSettings.Of(world).Shadows = Environment.GetEnvironmentVariable("KV_NOSHADOW") == null;

        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 14, -30);
        cam.Transform.LocalEulerAngles = new Vector3(14, 0, 0);
        cam.AddComponent<Camera>().Far = 800f;

        var ground = world.CreateObject("Ground");
        ground.SetActive(false);
        ground.Transform.LocalScale = new Vector3(600, 1, 600);
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = Shape.Plane; g.Static = true; g.Color = Color.FromHex("#b9a57c");
        ground.SetActive(true);

        // One fixed-seed stream feeds position, yaw, scale and colour in that order; an added or
        // moved draw changes every later primitive.
        var rnd = new SeededRandom(11);
        Shape[] shapes = { Shape.Box, Shape.Sphere, Shape.Cylinder, Shape.Capsule, Shape.Wedge };
        string[] palette = { "#a9a393", "#c5b08a", "#5e6a3a", "#6b6e70", "#8a4b2e", "#8b6a3e" };
        for (int i = 0; i < 2000; i++)
        {
            // Parity against five shapes gives each shape 200 static and 200 moving copies.
            bool isStatic = i % 2 == 0;
            var go = world.CreateObject("p" + i);
            // Configured inactive, so the renderer sees the finished component when it enables.
            go.SetActive(false);
            go.Transform.Position = new Vector3(rnd.Range(-70f, 70f), rnd.Range(0.5f, 6f), rnd.Range(-10f, 140f));
            go.Transform.LocalEulerAngles = new Vector3(0, rnd.Range(0f, 360f), 0);
            go.Transform.LocalScale = new Vector3(rnd.Range(0.6f, 2.5f), rnd.Range(0.6f, 2.5f), rnd.Range(0.6f, 2.5f));
            var r = go.AddComponent<MeshRenderer>();
            r.Shape = shapes[i % shapes.Length];
            r.Color = Color.FromHex(palette[rnd.Range(0, palette.Length)]);
            r.Static = isStatic;
            if (!isStatic) go.AddComponent<BenchMover>().Phase = i * 0.37f;
            go.SetActive(true);
        }
        for (int i = 0; i < 40; i++)
        {
            var s = world.CreateObject("soldier" + i);
            // Ten columns by four rows, using integer division: soldier 23 is column 3, row 2, so
            // x = -10.5 and z = 44.
            s.Transform.Position = new Vector3(-30 + (i % 10) * 6.5f, 0, 20 + (i / 10) * 12f);
            s.Transform.LocalEulerAngles = new Vector3(0, 180 + i * 9, 0);
            var f = s.AddComponent<HumanFigure>();
            f.DefaultPose = (i % 3) switch { 0 => "walk", 1 => "aim", _ => "run" };
            f.UniformColor = Color.FromHex("#9a3a2c");
            s.AddComponent<BlobShadow>();
        }
    }

    sealed class BenchMover : Component
    {
        public float Phase;
        Vector3 home;
        protected internal override void Start() => home = Transform.Position;
        protected internal override void Update()
        {
            float t = Time.Time + Phase;
            // Offsets are taken from home, not the last position, so movers circle at radius 1.5
            // without drifting, whatever the frame rate.
            Transform.Position = home + new Vector3(MathF.Sin(t) * 1.5f, MathF.Sin(t * 1.7f) * 0.5f, MathF.Cos(t) * 1.5f);
            Transform.Rotate(new Vector3(0, 40f * Time.DeltaTime, 0));
        }
    }
}
