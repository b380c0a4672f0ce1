using System.Numerics;
using Korvane.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Korvane.Rendering;

/// <summary>Full-screen layers of <see cref="ScreenOverlay"/>: the scope and the damage tint under the interface, the fade over it.</summary>
static class OverlayPainter
{
    public static int DrawUnderUi(World world, int w, int h)
    {
        var o = ScreenOverlay.Of(world);
        int calls = 0;
        var scope = o.ActiveScope(out bool scopeOn);
        if (scopeOn)
        {
            // The scope's shade covers most of the window and is all plain shapes.
            bool flat = Korvane.Ui.UiPainter.BeginFlat();
            DrawScope(scope, w, h);
            if (flat) Korvane.Ui.UiPainter.EndFlat();
            calls++;
        }
        var screen = new Rectangle(0, 0, w, h);
        if (o.TintColor.A > 0.001f) { Korvane.Ui.UiPainter.FillWide(screen, Rl(o.TintColor, o.TintColor.A)); calls++; }
        if (o.DamageAlpha > 0.001f) { Korvane.Ui.UiPainter.FillWide(screen, Rl(o.DamageColor, MathX.Clamp01(o.DamageAlpha) * o.DamageColor.A)); calls++; }
        return calls;
    }

    public static int DrawOverUi(World world, int w, int h)
    {
        var o = ScreenOverlay.Of(world);
        if (o.FadeAlpha <= 0.001f) return 0;
        Korvane.Ui.UiPainter.FillWide(new Rectangle(0, 0, w, h), Rl(o.FadeColor, MathX.Clamp01(o.FadeAlpha)));
        return 1;
    }

    static RColor Rl(Korvane.Engine.Color c, float a) =>
        new((byte)(MathX.Clamp01(c.R) * 255), (byte)(MathX.Clamp01(c.G) * 255), (byte)(MathX.Clamp01(c.B) * 255), (byte)(MathX.Clamp01(a) * 255));

    static void DrawSight(ScopeVignette s, int w, int h)
    {
        var c = new Vector2(w * 0.5f, h * 0.5f);
        float lw = MathF.Max(1f, s.LineWidth * h / 800f);
        float tube = MathF.Max(40f, 0.47f * h);
        float outer = MathF.Sqrt(w * w + h * h);
        // The sight's tube: the scene stays in view, the edges of the screen fall into shade.
        Raylib.DrawRing(c, tube, tube * 1.25f, 0, 360, 96, new RColor(0, 0, 0, 70));
        Raylib.DrawRing(c, tube * 1.25f, outer, 0, 360, 96, new RColor(0, 0, 0, 130));
        Raylib.DrawRing(c, tube - lw * 2.5f, tube, 0, 360, 96, new RColor(20, 22, 24, 220));
        // The mark: a ring with a centre dot, amber, red over an enemy; a dark outline keeps it
        // readable against a bright sky.
        var mark = s.OnTarget ? s.OnTargetColor : new Korvane.Engine.Color(1f, 0.72f, 0.2f);
        var col = Rl(mark, 0.95f);
        var edge = new RColor(0, 0, 0, 150);
        float ring = 0.045f * h;
        Raylib.DrawRing(c, ring - lw * 2.2f, ring + lw * 0.8f, 0, 360, 64, edge);
        Raylib.DrawRing(c, ring - lw * 1.4f, ring, 0, 360, 64, col);
        Raylib.DrawCircleV(c, lw * 2.4f, edge);
        Raylib.DrawCircleV(c, lw * 1.6f, col);
        // Short ticks at the four points of the ring help line up a moving target.
        float t0 = ring * 1.25f, t1 = ring * 1.75f;
        Raylib.DrawLineEx(new(c.X - t1, c.Y), new(c.X - t0, c.Y), lw * 1.5f, col);
        Raylib.DrawLineEx(new(c.X + t0, c.Y), new(c.X + t1, c.Y), lw * 1.5f, col);
        Raylib.DrawLineEx(new(c.X, c.Y + t0), new(c.X, c.Y + t1), lw * 1.5f, col);
        Raylib.DrawLineEx(new(c.X, c.Y - t1), new(c.X, c.Y - t0), lw * 1.5f, col);
    }

    static void DrawScope(ScopeVignette? s, int w, int h)
    {
        if (s is { Style: ScopeStyle.Sight }) { DrawSight(s, w, h); return; }
        float radiusFrac = s?.Radius ?? 0.46f;
        var reticle = s?.ReticleColor ?? new Korvane.Engine.Color(0.05f, 0.05f, 0.05f, 0.95f);
        int marks = s?.RangeMarks ?? 4;
        float spacing = s?.MarkSpacing ?? 0.12f;
        float lw = MathF.Max(1f, (s?.LineWidth ?? 1.5f) * h / 800f);

        var c = new Vector2(w * 0.5f, h * 0.5f);
        float r = MathF.Max(8f, radiusFrac * h);
        float outer = MathF.Sqrt(w * w + h * h);
        var black = new RColor(0, 0, 0, 255);
        // A soft inner edge, then solid black out to the corners.
        Raylib.DrawRing(c, r * 0.94f, r, 0, 360, 96, new RColor(0, 0, 0, 110));
        Raylib.DrawRing(c, r * 0.985f, r, 0, 360, 96, new RColor(0, 0, 0, 200));
        Raylib.DrawRing(c, r, outer, 0, 360, 96, black);

        var col = Rl(reticle, reticle.A);
        float gap = r * 0.04f;
        // Thick posts from the rim, thin hairs in the middle.
        float post = lw * 3f;
        Raylib.DrawLineEx(new(c.X - r, c.Y), new(c.X - r * 0.45f, c.Y), post, col);
        Raylib.DrawLineEx(new(c.X + r * 0.45f, c.Y), new(c.X + r, c.Y), post, col);
        Raylib.DrawLineEx(new(c.X, c.Y + r * 0.45f), new(c.X, c.Y + r), post, col);
        Raylib.DrawLineEx(new(c.X - r * 0.45f, c.Y), new(c.X - gap, c.Y), lw, col);
        Raylib.DrawLineEx(new(c.X + gap, c.Y), new(c.X + r * 0.45f, c.Y), lw, col);
        Raylib.DrawLineEx(new(c.X, c.Y - r), new(c.X, c.Y - gap), lw, col);
        Raylib.DrawLineEx(new(c.X, c.Y + gap), new(c.X, c.Y + r * 0.45f), lw, col);
        Raylib.DrawCircleV(c, lw * 1.2f, new RColor(200, 30, 20, 230));
        // Range marks: ticks on the lower hair that widen with distance, smaller ones on the horizontal.
        for (int i = 1; i <= marks; i++)
        {
            float y = c.Y + r * spacing * i * 0.9f;
            if (y > c.Y + r * 0.45f) break;
            float half = r * (0.02f + 0.012f * i);
            Raylib.DrawLineEx(new(c.X - half, y), new(c.X + half, y), lw, col);
            float x = r * spacing * i * 0.9f;
            if (x > r * 0.45f) continue;
            Raylib.DrawLineEx(new(c.X - x, c.Y - r * 0.02f), new(c.X - x, c.Y + r * 0.02f), lw, col);
            Raylib.DrawLineEx(new(c.X + x, c.Y - r * 0.02f), new(c.X + x, c.Y + r * 0.02f), lw, col);
        }
    }
}
