namespace Strata.Platform;

/// <summary>
/// Turns the mouse and touches of <see cref="InputState"/> into pointer events on UI widgets,
/// once per frame before the components update. Each pointer (the mouse −1, each finger its
/// id) is tracked on its own, so two fingers can hold two buttons. Events go to the top-most
/// widget under the pointer and up its parents to the first object that handles them. While
/// the cursor is locked the mouse only finishes a press it had already started.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    /// <summary>Pixels a pointer must travel before a press counts as a drag (ends a click on another object).</summary>
    public float DragThreshold { get; set; } = 10f;

    readonly Engine engine;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> drawOrder = new();
    readonly Dictionary<int, PointerTrack> pointers = new();
    readonly List<RaycastResult> hits = new();
    readonly List<Graphic> graphics = new();
    readonly List<SceneObject> hoverChain = new(), newHoverChain = new();
    readonly List<int> ended = new();

    EventSystem(Engine engine) => this.engine = engine;

    /// <summary>The event system of an engine, made and registered on first use.</summary>
    public static EventSystem For(Engine engine)
    {
        var system = engine.GetSystem<EventSystem>();
        if (system != null) return system;
        system = new EventSystem(engine);
        engine.AddSystem(system);
        return system;
    }

    /// <summary>The running engine's event system.</summary>
    public static EventSystem Current => For(Engine.Current);

    /// <summary>The object with the keyboard focus (a text field being edited), or null.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>A text field has the keyboard focus, so keys are typing, not game controls.</summary>
    public bool IsEditingText => Selected is { IsDestroyed: false } s && s.GetComponent<InputField>() is { IsFocused: true };

    /// <summary>Whether any pointer currently has a press on a widget.</summary>
    public bool IsPointerPressingWidget(int pointerId) =>
        pointers.TryGetValue(pointerId, out var p) && p.Data.IsPressed && p.Data.PointerPress != null;

    // ---- canvases

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        // Creation order, so a canvas switched off and on again keeps its place among equals.
        canvas.RegistrationOrder = canvas.SceneObject.CreationOrder;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
    }

    /// <summary>Active root canvases, back to front (a canvas inside another is drawn as part of it).</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder()
    {
        // Rebuilt on every call: sort orders and parents may change at any time, and there are only a few canvases.
        drawOrder.Clear();
        foreach (var c in canvases)
            if (!c.IsDestroyed && c.IsRoot) drawOrder.Add(c);
        drawOrder.Sort(ByDrawOrder);
        return drawOrder;
    }

    // One comparer for every sort: a sort given a lambda wraps it anew each call, and this runs every frame.
    static readonly Comparer<Canvas> ByDrawOrder = Comparer<Canvas>.Create(static (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder));

    public void LayoutCanvases(int width, int height)
    {
        var order = CanvasesInDrawOrder();
        for (int i = 0; i < order.Count; i++) order[i].ApplyLayout(width, height);
    }

    // ---- raycasts

    /// <summary>Every pointer-catching widget under the point, top-most first.</summary>
    public void RaycastAll(Vec2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var order = CanvasesInDrawOrder();
        for (int i = order.Count - 1; i >= 0; i--) RaycastCanvas(order[i], screenPoint, results, graphics);
    }

    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => RaycastAll(eventData.Position, results);

    /// <summary>Appends the canvas's widgets under the point, top-most first.</summary>
    internal static void RaycastCanvas(Canvas canvas, Vec2 screenPoint, List<RaycastResult> results, List<Graphic> scratch)
    {
        UiTree.CollectGraphics(canvas, scratch);
        for (int i = scratch.Count - 1; i >= 0; i--)
        {
            var g = scratch[i];
            if (g.RaycastTarget && g.HitTest(screenPoint)) results.Add(new RaycastResult(g, i, canvas.SortOrder));
        }
        scratch.Clear();
    }

    SceneObject? TopObjectAt(Vec2 p, out RaycastResult? top)
    {
        RaycastAll(p, hits);
        top = hits.Count > 0 ? hits[0] : null;
        return top?.SceneObject;
    }

    // ---- focus

    /// <summary>Moves the keyboard focus; the old object is told first.</summary>
    public void SetSelected(SceneObject? target)
    {
        if (Selected == target) return;
        var old = Selected;
        Selected = target;
        if (old is { IsDestroyed: false }) UiDispatch.Execute<IDeselectHandler>(old, h => h.OnDeselect());
        if (target != null) UiDispatch.Execute<ISelectHandler>(target, h => h.OnSelect());
    }

    // ---- the frame

    public void BeforeUpdate()
    {
        var (w, h) = Canvas.RenderSize(engine);
        LayoutCanvases(w, h);
        if (Selected is { IsDestroyed: true }) Selected = null;
        ProcessMouse(engine.Input);
        ProcessTouches(engine.Input);
    }

    public void AfterLateUpdate() { }

    void ProcessMouse(InputState input)
    {
        const int id = PointerEventData.MousePointerId;
        bool pressed = pointers.TryGetValue(id, out var track) && track.Data.IsPressed;
        if (!input.MousePresent || input.CursorLocked)
        {
            // A locked cursor sits still in the middle of the window: it may end a press, never start one.
            UpdateHover(null, input.MousePosition);
            if (pressed && !input.GetMouseButton(0)) Release(id, track!.Data.Position, allowClick: false);
            return;
        }
        Vec2 pos = input.MousePosition;
        Move(id, pos);
        if (input.GetMouseButtonDown(0)) Press(id, pos);
        pressed = pointers.TryGetValue(id, out track) && track.Data.IsPressed;
        if (pressed && (input.GetMouseButtonUp(0) || !input.GetMouseButton(0))) Release(id, pos, allowClick: true);
        if (input.MouseWheel != 0f) Scroll(id, pos, input.MouseWheel);
    }

    void ProcessTouches(InputState input)
    {
        foreach (var t in input.Touches)
        {
            switch (t.phase)
            {
                case TouchPhase.Began: Press(t.fingerId, t.position); break;
                case TouchPhase.Moved or TouchPhase.Stationary: Move(t.fingerId, t.position); break;
                case TouchPhase.Ended: Release(t.fingerId, t.position, allowClick: true); break;
                case TouchPhase.Canceled: Release(t.fingerId, t.position, allowClick: false); break;
            }
        }
        // A finger that vanished without an end phase lets go without a click.
        ended.Clear();
        foreach (var (pid, track) in pointers)
            if (pid >= 0 && track.Data.IsPressed && !HasTouch(input, pid)) ended.Add(pid);
        foreach (int pid in ended) Release(pid, pointers[pid].Data.Position, allowClick: false);
    }

    static bool HasTouch(InputState input, int fingerId)
    {
        foreach (var t in input.Touches) if (t.fingerId == fingerId) return true;
        return false;
    }

    PointerTrack Track(int pointerId)
    {
        if (!pointers.TryGetValue(pointerId, out var t))
        {
            t = new PointerTrack(new PointerEventData(this) { PointerId = pointerId });
            pointers[pointerId] = t;
        }
        return t;
    }

    // ---- pointer primitives (also used for synthetic input)

    /// <summary>A pointer goes down at a screen point.</summary>
    public void Press(int pointerId, Vec2 position)
    {
        var t = Track(pointerId);
        if (t.Data.IsPressed) Release(pointerId, t.Data.Position, allowClick: false);
        var d = t.Data;
        d.Position = position;
        d.PressPosition = position;
        d.Delta = Vec2.zero;
        var hit = TopObjectAt(position, out var top);
        d.PointerCurrentRaycast = top;

        SetSelected(UiDispatch.FindHandler<ISelectHandler>(hit));

        var downTarget = UiDispatch.FindHandler<IPointerDownHandler>(hit);
        t.ClickTarget = UiDispatch.FindHandler<IPointerClickHandler>(hit);
        t.DragTarget = UiDispatch.FindHandler<IDragHandler>(hit);
        t.EligibleForClick = true;
        d.IsPressed = true;
        d.IsDragging = false;
        d.PointerPress = downTarget ?? t.ClickTarget;
        if (downTarget != null) UiDispatch.Execute<IPointerDownHandler>(downTarget, h => h.OnPointerDown(d));
    }

    /// <summary>A pointer moves; a pressed pointer drags what it pressed.</summary>
    public void Move(int pointerId, Vec2 position)
    {
        var t = Track(pointerId);
        var d = t.Data;
        Vec2 delta = position - d.Position;
        d.Delta = delta;
        d.Position = position;
        if (pointerId == PointerEventData.MousePointerId) UpdateHover(TopObjectAt(position, out var top), position, top);
        if (!d.IsPressed || delta == Vec2.zero) return;
        if (!d.IsDragging && (position - d.PressPosition).magnitude >= DragThreshold)
        {
            d.IsDragging = true;
            if (t.DragTarget != null && t.DragTarget != t.ClickTarget) t.EligibleForClick = false;
        }
        if (t.DragTarget != null) UiDispatch.Execute<IDragHandler>(t.DragTarget, h => h.OnDrag(d));
    }

    /// <summary>A pointer goes up: pointer up to what it pressed, and a click when it is still over that widget.</summary>
    public void Release(int pointerId, Vec2 position, bool allowClick = true)
    {
        var t = Track(pointerId);
        var d = t.Data;
        if (!d.IsPressed) return;
        if (position != d.Position) Move(pointerId, position);
        d.IsPressed = false;
        var press = d.PointerPress;
        var hit = TopObjectAt(position, out var top);
        d.PointerCurrentRaycast = top;
        if (press != null) UiDispatch.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(d));
        if (allowClick && t.EligibleForClick && t.ClickTarget != null && UiDispatch.FindHandler<IPointerClickHandler>(hit) == t.ClickTarget)
            UiDispatch.Execute<IPointerClickHandler>(t.ClickTarget, h => h.OnPointerClick(d));
        if (d.IsDragging && t.DragTarget != null) UiDispatch.Execute<IEndDragHandler>(t.DragTarget, h => h.OnEndDrag(d));
        d.IsDragging = false;
        d.PointerPress = null;
        t.ClickTarget = t.DragTarget = null;
    }

    /// <summary>Wheel notches over the widget under a point.</summary>
    public void Scroll(int pointerId, Vec2 position, float notches)
    {
        var d = Track(pointerId).Data;
        var target = UiDispatch.FindHandler<IScrollHandler>(TopObjectAt(position, out _));
        d.ScrollDelta = notches;
        if (target != null) UiDispatch.Execute<IScrollHandler>(target, h => h.OnScroll(d));
        d.ScrollDelta = 0f;
    }

    // Keyboard shortcuts for on-screen controls use these. Give them a pointer id of their own
    // (for example −2 for a key), so they never end a press of the mouse or a finger.

    /// <summary>Clicks an object as a press and release on it would.</summary>
    public void Click(SceneObject target, int pointerId)
    {
        PointerDownOn(target, pointerId);
        PointerUpOn(target, pointerId);
        UiDispatch.Execute<IPointerClickHandler>(target, h => h.OnPointerClick(SyntheticEvent(target, pointerId)));
    }

    /// <summary>Sends pointer down to an object's handlers, wherever the pointer is (a key held for a button).</summary>
    public void PointerDownOn(SceneObject target, int pointerId) =>
        UiDispatch.Execute<IPointerDownHandler>(target, h => h.OnPointerDown(SyntheticEvent(target, pointerId)));

    public void PointerUpOn(SceneObject target, int pointerId) =>
        UiDispatch.Execute<IPointerUpHandler>(target, h => h.OnPointerUp(SyntheticEvent(target, pointerId)));

    PointerEventData SyntheticEvent(SceneObject target, int pointerId)
    {
        var d = new PointerEventData(this) { PointerId = pointerId, PointerPress = target };
        if (target.GetComponent<RectTransform>() is { } rect) d.Position = d.PressPosition = rect.ScreenRect.Center;
        return d;
    }

    /// <summary>Sends enter and exit to the objects under the mouse that start or stop being under it.</summary>
    void UpdateHover(SceneObject? hit, Vec2 position, RaycastResult? top = null)
    {
        newHoverChain.Clear();
        for (var o = hit?.Transform; o != null; o = o.Parent) newHoverChain.Add(o.SceneObject);
        if (SameChain()) return;
        ChangeHover(position, top);
    }

    // Apart from the check above, so the handlers' closure is made only when the hover changes.
    void ChangeHover(Vec2 position, RaycastResult? top)
    {
        var d = Track(PointerEventData.MousePointerId).Data;
        d.Position = position;
        d.PointerCurrentRaycast = top;
        foreach (var o in hoverChain)
            if (!newHoverChain.Contains(o)) UiDispatch.Execute<IPointerExitHandler>(o, h => h.OnPointerExit(d));
        foreach (var o in newHoverChain)
            if (!hoverChain.Contains(o)) UiDispatch.Execute<IPointerEnterHandler>(o, h => h.OnPointerEnter(d));
        hoverChain.Clear();
        hoverChain.AddRange(newHoverChain);
    }

    bool SameChain()
    {
        if (hoverChain.Count != newHoverChain.Count) return false;
        for (int i = 0; i < hoverChain.Count; i++) if (hoverChain[i] != newHoverChain[i]) return false;
        return true;
    }

    sealed class PointerTrack(PointerEventData data)
    {
        public PointerEventData Data { get; } = data;
        public SceneObject? ClickTarget, DragTarget;
        public bool EligibleForClick;
    }
}
