using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using EColor = Korvane.Engine.Color;
using Image = Korvane.Engine.UI.Image;

namespace Korvane.Ui;

// The interface's cached texture. Under a software rasteriser painting the panels, buttons and
// text costs more than the 3D view behind them, and in play they rarely change from one frame
// to the next: what they show is compared with the last painting, field by field, and only a
// difference paints them again. The texture's covered tiles are blended over the view each frame.
public static partial class UiPainter
{
    /// <summary>Off paints straight onto the screen every frame (KORVANE_UI_CACHE=0).</summary>
    public static bool Cached = Environment.GetEnvironmentVariable("KORVANE_UI_CACHE") != "0";

    /// <summary>How often the interface was painted again into its texture.</summary>
    public static int Redraws { get; private set; }

    const int Tile = 32;
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    static RenderTexture2D cache;
    static int cacheW, cacheH, tileCols, tileRows;
    static bool cacheFailed, cacheValid, forceRedraw;
    static bool[] mask = Array.Empty<bool>();
    // The mask while painting into the texture; null when painting straight onto the screen.
    static bool[]? covered;
    static readonly List<Rectangle> compositeRects = new();
    static readonly List<(int C0, int C1, int R0, int R1)> openRuns = new();
    static readonly Signature shown = new();

    static bool PrepareCache(int w, int h)
    {
        if (cache.Id != 0 && cacheW == w && cacheH == h) return true;
        if (cacheFailed || w <= 0 || h <= 0) return false;
        if (cache.Id != 0) Raylib.UnloadRenderTexture(cache);
        cache = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(cache))
        {
            cache = default;
            cacheFailed = true;
            Report("the interface's texture could not be made; painting it straight onto the screen");
            return false;
        }
        // One texel per pixel, never filtered: text stays as crisp as painted directly.
        Raylib.SetTextureFilter(cache.Texture, TextureFilter.Point);
        cacheW = w; cacheH = h;
        tileCols = (w + Tile - 1) / Tile;
        tileRows = (h + Tile - 1) / Tile;
        mask = new bool[tileCols * tileRows];
        cacheValid = false;
        return true;
    }

    static void ShutdownCache()
    {
        if (cache.Id != 0) Raylib.UnloadRenderTexture(cache);
        cache = default;
        cacheValid = false;
        cacheFailed = false;
        if (compositeShader.Id != 0) Raylib.UnloadShader(compositeShader);
        compositeShader = default;
        compositeTried = false;
    }

    /// <summary>Whether anything the painting reads differs from the last painting.</summary>
    static bool Changed(int w, int h)
    {
        var s = shown;
        s.Begin();
        s.Add(w); s.Add(h); s.Add(fontMissing); s.Add(language.Version);
        for (int i = 0; i < legacy.Count; i++)
        {
            var g = legacy[i];
            s.Ref(g); s.Ref(g.Texture); s.Add(g.GetScreenRect(w, h)); s.Add(g.Color);
        }
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            s.Ref(n.Element); s.Add(n.Rect); s.Add(n.Rotation); s.Add(n.Unit); s.Add(n.Alpha);
            switch (n.Element)
            {
                case Panel p:
                    s.Add(p.Color); s.Add(p.CornerRadius); s.Add(p.BorderWidth); s.Add(p.BorderColor);
                    break;
                case Image img:
                    s.Add(img.Color); s.Ref(img.Sprite); s.Add((int)img.Shape); s.Add((int)img.FillMethod); s.Add(img.ShownFill);
                    s.Add(img.FillOrigin); s.Add(img.FillClockwise); s.Add(img.CornerRadius); s.Add(img.RingThickness); s.Add(img.PreserveAspect);
                    break;
                case Text t:
                    s.Ref(t.Value); s.Add(t.Color); s.Add(t.FontSize); s.Add((int)t.Alignment); s.Add(t.RightToLeft); s.Add(t.Bold);
                    s.Add(t.Wrap); s.Add(t.Shadow); s.Add(t.LineSpacing); s.Add(t.LastRect);
                    break;
                case Button b:
                    s.Ref(b.Label); s.Add(b.CurrentColor); s.Add(b.CurrentLabelColor); s.Add(b.FontSize); s.Add(b.Bold);
                    s.Add(b.LabelRightToLeft); s.Add(b.CornerRadius);
                    break;
                case Slider sl:
                    s.Add((int)sl.Direction); s.Add(sl.NormalizedValue); s.Add(sl.TrackColor); s.Add(sl.FillColor); s.Add(sl.HandleColor);
                    s.Add(sl.HandleSize); s.Add(sl.IsInteractable()); s.Add(sl.IsPressed); s.Add(sl.IsHovered);
                    break;
            }
        }
        bool changed = s.End() || forceRedraw || !cacheValid;
        forceRedraw = false;
        cacheValid = true;
        return changed;
    }

    /// <summary>Marks the tiles a window-space rectangle touches, with a margin for edges and glyph overhang.</summary>
    static void Mark(Rectangle r, float margin)
    {
        if (covered == null) return;
        float pad = margin + 3f;
        float x0 = r.X - pad, y0 = r.Y - pad, x1 = r.X + r.Width + pad, y1 = r.Y + r.Height + pad;
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
        {
            // Nothing sensible to bound: composite everything rather than lose what was painted.
            Array.Fill(covered, true);
            return;
        }
        int c0 = Math.Max(0, (int)MathF.Floor(x0 / Tile)), r0 = Math.Max(0, (int)MathF.Floor(y0 / Tile));
        int c1 = Math.Min(tileCols - 1, (int)MathF.Floor(x1 / Tile)), r1 = Math.Min(tileRows - 1, (int)MathF.Floor(y1 / Tile));
        for (int row = r0; row <= r1; row++)
            for (int col = c0; col <= c1; col++) covered[row * tileCols + col] = true;
    }

    static void MarkCircle(Vector2 centre, float radius) =>
        Mark(new Rectangle(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), 0f);

    /// <summary>Marks what a window-space rectangle may cover turned about its centre at any angle.</summary>
    static void MarkTurned(Rectangle w) =>
        MarkCircle(new Vector2(w.X + w.Width / 2, w.Y + w.Height / 2), MathF.Sqrt(w.Width * w.Width + w.Height * w.Height) / 2);

    /// <summary>Covered tiles merged into rectangles: runs along each row, stacked where rows repeat them.</summary>
    static void BuildCompositeRects()
    {
        compositeRects.Clear();
        openRuns.Clear();
        for (int row = 0; row < tileRows; row++)
        {
            int col = 0;
            while (col < tileCols)
            {
                if (!mask[row * tileCols + col]) { col++; continue; }
                int start = col;
                while (col < tileCols && mask[row * tileCols + col]) col++;
                int k = -1;
                for (int j = 0; j < openRuns.Count; j++)
                    if (openRuns[j].C0 == start && openRuns[j].C1 == col && openRuns[j].R1 == row) { k = j; break; }
                if (k >= 0) openRuns[k] = openRuns[k] with { R1 = row + 1 };
                else openRuns.Add((start, col, row, row + 1));
            }
        }
        foreach (var (c0, c1, r0, r1) in openRuns)
        {
            float x = c0 * Tile, y = r0 * Tile;
            compositeRects.Add(new Rectangle(x, y, MathF.Min(c1 * Tile, cacheW) - x, MathF.Min(r1 * Tile, cacheH) - y));
        }
    }

    // Reads the texel under the pixel: the texture is the window's size, so no coordinates
    // are interpolated and nothing is filtered.
    const string CompositeFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0); }
        """;

    static Shader compositeShader;
    static bool compositeTried;

    static void Composite()
    {
        if (compositeRects.Count == 0) return;
        if (!compositeTried)
        {
            compositeTried = true;
            compositeShader = Raylib.LoadShaderFromMemory(null, CompositeFragment);
            if (!Raylib.IsShaderValid(compositeShader) || compositeShader.Id == Rlgl.GetShaderIdDefault()) compositeShader = default;
        }
        // Only where the framebuffer's pixels are the window's (no display scaling).
        bool fetch = compositeShader.Id != 0 && Raylib.GetRenderWidth() == cacheW && Raylib.GetRenderHeight() == cacheH;
        if (fetch) Raylib.BeginShaderMode(compositeShader);
        // The texture holds premultiplied colour.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < compositeRects.Count; i++)
        {
            var r = compositeRects[i];
            // Render textures are stored bottom row first.
            var src = new Rectangle(r.X, cacheH - r.Y - r.Height, r.Width, -r.Height);
            Raylib.DrawTexturePro(cache.Texture, src, r, Vector2.Zero, 0f, RColor.White);
        }
        Raylib.EndBlendMode();
        if (fetch) Raylib.EndShaderMode();
    }

    /// <summary>The largest difference of one colour channel between two pictures of one size, and how many pixels differ by more than 2.</summary>
    public static unsafe (int MaxDifference, int Differing, int Pixels) ComparePictures(Raylib_cs.Image a, Raylib_cs.Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return (255, a.Width * a.Height, a.Width * a.Height);
        var pa = Raylib.LoadImageColors(a);
        var pb = Raylib.LoadImageColors(b);
        int n = a.Width * a.Height, max = 0, differing = 0;
        for (int i = 0; i < n; i++)
        {
            int d = Math.Max(Math.Abs(pa[i].R - pb[i].R), Math.Max(Math.Abs(pa[i].G - pb[i].G), Math.Abs(pa[i].B - pb[i].B)));
            if (d > max) max = d;
            if (d > 2) differing++;
        }
        Raylib.UnloadImageColors(pa);
        Raylib.UnloadImageColors(pb);
        return (max, differing, n);
    }

    /// <summary>
    /// What the last painting was made from, as a list of values and references compared in
    /// place as the new list is written: no allocation once it has grown to the interface's size.
    /// </summary>
    internal sealed class Signature
    {
        int[] values = new int[512];
        object?[] refs = new object?[128];
        int nv, nr, lastNv = -1, lastNr = -1;
        bool changed;

        public void Begin() { nv = 0; nr = 0; changed = false; }

        public void Add(int v)
        {
            if (nv == values.Length) Array.Resize(ref values, values.Length * 2);
            if (values[nv] != v) { changed = true; values[nv] = v; }
            nv++;
        }

        // Bit patterns, so a NaN matches itself and -0 differs from 0 as the painting might.
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(bool v) => Add(v ? 1 : 0);
        public void Add(EColor c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }
        public void Add(UiRect r) { Add(r.X); Add(r.Y); Add(r.Width); Add(r.Height); }

        public void Ref(object? o)
        {
            if (nr == refs.Length) Array.Resize(ref refs, refs.Length * 2);
            var old = refs[nr];
            if (!ReferenceEquals(old, o))
            {
                // A string made again with the same text paints the same.
                if (!(old is string a && o is string b && string.Equals(a, b, StringComparison.Ordinal))) changed = true;
                refs[nr] = o;
            }
            nr++;
        }

        /// <summary>True when the list just written differs from the one before it.</summary>
        public bool End()
        {
            bool c = changed || nv != lastNv || nr != lastNr;
            // What lies past the end is stale; drop the references so nothing is kept alive.
            if (nr < lastNr) Array.Clear(refs, nr, lastNr - nr);
            lastNv = nv; lastNr = nr;
            return c;
        }
    }
}
