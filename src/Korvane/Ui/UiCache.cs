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
// difference paints them again: where a few elements changed (a countdown's dial, a counter),
// only the tiles they covered and cover now, with whatever else lies there, clipped to that
// region. The texture's covered tiles are blended over the view each frame.
public static partial class UiPainter
{
    /// <summary>Off paints straight onto the screen every frame (KORVANE_UI_CACHE=0).</summary>
    public static bool Cached = Environment.GetEnvironmentVariable("KORVANE_UI_CACHE") != "0";

    /// <summary>How often the interface was painted again into its texture.</summary>
    public static int Redraws { get; private set; }

    /// <summary>How many of those paintings covered only the region that changed.</summary>
    public static int PartRedraws { get; private set; }

    enum Repaint { None, Part, All }

    /// <summary>A block of tiles, inclusive; empty when <see cref="C1"/> is below <see cref="C0"/>.</summary>
    readonly record struct TileSpan(int C0, int R0, int C1, int R1)
    {
        public static readonly TileSpan None = new(0, 0, -1, -1);
        public bool IsEmpty => C1 < C0 || R1 < R0;
        public int Count => IsEmpty ? 0 : (C1 - C0 + 1) * (R1 - R0 + 1);
        public TileSpan Union(TileSpan o) => IsEmpty ? o : o.IsEmpty ? this
            : new(Math.Min(C0, o.C0), Math.Min(R0, o.R0), Math.Max(C1, o.C1), Math.Max(R1, o.R1));
        public bool Overlaps(TileSpan o) => !IsEmpty && !o.IsEmpty && C0 <= o.C1 && o.C0 <= C1 && R0 <= o.R1 && o.R0 <= R1;
        public bool Holds(TileSpan o) => o.IsEmpty || (!IsEmpty && C0 <= o.C0 && o.C1 <= C1 && R0 <= o.R0 && o.R1 <= R1);
    }

    // Per element of the last painting (in layout order): the tiles it painted, and whether
    // what it shows differs now.
    static TileSpan[] nodeTiles = new TileSpan[256];
    static bool[] nodeDirty = new bool[256];
    // The tiles the element being painted has marked so far.
    static TileSpan drawn = TileSpan.None;
    // While part of the texture is painted: that part, in window pixels (top-left origin).
    static Rectangle? clipRegion;
    static bool[] partMask = Array.Empty<bool>();

    // Small enough that the blend skips most of the clear margin round rounded panels and dials.
    const int Tile = 16;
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
        partMask = new bool[mask.Length];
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

