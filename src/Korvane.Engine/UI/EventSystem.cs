using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// Routes touches to the interface, right after input is sampled and before any component
/// runs. A finger that comes down goes to the topmost raycast target under it; the nearest
/// object from there up that handles pointer events gets down, drag (wherever the finger goes)
/// and up; a release over the same object is a click. Pressing a control selects it, pressing
/// anything else clears the selection. Finger 0 is the desktop mouse; the look's synthetic
/// fingers never reach the interface.
/// </summary>
public sealed class EventSystem
{
    readonly World world;
    readonly List<UiNode> nodes = new();
    readonly Dictionary<int, Press> presses = new();
    readonly HashSet<int> overUi = new();
    readonly List<int> scratch = new();
    readonly List<Selectable> hovered = new();

    sealed class Press
    {
        public GameObject? Target;
        public bool StartedOnUi;
        public Vector2 PressPosition;
        public UiRect Rect;
    }

    EventSystem(World world) { this.world = world; }

    public static EventSystem Of(World world)
    {
        var s = world.GetService<EventSystem>();
        if (s != null) return s;
        s = new EventSystem(world);
        world.SetService(s);
        world.GetOrAddSystem<InputService>().Sampled += s.Process;
        return s;
    }

    /// <summary>The event system of the world whose code is running.</summary>
    public static EventSystem? Current => World.Current is { } w ? Of(w) : null;

    /// <summary>The control pressed last (a button or slider), or null.</summary>
    public GameObject? SelectedObject { get; private set; }

    public void SetSelectedGameObject(GameObject? go) => SelectedObject = go;

    /// <summary>The finger is over an element that takes touches this frame.</summary>
    public bool IsPointerOverUI(int fingerId = DesktopPointer.MouseFinger) => overUi.Contains(fingerId);

    /// <summary>The finger came down on the interface: look and aim must ignore its drag.</summary>
    public bool PressStartedOnUI(int fingerId) => presses.TryGetValue(fingerId, out var p) && p.StartedOnUi;

    /// <summary>True when any finger down this frame is over the interface or began on it.</summary>
    public bool AnyTouchOnUI()
    {
        foreach (var p in presses.Values) if (p.StartedOnUi) return true;
        return overUi.Count > 0;
    }

    /// <summary>The element a touch at <paramref name="screenPoint"/> would hit now, or null.</summary>
    public UiElement? Raycast(Vector2 screenPoint)
    {
        var s = Screen.Of(world);
        UiLayout.Build(world, s.Width, s.Height, nodes);
        return Hit(screenPoint)?.Element;
    }

