using System.Numerics;
using System.Text;
using Korvane.Engine;
using Korvane.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using EColor = Korvane.Engine.Color;
using Image = Korvane.Engine.UI.Image;

namespace Korvane.Ui;

/// <summary>
/// Paints the interface over the 3D view: legacy screen pictures first, then every canvas in
/// order, each element in hierarchy order. Text uses the bundled DejaVu Sans (Latin, Arabic
/// and its presentation forms), rasterised at the size it is drawn so it stays crisp.
/// The interface is painted into a window-sized texture only when something it shows has
/// changed, and composited over the view, tile by covered tile, every frame.
/// </summary>
public static partial class UiPainter
{
    static string fontDir = "";
    static string uiDir = "";
    static readonly Dictionary<(int size, bool bold), GlyphSet> fonts = new();
    static readonly Dictionary<UiTexture, Texture2D> textures = new();
    static readonly HashSet<UiTexture> badTextures = new();
    static readonly List<UiNode> nodes = new();
    static readonly List<GuiTexture> legacy = new();
    static UiLanguage language = new();
    static bool fontMissing;
    static int screenW, screenH;
    static float unitOfText = 1f;

    public static void Init(string contentDir)
    {
        fontDir = Path.Combine(contentDir, "fonts");
        uiDir = Path.Combine(contentDir, "ui");
    }

    public static void Shutdown()
    {
        foreach (var f in fonts.Values) Raylib.UnloadFont(f.Font);
        fonts.Clear();
        fontChecks.Clear();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        if (flatShader.Id != 0) Raylib.UnloadShader(flatShader);
        flatShader = default;
        flatTried = false;
        ShutdownCache();
    }

    public static void Draw(World world, int screenWidth, int screenHeight)
    {
        Prepare(world, screenWidth, screenHeight);
        Finish(world);
    }

    static bool compositeReady;

    /// <summary>
    /// Lays the interface out and, where it is cached, paints what changed into its texture.
    /// A frame calls this before drawing the view and <see cref="Finish"/> after: under a
    /// software rasteriser, painting the texture after the view made its composite wait until
    /// the whole view was filled.
    /// </summary>
    public static void Prepare(World world, int screenWidth, int screenHeight)
    {
        screenW = screenWidth;
        screenH = screenHeight;
        language = UiLanguage.Of(world);
        legacy.Clear();
        // Indexed walk: this runs every frame and must not allocate.
        var live = LiveList<GuiTexture>.Of(world).Live;
        for (int i = 0; i < live.Count; i++)
        {
            var g = live[i];
            if (g.GameObject.World == world && g.GameObject.IsAlive && g.IsActiveAndEnabled) legacy.Add(g);
        }
        // Lower z first; ties keep scene order (the order the objects joined, then their components').
        if (legacy.Count > 1) legacy.Sort(static (a, b) =>
        {
            if (ReferenceEquals(a, b)) return 0;
            int z = a.Transform.LocalPosition.Z.CompareTo(b.Transform.LocalPosition.Z);
            if (z != 0) return z;
            if (!ReferenceEquals(a.GameObject, b.GameObject)) return a.GameObject.registrationIndex.CompareTo(b.GameObject.registrationIndex);
            var cs = a.GameObject.Components;
            for (int k = 0; k < cs.Count; k++)
            {
                if (ReferenceEquals(cs[k], a)) return -1;
                if (ReferenceEquals(cs[k], b)) return 1;
            }
            return 0;
        });
        UiLayout.Build(world, screenWidth, screenHeight, nodes);
        compositeReady = Cached && PrepareCache(screenWidth, screenHeight);
        if (!compositeReady) return;
        switch (Changed(screenWidth, screenHeight))
        {
            case Repaint.All: PaintCache(world); break;
            case Repaint.Part: if (!PaintCachePart(world)) PaintCache(world); break;
        }
    }

    /// <summary>Puts the interface laid out by <see cref="Prepare"/> over the view: its texture composited, or painted straight on.</summary>
    public static void Finish(World world)
    {
        if (compositeReady)
        {
            Composite();
            return;
        }
        covered = null;
        PaintAll(world);
    }

