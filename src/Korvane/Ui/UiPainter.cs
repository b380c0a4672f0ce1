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
    static readonly Dictionary<(int size, bool bold, bool arabic), Font> fonts = new();
    static readonly Dictionary<UiTexture, Texture2D> textures = new();
    static readonly HashSet<UiTexture> badTextures = new();
    static readonly List<UiNode> nodes = new();
    static readonly List<GuiTexture> legacy = new();
    static int[] codepoints = Array.Empty<int>(), latinCodepoints = Array.Empty<int>();
    static bool fontMissing;
    static int screenW, screenH;
    static float unitOfText = 1f;

    public static void Init(string contentDir)
    {
        fontDir = Path.Combine(contentDir, "fonts");
        uiDir = Path.Combine(contentDir, "ui");
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2191, 0x2193, 0x2715, 0x2713]);
        // The Arabic block, less a few rare letters taller than the line (raylib would crop and warn).
        for (int c = 0x0600; c <= 0x06FF; c++) if (c < 0x06B3 || c > 0x06B8) cps.Add(c);
        // From Presentation Forms-A only the letters the shaper writes (Persian and Urdu extras).
        foreach (var (a, b) in new[] { (0xFB56, 0xFB59), (0xFB7A, 0xFB7D), (0xFB8A, 0xFB8B), (0xFB8E, 0xFB95), (0xFBE8, 0xFBE9), (0xFBFC, 0xFBFF) })
            for (int c = a; c <= b; c++) cps.Add(c);
        for (int c = 0xFE70; c <= 0xFEFF; c++) cps.Add(c);
        codepoints = cps.ToArray();
        latinCodepoints = cps.Where(c => !IsArabic(c)).ToArray();
    }

    // Most text is Latin: its fonts skip the Arabic glyphs (two thirds of the set), which are
    // rasterised only for a size where Arabic is first drawn.
    static bool IsArabic(int c) => c is >= 0x0600 and <= 0x06FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    static bool NeedsArabic(string s)
    {
        foreach (char c in s) if (IsArabic(c)) return true;
        return false;
    }

    public static void Shutdown()
    {
        foreach (var f in fonts.Values) Raylib.UnloadFont(f);
        fonts.Clear();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        if (flatShader.Id != 0) Raylib.UnloadShader(flatShader);
        flatShader = default;
        flatTried = false;
        ShutdownCache();
    }

    public static void Draw(World world, int screenWidth, int screenHeight)
    {
        screenW = screenWidth;
        screenH = screenHeight;
        legacy.Clear();
        // Indexed walks: this runs every frame and must not allocate.
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive || !o.ActiveInHierarchy) continue;
            var cs = o.Components;
            for (int k = 0; k < cs.Count; k++)
                if (cs[k] is GuiTexture g && g.IsAlive && g.IsActiveAndEnabled) legacy.Add(g);
        }
        if (legacy.Count > 0) legacy.Sort(static (a, b) => a.Transform.LocalPosition.Z.CompareTo(b.Transform.LocalPosition.Z));
        UiLayout.Build(world, screenWidth, screenHeight, nodes);
        if (!Cached || !PrepareCache(screenWidth, screenHeight))
        {
            covered = null;
            PaintAll(world);
            return;
        }
        if (Changed(screenWidth, screenHeight))
        {
            Raylib.BeginTextureMode(cache);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            // Colour blends as on the screen; coverage adds up, so the texture holds
            // premultiplied colour that composites exactly like painting straight over the view.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            covered = mask;
            Array.Clear(mask);
            PaintAll(world);
            covered = null;
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            BuildCompositeRects();
            Redraws++;
        }
        Composite();
    }

    static void PaintAll(World world)
    {
        for (int i = 0; i < legacy.Count; i++) DrawLegacy(legacy[i], screenW, screenH);
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            try { DrawNode(n); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                world.Log.Error($"interface element {n.Element.GetType().Name} on '{n.Element.GameObject.Name}' not drawn: {e.Message}");
                n.Element.Enabled = false;
                // Drawn again without it next frame.
                forceRedraw = true;
            }
        }
    }

    // Raylib's own shader samples its white texel for every pixel of a plain fill; under a
    // software rasteriser that is a measurable share of a screen-wide dimming panel.
    static Shader flatShader;
    static bool flatTried;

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
            MarkCircle(new Vector2(w.X + w.Width / 2, w.Y + w.Height / 2), MathF.Sqrt(w.Width * w.Width + w.Height * w.Height) / 2);
            // Turned about the centre; the layout already moved the centre with the branch.
            Raylib.DrawRectanglePro(new Rectangle(w.X + w.Width / 2, w.Y + w.Height / 2, w.Width, w.Height),
                new Vector2(w.Width / 2, w.Height / 2), -rotation, color);
            return;
        }
        Mark(Win(r), 0f);
        float m = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || m <= 1f)
        {
            if (r.Width * r.Height > screenW * (float)screenH / 4f && FlatShader() is { } flat)
            {
                // The shader switch breaks the batch, so only fills covering much of the window take it.
                Raylib.BeginShaderMode(flat);
                Raylib.DrawRectangleRec(Win(r), color);
                Raylib.EndShaderMode();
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
                    Raylib.BeginScissorMode((int)part.X, (int)part.Y, (int)MathF.Ceiling(part.Width), (int)MathF.Ceiling(part.Height));
                    Raylib.DrawRing(c, inner, outer, 0, 360, Segments(outer), color);
                    Raylib.EndScissorMode();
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
                    Raylib.BeginScissorMode((int)w.X, (int)w.Y, (int)MathF.Ceiling(w.Width), (int)MathF.Ceiling(w.Height));
                    float reach = r.Size.Length() / 2 + 1;
                    Raylib.DrawCircleSector(Win(r.Center), reach, a0, a1, Segments(reach), color);
                    Raylib.EndScissorMode();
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
        else MarkCircle(new Vector2(w.X + w.Width / 2, w.Y + w.Height / 2), MathF.Sqrt(w.Width * w.Width + w.Height * w.Height) / 2);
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
        if (!lines.Matches(b.Label, 0f, 0f, false, b.LabelRightToLeft, false))
            lines.Set(b.Label, 0f, 0f, false, b.LabelRightToLeft, false, SplitLines(b.LabelRightToLeft ? ArabicShaper.Shape(b.Label) : b.Label));
        DrawLines(lines.Lines, b.FontSize * n.Unit, b.Bold, TextAlignment.MiddleCenter, r, Rl(b.CurrentLabelColor, n.Alpha), false, 1.1f, wrapWidth: 0);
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
    // splitting, wrapping and shaping allocate, and most interface text is the same every frame.
    sealed class LineCache
    {
        string? value;
        float size, width;
        bool bold, rtl, wrap;
        public List<string> Lines = new();

        public bool Matches(string? v, float sz, float w, bool b, bool r, bool wr) =>
            string.Equals(value, v, StringComparison.Ordinal) && size == sz && width == w && bold == b && rtl == r && wrap == wr;

        public void Set(string? v, float sz, float w, bool b, bool r, bool wr, List<string> lines)
        {
            value = v; size = sz; width = w; bold = b; rtl = r; wrap = wr; Lines = lines;
        }
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, LineCache> textLines = new();
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Button, LineCache> labelLines = new();

    static List<string> DisplayLines(this Text t)
    {
        // Without the font nothing is drawn and wrapping is a no-op; nothing to keep.
        if (fontMissing) return MakeLines(t);
        var c = textLines.GetOrCreateValue(t);
        float size = t.FontSize * unitOfText, width = t.Wrap ? t.LastRect.Width : 0f;
        if (!c.Matches(t.Value, size, width, t.Bold, t.RightToLeft, t.Wrap))
            c.Set(t.Value, size, width, t.Bold, t.RightToLeft, t.Wrap, MakeLines(t));
        return c.Lines;
    }

    static List<string> MakeLines(Text t)
    {
        // Right-to-left text is wrapped in logical order, then each line is put in display order.
        if (t.RightToLeft)
        {
            var joined = ArabicShaper.Join(t.Value ?? "");
            var lines = t.Wrap ? WrapLines(joined, t) : SplitLines(joined);
            for (int i = 0; i < lines.Count; i++) lines[i] = ArabicShaper.Reorder(lines[i]);
            return lines;
        }
        return t.Wrap ? WrapLines(t.Value ?? "", t) : SplitLines(t.Value ?? "");
    }

    static List<string> WrapLines(string s, Text t)
    {
        float wrapSize = t.FontSize * unitOfText, wrapWidth = t.LastRect.Width;
        var font = FontFor(wrapSize, t.Bold, NeedsArabic(s));
        var result = new List<string>();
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
        return result;
    }

    static List<string> SplitLines(string s) => new(s.Split('\n'));

    static void DrawText(List<string> lines, Text t, in UiNode n) =>
        DrawLines(lines, t.FontSize * n.Unit, t.Bold, t.Alignment, n.Rect, Rl(t.Color, n.Alpha), t.Shadow, t.LineSpacing, n.Rect.Width);

    static void DrawLines(List<string> lines, float size, bool bold, TextAlignment align, UiRect r, RColor color, bool shadow, float spacing, float wrapWidth)
    {
        if (color.A == 0 || size < 1f) return;
        if (FontFor(size, bold, false) == null) return;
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
            if (line.Length > 0 && FontFor(size, bold, NeedsArabic(line)) is { } font)
            {
                float w = Measure(font, line, size);
                float x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.XMax - w };
                var pos = new Vector2(MathF.Round(x), MathF.Round(y));
                // Glyphs may reach a little past the line's box (accents, Arabic marks).
                Mark(new Rectangle(pos.X, pos.Y, w + off, size + off), size * 0.35f);
                if (shadow) Raylib.DrawTextEx(font, line, pos + new Vector2(off, off), size, 0, shade);
                Raylib.DrawTextEx(font, line, pos, size, 0, color);
            }
            y += lineH;
        }
    }

    static void Report(string line)
    {
        if (World.Current is { } w) w.Log.Error(line); else Console.Error.WriteLine("ERROR " + line);
    }

    static float Measure(Font f, string s, float size) => Raylib.MeasureTextEx(f, s, size, 0).X;

    /// <summary>The font rasterised at the drawn size (rounded up to an even pixel count), with the Arabic glyphs when asked.</summary>
    static Font? FontFor(float size, bool bold, bool arabic)
    {
        if (fontMissing) return null;
        int px = Math.Clamp((int)MathF.Ceiling(size / 2f) * 2, 8, 160);
        if (fonts.TryGetValue((px, bold, arabic), out var f)) return f;
        var path = Path.Combine(fontDir, bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
        if (FontFile.Problem(path) is { } problem)
        {
            // Text is drawn with nothing rather than the native rasteriser fed a broken file.
            fontMissing = true;
            Report($"fonts/{Path.GetFileName(path)}: {problem}; text is not drawn");
            return null;
        }
        var set = arabic ? codepoints : latinCodepoints;
        f = Raylib.LoadFontEx(path, px, set, set.Length);
        if (!Raylib.IsFontValid(f)) { fontMissing = true; Report($"fonts/{Path.GetFileName(path)}: not a font Raylib can read; text is not drawn"); return null; }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        fonts[(px, bold, arabic)] = f;
        return f;
    }
}
