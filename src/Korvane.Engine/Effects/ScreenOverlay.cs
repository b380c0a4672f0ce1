namespace Korvane.Engine;

/// <summary>
/// Full-screen layers drawn over the 3D view: the scope (while a <see cref="ScopeVignette"/> is
/// active, or ScopeVisible is set), a red damage tint (DamageAlpha, driven by the game) and a
/// black fade (FadeAlpha). The fade lies over the interface as well; the scope and the tint
/// lie under it. One per world: <see cref="Of"/>.
/// </summary>
public sealed class ScreenOverlay
{
    public bool ScopeVisible;
    /// <summary>0..1; the game raises it on a hit and lets it fall.</summary>
    public float DamageAlpha;
    public Color DamageColor = new(0.75f, 0.03f, 0.02f);
    /// <summary>A colour wash over the view (the kill cam's tint); its alpha is its strength, clear by default.</summary>
    public Color TintColor = Color.Clear;
    /// <summary>0 clear, 1 black.</summary>
    public float FadeAlpha;
    public Color FadeColor = Color.Black;

    /// <summary>The scope component that is showing, if any.</summary>
    public ScopeVignette? Scope { get; internal set; }

    public static ScreenOverlay Of(World world) => world.GetOrAddService(static () => new ScreenOverlay());

    /// <summary>The scope's look when one is shown (the component's, or the defaults).</summary>
    public ScopeVignette? ActiveScope(out bool visible)
    {
        visible = ScopeVisible || Scope != null;
        return Scope;
    }
}

public enum ScopeStyle
{
    /// <summary>A rifle scope: black outside the lens, a cross reticle with range marks.</summary>
    Scope,
    /// <summary>A reflex sight: the scene stays in view inside a thin tube, with a ring and a centre dot.</summary>
    Sight,
}

/// <summary>
/// A zoomed sight picture: while its object is active the renderer draws it under the
/// interface. Style Scope (the sniper's) is black outside a circle of Radius (a fraction of the
/// screen height) with a thin cross reticle and range marks below the centre; style Sight (the
/// automatic guns') keeps the view, darkens the edges and marks the centre with a ring and a
/// dot. The gun shows and hides it by activating this object and sets OnTarget while the
/// centre is over an enemy, which turns the sight's mark to OnTargetColor.
/// </summary>
public sealed class ScopeVignette : Component
{
    public ScopeStyle Style = ScopeStyle.Scope;
    public Color OnTargetColor = new(0.95f, 0.15f, 0.1f);
    [Transient] public bool OnTarget;
    /// <summary>Radius of the clear circle as a fraction of the screen height.</summary>
    public float Radius = 0.46f;
    public Color ReticleColor = new(0.05f, 0.05f, 0.05f, 0.95f);
    /// <summary>Range marks on the lower vertical line (and on the horizontal ones).</summary>
    public int RangeMarks = 4;
    /// <summary>Spacing of the marks as a fraction of Radius.</summary>
    public float MarkSpacing = 0.12f;
    /// <summary>Line thickness in reference pixels (800 high).</summary>
    public float LineWidth = 1.5f;

    protected internal override void OnEnable() => ScreenOverlay.Of(World).Scope = this;
    protected internal override void OnDisable()
    {
        var o = ScreenOverlay.Of(World);
        if (o.Scope == this) o.Scope = null;
    }
}