    /// <summary>Paints the whole interface into its texture again.</summary>
    static void PaintCache(World world)
    {
        BeginCachePaint();
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        covered = mask;
        Array.Clear(mask);
        PaintAll(world);
        covered = null;
        EndCachePaint();
        BuildCompositeRects();
        Redraws++;
    }

    static void BeginCachePaint()
    {
        Raylib.BeginTextureMode(cache);
        // Colour blends as on the screen; coverage adds up, so the texture holds
        // premultiplied colour that composites exactly like painting straight over the view.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    static void EndCachePaint()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    static void PaintAll(World world)
    {
        for (int i = 0; i < legacy.Count; i++) DrawLegacy(legacy[i], screenW, screenH);
        FitNodeLists();
        for (int i = 0; i < nodes.Count; i++)
        {
            drawn = TileSpan.None;
            PaintNode(world, nodes[i]);
            nodeTiles[i] = drawn;
        }
    }

    static void PaintNode(World world, in UiNode n)
    {
        try { DrawNode(n); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            world.Log.Error($"interface element {n.Element.GetType().Name} on '{n.Element.GameObject.Name}' not drawn: {e.Message}");
            n.Element.Enabled = false;
            // Drawn again without it next frame.
            forceRedraw = true;
        }
    }

    // Raylib's own shader samples its white texel for every pixel of a plain fill; under a
    // software rasteriser that is a measurable share of a screen-wide dimming panel.
    static Shader flatShader;
    static bool flatTried;

    /// <summary>Plain (untextured) shapes drawn until <see cref="EndFlat"/> skip the texture lookup per pixel; false when the shader is missing.</summary>
    public static bool BeginFlat()
    {
        if (FlatShader() is not { } flat) return false;
        Raylib.BeginShaderMode(flat);
        return true;
    }

    public static void EndFlat() => Raylib.EndShaderMode();

    /// <summary>A plain fill over much of the window (a dimming or tinting layer) without the texture lookup per pixel.</summary>
    public static void FillWide(Rectangle r, RColor color)
    {
        if (color.A == 0) return;
        // The shader switch breaks the batch, so only wide fills take it.
        bool flat = BeginFlat();
        Raylib.DrawRectangleRec(r, color);
        if (flat) EndFlat();
    }

    static Shader? FlatShader()
    {
        if (!flatTried)
        {
            flatTried = true;
            flatShader = Raylib.LoadShaderFromMemory(null, FlatFragment);
            if (!Raylib.IsShaderValid(flatShader)) flatShader = default;
        }
        return flatShader.Id != 0 ? flatShader : null;
    }

    const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = fragColor * colDiffuse; }
        """;

    // ---- coordinates and colours ----

    /// <summary>A bottom-left rectangle in window coordinates (top-left origin).</summary>
    static Rectangle Win(UiRect r) => new(r.X, screenH - r.YMax, r.Width, r.Height);
    static Vector2 Win(Vector2 p) => new(p.X, screenH - p.Y);

    static RColor Rl(EColor c, float alpha = 1f) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255), (byte)(Math.Clamp(c.G, 0f, 1f) * 255),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255), (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255));

    static void DrawNode(in UiNode n)
    {
        switch (n.Element)
        {
            case Panel p: DrawPanel(p, n); break;
            case Image i: DrawImage(i, n); break;
            case Text t: unitOfText = n.Unit; DrawText(t.DisplayLines(), t, n); break;
            case Button b: DrawButton(b, n); break;
            case Slider s: DrawSlider(s, n); break;
        }
    }

    static void Box(UiRect r, float radius, RColor color, float rotation)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        if (rotation != 0f)
        {
            var w = Win(r);
            MarkTurned(w);
            // Turned about the centre; the layout already moved the centre with the branch.
            Raylib.DrawRectanglePro(new Rectangle(w.X + w.Width / 2, w.Y + w.Height / 2, w.Width, w.Height),
                new Vector2(w.Width / 2, w.Height / 2), -rotation, color);
            return;
        }
        Mark(Win(r), 0f);
        float m = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || m <= 1f)
        {
            if (r.Width * r.Height > screenW * (float)screenH / 4f)
            {
                FillWide(Win(r), color);
                return;
            }
            Raylib.DrawRectangleRec(Win(r), color);
            return;
        }
        float roundness = Math.Clamp(2f * radius / m, 0f, 1f);
        Raylib.DrawRectangleRounded(Win(r), roundness, Math.Clamp((int)(radius / 2), 4, 16), color);
    }

    static void DrawPanel(Panel p, in UiNode n)
    {
        float radius = p.CornerRadius * n.Unit;
        Box(n.Rect, radius, Rl(p.Color, n.Alpha), n.Rotation);
        if (p.BorderWidth > 0 && p.BorderColor.A > 0 && n.Rotation == 0f)
        {
            float m = MathF.Min(n.Rect.Width, n.Rect.Height);
            float roundness = m > 1 ? Math.Clamp(2f * radius / m, 0f, 1f) : 0f;
            Mark(Win(n.Rect), p.BorderWidth * n.Unit);
            Raylib.DrawRectangleRoundedLinesEx(Win(n.Rect), roundness, 8, p.BorderWidth * n.Unit, Rl(p.BorderColor, n.Alpha));
        }
    }

    // ---- images and fills ----

    static void DrawImage(Image img, in UiNode n)
    {
        var r = n.Rect;
        var color = Rl(img.Color, n.Alpha);
        float fill = img.FillMethod == FillMethod.None ? 1f : img.ShownFill;
        if (fill <= 0f || color.A == 0) return;

        if (img.Sprite != null && Texture(img.Sprite) is { } tex)
        {
            DrawSprite(tex, img, r, fill, color, n.Rotation);
            return;
        }
        switch (img.Shape)
        {
            case ImageShape.Ellipse:
            case ImageShape.Ring:
            {
                var c = Win(r.Center);
                float outer = MathF.Min(r.Width, r.Height) / 2;
                float inner = img.Shape == ImageShape.Ring ? outer * (1f - Math.Clamp(img.RingThickness, 0.01f, 1f)) : 0f;
                var (a0, a1) = img.FillMethod == FillMethod.Radial360 ? Sweep(img, fill, n.Rotation) : (0f, 360f);
                MarkCircle(c, outer);
                if (img.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
                {
                    var part = Win(Partial(r, img, fill));
                    BeginClip(part);
                    Raylib.DrawRing(c, inner, outer, 0, 360, Segments(outer), color);
                    EndClip();
                }
                else Raylib.DrawRing(c, inner, outer, a0, a1, Segments(outer), color);
                break;
            }
            default:
            {
                float radius = img.Shape == ImageShape.Rounded ? img.CornerRadius * n.Unit : 0f;
                if (img.FillMethod == FillMethod.Radial360 && fill < 1f)
                {
                    // A sector wide enough to cover the box, cut to the box.
                    var (a0, a1) = Sweep(img, fill, n.Rotation);
                    var w = Win(r);
                    Mark(w, 0f);
                    BeginClip(w);
                    float reach = r.Size.Length() / 2 + 1;
                    Raylib.DrawCircleSector(Win(r.Center), reach, a0, a1, Segments(reach), color);
                    EndClip();
                }
                else Box(img.FillMethod == FillMethod.Radial360 ? r : Partial(r, img, fill), radius, color, n.Rotation);
                break;
            }
        }
    }

    static int Segments(float radius) => Math.Clamp((int)(radius / 2), 24, 96);

    /// <summary>The shown part of a horizontally or vertically filled box.</summary>
    static UiRect Partial(UiRect r, Image img, float fill) => img.FillMethod switch
    {
        FillMethod.Horizontal => img.FillOrigin == 1 ? new UiRect(r.XMax - r.Width * fill, r.Y, r.Width * fill, r.Height) : new UiRect(r.X, r.Y, r.Width * fill, r.Height),
        FillMethod.Vertical => img.FillOrigin == 1 ? new UiRect(r.X, r.YMax - r.Height * fill, r.Width, r.Height * fill) : new UiRect(r.X, r.Y, r.Width, r.Height * fill),
        _ => r,
    };

    /// <summary>Raylib's angles (0 = right, growing clockwise on screen) for a radial fill.</summary>
    static (float, float) Sweep(Image img, float fill, float rotation)
    {
        float origin = (img.FillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f } - rotation;
        float sweep = fill * 360f;
        return img.FillClockwise ? (origin, origin + sweep) : (origin - sweep, origin);
    }

    static void DrawSprite(Texture2D tex, Image img, UiRect r, float fill, RColor color, float rotation)
    {
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        var dst = r;
        if (img.PreserveAspect && tex.Height > 0 && r.Height > 0)
        {
            float ta = tex.Width / (float)tex.Height, ra = r.Width / r.Height;
            dst = ta > ra ? new UiRect(r.X, r.Center.Y - r.Width / ta / 2, r.Width, r.Width / ta)
                          : new UiRect(r.Center.X - r.Height * ta / 2, r.Y, r.Height * ta, r.Height);
        }
        if (img.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var part = Partial(dst, img, fill);
            float fx = dst.Width > 0 ? (part.X - dst.X) / dst.Width : 0, fw = dst.Width > 0 ? part.Width / dst.Width : 1;
            float fyTop = dst.Height > 0 ? (dst.YMax - part.YMax) / dst.Height : 0, fh = dst.Height > 0 ? part.Height / dst.Height : 1;
            src = new Rectangle(tex.Width * fx, tex.Height * fyTop, tex.Width * fw, tex.Height * fh);
            dst = part;
        }
        var w = Win(dst);
        if (rotation == 0f) Mark(w, 0f);
        else MarkTurned(w);
        Raylib.DrawTexturePro(tex, src, new Rectangle(w.X + w.Width / 2, w.Y + w.Height / 2, w.Width, w.Height),
            new Vector2(w.Width / 2, w.Height / 2), -rotation, color);
    }

    static Texture2D? Texture(UiTexture t)
    {
        if (textures.TryGetValue(t, out var tex)) return tex;
        if (badTextures.Contains(t)) return null;
        Raylib_cs.Image img;
        if (t.Rgba != null) img = FromPixels(t);
        else if (t.Encoded != null) img = Raylib.LoadImageFromMemory(t.Format, t.Encoded);
        else if (t.FilePath != null && File.Exists(t.FilePath)) img = Raylib.LoadImage(t.FilePath);
        else { badTextures.Add(t); return null; }
        if (!Raylib.IsImageValid(img)) { badTextures.Add(t); return null; }
        tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        textures[t] = tex;
        return tex;
    }

    // Raylib copies the pixels into a texture and frees its own copy; the managed array stays ours.
    static unsafe Raylib_cs.Image FromPixels(UiTexture t)
    {
        var img = Raylib.GenImageColor(t.Width, t.Height, Raylib_cs.Color.Blank);
        fixed (byte* src = t.Rgba)
            Buffer.MemoryCopy(src, img.Data, (long)t.Width * t.Height * 4, (long)t.Width * t.Height * 4);
        return img;
    }

    static void DrawLegacy(GuiTexture g, int w, int h)
    {
        var r = g.GetScreenRect(w, h);
        var color = Rl(g.Color);
        Mark(Win(r), 0f);
        if (g.Texture != null && Texture(g.Texture) is { } tex)
        {
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), Win(r), Vector2.Zero, 0, color);
            return;
        }
        Raylib.DrawRectangleRounded(Win(r), 0.3f, 8, color);
    }

    // ---- controls ----

    static void DrawButton(Button b, in UiNode n)
    {
        var r = n.Rect;
        var fill = Rl(b.CurrentColor, n.Alpha);
        // A soft drop shadow lifts the button off the view.
        if (n.Rotation == 0f && fill.A > 40)
            Box(new UiRect(r.X, r.Y - 3 * n.Unit, r.Width, r.Height), b.CornerRadius * n.Unit, new RColor(0, 0, 0, (int)(70 * n.Alpha)), 0);
        Box(r, b.CornerRadius * n.Unit, fill, n.Rotation);
        if (string.IsNullOrEmpty(b.Label)) return;
        var lines = labelLines.GetOrCreateValue(b);
        if (!lines.Matches(b.Label, 0f, 0f, false, b.LabelRightToLeft, false, language.Version))
        {
            var (shown, rtl) = language.Shown(b.Label, b.LabelRightToLeft, b.Translate);
            if (rtl) shown = ArabicShaper.Shape(shown);
            // On a mirrored screen an arrow's button has changed sides: the arrow turns with it.
            else if (n.Mirrored) shown = MirrorArrows(shown);
            SplitLines(shown, lines.Set(b.Label, 0f, 0f, false, b.LabelRightToLeft, false, language.Version));
        }
        DrawLines(lines.Lines, FittedSize(lines.Lines, b.FontSize * n.Unit, b.Bold, r.Width * 0.9f), b.Bold, TextAlignment.MiddleCenter, r, Rl(b.CurrentLabelColor, n.Alpha), false, 1.1f, wrapWidth: 0);
    }

    static string MirrorArrows(string s)
    {
        if (s.Any(char.IsLetter)) return s;
        return string.Create(s.Length, s, static (span, src) =>
        {
            for (int i = 0; i < src.Length; i++)
                span[i] = src[i] switch
                {
                    '<' => '>', '>' => '<', '‹' => '›', '›' => '‹', '«' => '»', '»' => '«',
                    '←' => '→', '→' => '←', '◀' => '▶', '▶' => '◀',
                    var c => c,
                };
        });
    }

    /// <summary>
    /// The label's size, made smaller (to no less than two thirds) when its widest line would run
    /// past the button: a translation may be longer than the English the button was sized for.
    /// </summary>
    static float FittedSize(List<string> lines, float size, bool bold, float width)
    {
        float widest = 0f;
        foreach (var line in lines)
            if (line.Length > 0 && FontFor(size, bold, line) is { } font) widest = MathF.Max(widest, Measure(font, line, size));
        if (widest <= width || widest <= 0f) return size;
        return MathF.Max(size * 2f / 3f, size * width / widest);
    }

    static void DrawSlider(Slider s, in UiNode n)
    {
        var r = n.Rect;
        bool vertical = s.Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float thick = (vertical ? r.Width : r.Height) * 0.3f;
        float t = Math.Clamp(s.NormalizedValue, 0f, 1f);
        UiRect track, filled;
        Vector2 knob;
        if (!vertical)
        {
            track = new UiRect(r.X, r.Center.Y - thick / 2, r.Width, thick);
            float x = s.Direction == SliderDirection.LeftToRight ? r.X + r.Width * t : r.XMax - r.Width * t;
            filled = s.Direction == SliderDirection.LeftToRight ? new UiRect(r.X, track.Y, x - r.X, thick) : new UiRect(x, track.Y, r.XMax - x, thick);
            knob = new Vector2(x, r.Center.Y);
        }
        else
        {
            track = new UiRect(r.Center.X - thick / 2, r.Y, thick, r.Height);
            float y = s.Direction == SliderDirection.BottomToTop ? r.Y + r.Height * t : r.YMax - r.Height * t;
            filled = s.Direction == SliderDirection.BottomToTop ? new UiRect(track.X, r.Y, thick, y - r.Y) : new UiRect(track.X, y, thick, r.YMax - y);
            knob = new Vector2(r.Center.X, y);
        }
        bool on = s.IsInteractable();
        Box(track, thick / 2, Rl(s.TrackColor, n.Alpha), 0);
        Box(filled, thick / 2, Rl(on ? s.FillColor : UiPalette.Disabled, n.Alpha), 0);
        float d = s.HandleSize > 0 ? s.HandleSize * n.Unit : (vertical ? r.Width : r.Height) * 0.9f;
        float grow = s.IsPressed ? 1.12f : s.IsHovered ? 1.05f : 1f;
        MarkCircle(Win(knob), d * grow / 2 + 2 * n.Unit);
        Raylib.DrawCircleV(Win(knob + new Vector2(0, -2 * n.Unit)), d * grow / 2, new RColor(0, 0, 0, (int)(60 * n.Alpha)));
        Raylib.DrawCircleV(Win(knob), d * grow / 2, Rl(on ? s.HandleColor : UiPalette.TextDisabled, n.Alpha));
    }

    // ---- text ----

    // The lines of a text or a button label, kept until what they were made from changes:
    // translating, splitting, wrapping and shaping allocate, and most interface text is the
    // same every frame.
    sealed class LineCache
    {
        string? value;
        float size, width;
        bool bold, rtl, wrap;
        int version = -1;
        public List<string> Lines = new();
        /// <summary>What shows reads right to left (the element asks for it, or its translation does).</summary>
        public bool ShownRightToLeft;

        public bool Matches(string? v, float sz, float w, bool b, bool r, bool wr, int ver) =>
            string.Equals(value, v, StringComparison.Ordinal) && size == sz && width == w && bold == b && rtl == r && wrap == wr && version == ver;

        /// <summary>Keys the lines about to be written into <see cref="Lines"/>, which is emptied for them.</summary>
        public List<string> Set(string? v, float sz, float w, bool b, bool r, bool wr, int ver)
        {
            value = v; size = sz; width = w; bold = b; rtl = r; wrap = wr; version = ver;
            Lines.Clear();
            return Lines;
        }
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, LineCache> textLines = new();
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Button, LineCache> labelLines = new();

    static List<string> DisplayLines(this Text t)
    {
        // Without the font nothing is drawn and wrapping is a no-op; nothing to keep.
        if (fontMissing) { var none = new List<string>(); MakeLines(t, none); return none; }
        var c = textLines.GetOrCreateValue(t);
        float size = t.FontSize * unitOfText, width = t.Wrap ? t.LastRect.Width : 0f;
        if (!c.Matches(t.Value, size, width, t.Bold, t.RightToLeft, t.Wrap, language.Version))
            c.ShownRightToLeft = MakeLines(t, c.Set(t.Value, size, width, t.Bold, t.RightToLeft, t.Wrap, language.Version));
        return c.Lines;
    }

    /// <summary>The lines <paramref name="t"/> shows, into <paramref name="lines"/>; true when they read right to left.</summary>
    static bool MakeLines(Text t, List<string> lines)
    {
        var (shown, rtl) = language.Shown(t.Value, t.RightToLeft, t.Translate);
        // Right-to-left text is wrapped in logical order, then each line is put in display order.
        if (rtl)
        {
            var joined = ArabicShaper.Join(shown);
            if (t.Wrap) WrapLines(joined, t, lines); else SplitLines(joined, lines);
            for (int i = 0; i < lines.Count; i++) lines[i] = ArabicShaper.Reorder(lines[i]);
            return true;
        }
        if (t.Wrap) WrapLines(shown, t, lines); else SplitLines(shown, lines);
        return false;
    }

    static void WrapLines(string s, Text t, List<string> result)
    {
        float wrapSize = t.FontSize * unitOfText, wrapWidth = t.LastRect.Width;
        var font = FontFor(wrapSize, t.Bold, s);
        // A one-line text that fits is its own line: a counter that changes every second makes
        // no new strings to show it. (Word by word a leading space would be dropped.)
        if (!s.Contains('\n') && !s.StartsWith(' ') && (font == null || wrapWidth <= 0 || Measure(font.Value, s, wrapSize) <= wrapWidth))
        {
            result.Add(s);
            return;
        }
        foreach (var para in s.Split('\n'))
        {
            if (font == null || wrapWidth <= 0) { result.Add(para); continue; }
            var words = para.Split(' ');
            var line = new StringBuilder();
            foreach (var word in words)
            {
                string attempt = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(font.Value, attempt, wrapSize) > wrapWidth)
                {
                    result.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else line.Clear().Append(attempt);
            }
            result.Add(line.ToString());
        }
    }

    static void SplitLines(string s, List<string> lines)
    {
        if (!s.Contains('\n')) { lines.Add(s); return; }
        lines.AddRange(s.Split('\n'));
    }

    static void DrawText(List<string> lines, Text t, in UiNode n)
    {
        // Under a right-to-left language a mirrored screen puts all its texts against the other
        // edge; elsewhere a paragraph that reads right to left starts from the right (a one-line
        // caption keeps its place beside the value it names).
        bool mirror = language.RightToLeft
            && (n.Mirrored || (lines.Count > 1 && textLines.TryGetValue(t, out var c) && c.ShownRightToLeft));
        var align = mirror ? UiLanguage.Mirror(t.Alignment) : t.Alignment;
        DrawLines(lines, t.FontSize * n.Unit, t.Bold, align, n.Rect, Rl(t.Color, n.Alpha), t.Shadow, t.LineSpacing, n.Rect.Width);
    }

    static void DrawLines(List<string> lines, float size, bool bold, TextAlignment align, UiRect r, RColor color, bool shadow, float spacing, float wrapWidth)
    {
        if (color.A == 0 || size < 1f) return;
        if (FontFor(size, bold, "") == null) return;
        float lineH = size * spacing;
        float blockH = lineH * (lines.Count - 1) + size;
        int col = (int)align % 3, row = (int)align / 3;
        // Window y of the block's top.
        float top = screenH - r.YMax;
        float y = row switch { 0 => top, 1 => top + (r.Height - blockH) / 2, _ => top + r.Height - blockH };
        var shade = new RColor(0, 0, 0, (int)(color.A * 0.55f));
        float off = MathF.Max(1f, size / 18f);
        foreach (var line in lines)
        {
            if (line.Length > 0 && FontFor(size, bold, line) is { } font)
            {
                float w = Measure(font, line, size);
                float x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.XMax - w };
                var pos = new Vector2(MathF.Round(x), MathF.Round(y));
                // Glyphs may reach a little past the line's box (accents, Arabic marks).
                Mark(new Rectangle(pos.X, pos.Y, w + off, size + off), size * 0.35f);
                if (shadow) DrawRun(font, line, pos + new Vector2(off, off), size, shade);
                DrawRun(font, line, pos, size, color);
            }
            y += lineH;
        }
    }

    static bool IsMark(int c) => c > 0x7F && System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.NonSpacingMark;

    static bool HasMark(string s)
    {
        foreach (var c in s) if (IsMark(c)) return true;
        return false;
    }

    /// <summary>
    /// One line in display order. A vowel mark or shadda has no place of its own: it is centred
    /// over the letter before it (without the font's mark positioning that is where it belongs).
    /// </summary>
    static void DrawRun(Font font, string line, Vector2 pos, float size, RColor color)
    {
        if (!HasMark(line)) { Raylib.DrawTextEx(font, line, pos, size, 0, color); return; }
        float scale = size / font.BaseSize, x = pos.X, centre = pos.X;
        foreach (var r in line.EnumerateRunes())
        {
            int cp = r.Value;
            var g = Raylib.GetGlyphInfo(font, cp);
            var rec = Raylib.GetGlyphAtlasRec(font, cp);
            if (IsMark(cp))
            {
                // DrawTextCodepoint adds the glyph's offset; take it off so the bitmap is centred.
                Raylib.DrawTextCodepoint(font, cp, new Vector2(centre - rec.Width * scale / 2 - g.OffsetX * scale, pos.Y), size, color);
                continue;
            }
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(font, cp, new Vector2(x, pos.Y), size, color);
            float advance = (g.AdvanceX != 0 ? g.AdvanceX : rec.Width) * scale;
            centre = x + advance / 2;
            x += advance;
        }
    }

    static void Report(string line)
    {
        if (World.Current is { } w) w.Log.Error(line); else Console.Error.WriteLine("ERROR " + line);
    }

    static float Measure(Font f, string s, float size) => Raylib.MeasureTextEx(f, s, size, 0).X;

    /// <summary>One rasterised size of a face and the code points its atlas holds.</summary>
    sealed class GlyphSet
    {
        public Font Font;
        public readonly HashSet<int> Codepoints = new();
    }

    /// <summary>Code points rasterised for every size at once: printable ASCII, which nearly every text needs.</summary>
    static IEnumerable<int> FirstGlyphs()
    {
        for (int c = 32; c < 127; c++) yield return c;
    }

    /// <summary>How many glyphs the atlases hold in all, summed over sizes (for the frame statistics and tests of start-up).</summary>
    public static int GlyphsRasterised
    {
        get { int n = 0; foreach (var f in fonts.Values) n += f.Codepoints.Count; return n; }
    }

    /// <summary>
    /// The font rasterised at the drawn size (rounded up to an even pixel count), holding the
    /// glyphs of <paramref name="text"/>. Glyphs are rasterised when a size first needs them: the
    /// atlas of that size is made again with the new code points added, so Arabic, Cyrillic or
    /// accented letters cost nothing until a text shows them.
    /// </summary>
    static Font? FontFor(float size, bool bold, string text)
    {
        if (fontMissing) return null;
        int px = Math.Clamp((int)MathF.Ceiling(size / 2f) * 2, 8, 160);
        if (fonts.TryGetValue((px, bold), out var set) && HasAll(set, text)) return set.Font;
        var path = Path.Combine(fontDir, bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
        if (set == null && CheckedFont(path) is { } problem)
        {
            // Text is drawn with nothing rather than the native rasteriser fed a broken file.
            fontMissing = true;
            Report($"fonts/{Path.GetFileName(path)}: {problem}; text is not drawn");
            return null;
        }
        var wanted = new HashSet<int>(set?.Codepoints ?? FirstGlyphs());
        foreach (var r in text.EnumerateRunes()) if (r.Value >= 32) wanted.Add(r.Value);
        var cps = wanted.ToArray();
        var f = Raylib.LoadFontEx(path, px, cps, cps.Length);
        if (!Raylib.IsFontValid(f)) { fontMissing = true; Report($"fonts/{Path.GetFileName(path)}: not a font Raylib can read; text is not drawn"); return null; }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        SitMarksOnTheirLetter(f);
        if (set != null)
        {
            // Text already batched this frame still samples the old atlas: draw it before the atlas goes.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(set.Font);
        }
        else fonts[(px, bold)] = set = new GlyphSet();
        set.Font = f;
        set.Codepoints.Clear();
        set.Codepoints.UnionWith(cps);
        return f;
    }

    // Each face's file is looked over once: every size rasterised from it reads the same file,
    // and reading it whole (0.7 MB) again for each new size is what the first HUD frame paid.
    static readonly Dictionary<string, string?> fontChecks = new();

    static string? CheckedFont(string path)
    {
        if (!fontChecks.TryGetValue(path, out var problem)) fontChecks[path] = problem = FontFile.Problem(path);
        return problem;
    }

    /// <summary>
    /// Raylib advances a glyph of zero advance by its width, which pushes the next letter away
    /// from an Arabic vowel mark or shadda. Such marks are drawn after their letter with a
    /// negative offset that puts them over it; an advance of -1 keeps the pen (nearly) still.
    /// </summary>
    static unsafe void SitMarksOnTheirLetter(Font f)
    {
        for (int i = 0; i < f.GlyphCount; i++)
        {
            ref var g = ref f.Glyphs[i];
            if (g.AdvanceX == 0 && IsMark(g.Value))
                g.AdvanceX = -1;
        }
    }

    static bool HasAll(GlyphSet set, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsSurrogate(c))
            {
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && !set.Codepoints.Contains(char.ConvertToUtf32(c, text[i + 1]))) return false;
                continue;
            }
            if (c >= 32 && !set.Codepoints.Contains(c)) return false;
        }
        return true;
    }
}