    UiNode? Hit(Vector2 p)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.Element.RaycastTarget || !n.BlocksRaycasts || !n.Element.IsActiveAndEnabled) continue;
            if (n.Rect.Contains(p)) return n;
        }
        return null;
    }

    static GameObject? HandlerObject(UiElement e)
    {
        for (var t = e.Transform; t != null; t = t.Parent)
        {
            // Indexed: a foreach over the read-only view boxes its enumerator, and hover asks every frame.
            var cs = t.GameObject.Components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IDragHandler) return t.GameObject;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    void Process(World w)
    {
        var input = w.GetOrAddSystem<InputService>();
        overUi.Clear();
        if (!NeedsLayout(input))
        {
            // No finger or mouse can meet the interface this frame: nothing to place or hit.
            nodes.Clear();
            ClearHover();
            ReleaseVanished(input);
            return;
        }
        var screen = Screen.Of(w);
        UiLayout.Build(w, screen.Width, screen.Height, nodes);

        UpdateHover(input);

        // By index: a foreach over the read-only list would box its enumerator every frame.
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.FingerId >= InputService.SyntheticFingerBase) continue;
            var hit = Hit(touch.Position);
            if (hit != null) overUi.Add(touch.FingerId);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Begin(touch, hit);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Hold(touch, hit);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    End(touch, hit);
                    break;
            }
        }
        ReleaseVanished(input);
    }

    static bool NeedsLayout(InputService input)
    {
        if (input.MousePresent && !input.PointerCaptured) return true;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId < InputService.SyntheticFingerBase) return true;
        return false;
    }

    // Fingers that vanished without an end (source replaced): let go of their controls.
    void ReleaseVanished(InputService input)
    {
        if (presses.Count == 0) return;
        scratch.Clear();
        foreach (var id in presses.Keys) if (!input.TryGetFinger(id, out _)) scratch.Add(id);
        foreach (var id in scratch) Release(id, presses[id], default, click: false);
    }

    void ClearHover()
    {
        foreach (var s in hovered) s.IsHovered = false;
        hovered.Clear();
    }

    void UpdateHover(InputService input)
    {
        UiElement? over = null;
        if (input.MousePresent && !input.PointerCaptured)
        {
            var hit = Hit(input.MousePosition);
            if (hit != null) over = hit.Value.Element;
        }
        var overObj = over != null ? HandlerObject(over) : null;
        ClearHover();
        foreach (var n in nodes)
            if (n.Element is Selectable s)
            {
                s.IsHovered = overObj != null && s.GameObject == overObj;
                if (s.IsHovered) hovered.Add(s);
            }
    }

    PointerEvent Event(in Touch t, Press p) => new(t.FingerId, t.Position, t.DeltaPosition, p.PressPosition, p.Rect);

    void Begin(in Touch t, UiNode? hit)
    {
        if (presses.TryGetValue(t.FingerId, out var old)) Release(t.FingerId, old, t, click: false);
        var press = new Press { StartedOnUi = hit != null, PressPosition = t.Position };
        presses[t.FingerId] = press;
        var target = hit != null ? HandlerObject(hit.Value.Element) : null;
        press.Target = target;
        if (target == null)
        {
            // Pressing nothing (or a plain picture) clears the selection.
            SelectedObject = null;
            return;
        }
        var sel = target.GetComponent<Selectable>();
        SelectedObject = sel != null && sel.IsInteractable() ? target : null;
        press.Rect = RectFor(target, hit!.Value.Rect);
        Dispatch<IPointerDownHandler>(target, Event(t, press), enabledOnly: true, static (h, e) => h.OnPointerDown(e));
    }

    UiRect RectFor(GameObject target, UiRect fallback)
    {
        foreach (var n in nodes) if (n.Element.GameObject == target) return n.Rect;
        return fallback;
    }

    void Hold(in Touch t, UiNode? hit)
    {
        if (!presses.TryGetValue(t.FingerId, out var press) || press.Target is not { } target) return;
        if (!target.ActiveInHierarchy) { Release(t.FingerId, press, t, click: false); return; }
        press.Rect = RectFor(target, press.Rect);
        bool over = hit != null && HandlerObject(hit.Value.Element) == target;
        var cs = target.Components;
        for (int i = 0; i < cs.Count; i++) if (cs[i] is Selectable s && s.IsPressed) s.IsPressedOver = over;
        if (t.Phase != TouchPhase.Moved) return;
        Dispatch<IDragHandler>(target, Event(t, press), enabledOnly: true, static (h, e) => h.OnDrag(e));
    }

    void End(in Touch t, UiNode? hit)
    {
        if (!presses.TryGetValue(t.FingerId, out var press)) return;
        bool click = t.Phase == TouchPhase.Ended && press.Target != null && hit != null
                     && HandlerObject(hit.Value.Element) == press.Target;
        Release(t.FingerId, press, t, click);
    }

    void Release(int id, Press press, in Touch t, bool click)
    {
        presses.Remove(id);
        if (press.Target is not { } target) return;
        var e = Event(t, press);
        Dispatch<IPointerUpHandler>(target, e, enabledOnly: false, static (h, e) => h.OnPointerUp(e));
        if (!click || !target.ActiveInHierarchy) return;
        Dispatch<IPointerClickHandler>(target, e, enabledOnly: true, static (h, e) => h.OnPointerClick(e));
    }

    // Handlers may add or remove components, so each dispatch walks a copy; the copies are kept
    // per nesting depth (a handler may raise another event) so a held finger allocates nothing.
    readonly List<List<Component>> dispatchCopies = new();
    int dispatchDepth;

    void Dispatch<THandler>(GameObject target, PointerEvent e, bool enabledOnly, Action<THandler, PointerEvent> call) where THandler : class
    {
        if (dispatchDepth == dispatchCopies.Count) dispatchCopies.Add(new List<Component>());
        var copy = dispatchCopies[dispatchDepth++];
        try
        {
            copy.Clear();
            var cs = target.Components;
            for (int i = 0; i < cs.Count; i++) copy.Add(cs[i]);
            for (int i = 0; i < copy.Count; i++)
            {
                var c = copy[i];
                if (c is not THandler h || (enabledOnly && !c.IsActiveAndEnabled)) continue;
                try { call(h, e); }
                catch (Exception ex) { world.Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' threw in a pointer event: {ex}"); }
            }
        }
        finally { copy.Clear(); dispatchDepth--; }
    }
}
