using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Rendering;

/// <summary>
/// Where the 3D pass is drawn: into a texture at a fraction of the window's size, then scaled
/// up to the window with bilinear filtering, so a fill-bound rasteriser shades fewer pixels.
/// The scope, overlays and interface are drawn after it at the window's full size, so the
/// reticle and text stay sharp; screenshots read the window and keep its size. At a scale of 1
/// (or when the texture cannot be made) the pass is drawn straight onto the window.
/// </summary>
sealed class SceneTarget : IDisposable
{
    /// <summary>
    /// Full size by default: under Mesa's software rasteriser the bilinear scaling of a full
    /// window costs about what drawing the scene at 0.75 of the size saves, so only 0.5 comes
    /// out ahead, and that blurs far soldiers.
    /// </summary>
    public const float DefaultScale = 1f;
    public const float MinScale = 0.5f, MaxScale = 1f;
    public const string ScaleVariable = "KORVANE_RENDER_SCALE";

    RenderTexture2D target;
    int targetW, targetH;
    bool failed;

    public float Scale { get; }

    public SceneTarget(float scale) => Scale = Math.Clamp(scale, MinScale, MaxScale);

    /// <summary>The texture's size for a window of <paramref name="w"/> × <paramref name="h"/>.</summary>
    public static (int W, int H) SizeFor(int w, int h, float scale) =>
        (Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));

    /// <summary>A scale as given on the command line or in the environment; null and a reason unless a number from 0.5 to 1.</summary>
    public static float? ParseScale(string? text, out string? error)
    {
        error = null;
        if (text != null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
            && float.IsFinite(s) && s >= MinScale && s <= MaxScale) return s;
        error = $"the render scale needs a number from {MinScale.ToString(CultureInfo.InvariantCulture)} to {MaxScale.ToString(CultureInfo.InvariantCulture)}, e.g. 0.75";
        return null;
    }

    public void Draw(SceneRenderer renderer, World world, int w, int h)
    {
        // Nothing to draw in 3D (no camera): the renderer only clears, straight onto the window.
        if (Scale >= 1f || Camera.ActiveOf(world) == null || !Prepare(w, h))
        {
            renderer.Render(world, w, h);
            return;
        }
        Raylib.BeginTextureMode(target);
        renderer.Render(world, targetW, targetH);
        Raylib.EndTextureMode();
        // Every pixel is replaced, so blending would only cost.
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, targetW, -targetH), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    bool Prepare(int w, int h)
    {
        var (tw, th) = SizeFor(w, h, Scale);
        if (target.Id != 0 && tw == targetW && th == targetH) return true;
        if (failed) return false;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(tw, th);
        if (!Raylib.IsRenderTextureValid(target))
        {
            target = default;
            failed = true;
            World.Current?.Log.Error("the scene's texture could not be made; drawing it at the window's size");
            return false;
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        targetW = tw; targetH = th;
        return true;
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