    /// <summary>
    /// What of the painting must be done again: nothing, the elements whose fields differ from
    /// the last painting (when nothing else moved), or all of it.
    /// </summary>
    static Repaint Changed(int w, int h)
    {
        var s = shown;
        s.Begin();
        s.Add(w); s.Add(h); s.Add(fontMissing); s.Add(language.Version);
        for (int i = 0; i < legacy.Count; i++)
        {
            var g = legacy[i];
            s.Ref(g); s.Ref(g.Texture); s.Add(g.GetScreenRect(w, h)); s.Add(g.Color);
        }
        // Screen pictures are few and painted under everything: any change paints it all.
        bool whole = s.Changed || legacy.Count > 0;
        FitNodeLists();
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            s.BeginPart();
            s.Ref(n.Element); s.Add(n.Rect); s.Add(n.Rotation); s.Add(n.Unit); s.Add(n.Alpha); s.Add(n.Mirrored);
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
            nodeDirty[i] = s.PartChanged;
        }
        bool changed = s.End();
        // Elements that came, went or changed kind shift every later comparison: paint it all.
        if (s.Shifted) whole = true;
        bool first = forceRedraw || !cacheValid;
        forceRedraw = false;
        cacheValid = true;
        if (first || whole) return Repaint.All;
        return changed ? Repaint.Part : Repaint.None;
    }

    static void FitNodeLists()
    {
        if (nodeDirty.Length >= nodes.Count) return;
        int size = Math.Max(nodes.Count, nodeDirty.Length * 2);
        Array.Resize(ref nodeDirty, size);
        Array.Resize(ref nodeTiles, size);
    }

    /// <summary>
    /// Paints again only the tiles the changed elements covered and may cover now, with every
    /// element that lies on them, in order, clipped to that region. False (nothing lost: the
    /// caller paints it all) when the region is most of the window, or a changed element
    /// painted past it.
    /// </summary>
    static bool PaintCachePart(World world)
    {
        var region = TileSpan.None;
        for (int i = 0; i < nodes.Count; i++)
            if (nodeDirty[i]) region = region.Union(nodeTiles[i]).Union(TilesOf(nodes[i]));
        if (region.IsEmpty) return true;
        if (region.Count * 2 > tileCols * tileRows) return false;
        float x = region.C0 * Tile, y = region.R0 * Tile;
        var clip = new Rectangle(x, y, MathF.Min((region.C1 + 1) * Tile, cacheW) - x, MathF.Min((region.R1 + 1) * Tile, cacheH) - y);
        BeginCachePaint();
        clipRegion = clip;
        Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
        // The scissor holds the clearing to the region too.
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Array.Clear(partMask);
        covered = partMask;
        bool past = false;
        for (int i = 0; i < nodes.Count && !past; i++)
        {
            if (!nodeDirty[i] && !nodeTiles[i].Overlaps(region)) continue;
            drawn = TileSpan.None;
            PaintNode(world, nodes[i]);
            if (nodeDirty[i]) past = !region.Holds(drawn);
            nodeTiles[i] = drawn;
        }
        covered = null;
        Raylib.EndScissorMode();
        clipRegion = null;
        EndCachePaint();
        if (past) return false;
        for (int row = region.R0; row <= region.R1; row++)
            for (int col = region.C0; col <= region.C1; col++)
                mask[row * tileCols + col] = partMask[row * tileCols + col];
        BuildCompositeRects();
        Redraws++;
        PartRedraws++;
        return true;
    }

    /// <summary>The tiles an element may paint where it stands now: its box, turned if it is, with the marking's margin.</summary>
    static TileSpan TilesOf(in UiNode n)
    {
        var w = new Rectangle(n.Rect.X, screenH - n.Rect.YMax, n.Rect.Width, n.Rect.Height);
        return SpanOf(n.Rotation != 0f ? TurnedBounds(w) : w, 3f);
    }

    static TileSpan SpanOf(Rectangle r, float pad)
    {
        float x0 = r.X - pad, y0 = r.Y - pad, x1 = r.X + r.Width + pad, y1 = r.Y + r.Height + pad;
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
            return new TileSpan(0, 0, tileCols - 1, tileRows - 1);
        return new TileSpan(Math.Max(0, (int)MathF.Floor(x0 / Tile)), Math.Max(0, (int)MathF.Floor(y0 / Tile)),
            Math.Min(tileCols - 1, (int)MathF.Floor(x1 / Tile)), Math.Min(tileRows - 1, (int)MathF.Floor(y1 / Tile)));
    }

    /// <summary>An element's own clip (a fill cut to its box), kept inside the region being painted.</summary>
    static void BeginClip(Rectangle r)
    {
        float x0 = r.X, y0 = r.Y, x1 = r.X + MathF.Ceiling(r.Width), y1 = r.Y + MathF.Ceiling(r.Height);
        if (clipRegion is { } g)
        {
            x0 = MathF.Max(x0, g.X); y0 = MathF.Max(y0, g.Y);
            x1 = MathF.Min(x1, g.X + g.Width); y1 = MathF.Min(y1, g.Y + g.Height);
        }
        Raylib.BeginScissorMode((int)x0, (int)y0, Math.Max(0, (int)(x1 - x0)), Math.Max(0, (int)(y1 - y0)));
    }

    static void EndClip()
    {
        if (clipRegion is { } g) Raylib.BeginScissorMode((int)g.X, (int)g.Y, (int)g.Width, (int)g.Height);
        else Raylib.EndScissorMode();
    }

    /// <summary>Marks the tiles a window-space rectangle touches, with a margin for edges and glyph overhang.</summary>
    static void Mark(Rectangle r, float margin)
    {
        if (covered == null) return;
        var span = SpanOf(r, margin + 3f);
        drawn = drawn.Union(span);
        for (int row = span.R0; row <= span.R1; row++)
            for (int col = span.C0; col <= span.C1; col++) covered[row * tileCols + col] = true;
    }

    static void MarkCircle(Vector2 centre, float radius) => Mark(SquareRound(centre, radius), 0f);

    static Rectangle SquareRound(Vector2 centre, float radius) => new(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius);

    /// <summary>What a window-space rectangle may cover turned about its centre at any angle.</summary>
    static Rectangle TurnedBounds(Rectangle w) =>
        SquareRound(new Vector2(w.X + w.Width / 2, w.Y + w.Height / 2), MathF.Sqrt(w.Width * w.Width + w.Height * w.Height) / 2);

    /// <summary>Marks what a window-space rectangle may cover turned about its centre at any angle.</summary>
    static void MarkTurned(Rectangle w) => Mark(TurnedBounds(w), 0f);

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
        bool changed, partChanged, shifted;
        // Where each part began in the lists, last time and now.
        int[] starts = new int[512];
        int np, lastNp = -1;

        public void Begin() { nv = 0; nr = 0; np = 0; changed = false; shifted = false; }

        /// <summary>Whether anything written so far differs.</summary>
        public bool Changed => changed;
        /// <summary>Whether anything written since <see cref="BeginPart"/> differs.</summary>
        public bool PartChanged => partChanged;
        /// <summary>Whether a part began at another place than last time, or their number differs (known after <see cref="End"/>).</summary>
        public bool Shifted => shifted;

        /// <summary>Starts one element's run of values; runs are compared one by one.</summary>
        public void BeginPart()
        {
            partChanged = false;
            if (np * 2 + 1 >= starts.Length) Array.Resize(ref starts, starts.Length * 2);
            if (starts[np * 2] != nv || starts[np * 2 + 1] != nr) { shifted = true; starts[np * 2] = nv; starts[np * 2 + 1] = nr; }
            np++;
        }

        public void Add(int v)
        {
            if (nv == values.Length) Array.Resize(ref values, values.Length * 2);
            if (values[nv] != v) { changed = true; partChanged = true; values[nv] = v; }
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
                if (!(old is string a && o is string b && string.Equals(a, b, StringComparison.Ordinal))) { changed = true; partChanged = true; }
                refs[nr] = o;
            }
            nr++;
        }

        /// <summary>True when the list just written differs from the one before it.</summary>
        public bool End()
        {
            bool c = changed || nv != lastNv || nr != lastNr;
            if (np != lastNp) shifted = true;
            lastNp = np;
            // What lies past the end is stale; drop the references so nothing is kept alive.
            if (nr < lastNr) Array.Clear(refs, nr, lastNr - nr);
            lastNv = nv; lastNr = nr;
            return c;
        }
    }
}
