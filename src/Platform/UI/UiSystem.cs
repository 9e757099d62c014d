using System.Numerics;
using Platform.Engine;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// The UI of one host: the canvases, their layout pass (rectangles, inherited alpha and locks, clipping, drawing
/// order), the pointer and keyboard events, focus and navigation, and the back control. It runs in the input phase
/// of the frame, so the handlers of this frame's clicks run before the components' Update.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    /// <summary>Reference pixels a press must move before it becomes a drag.</summary>
    public const float DragThreshold = 12f;
    private const float RepeatDelay = 0.4f, RepeatInterval = 0.1f;

    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<List<RectTransform>> _childLists = new();
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly List<int> _seenPointers = new();
    private readonly List<int> _gonePointers = new();
    private readonly List<BackHandler> _backHandlers = new();
    private readonly List<Selectable> _navigable = new();
    private readonly float[] _keyHeldFor = new float[8];
    private readonly bool[] _keyWasHeld = new bool[8];
    private int _registrations;
    private bool _canvasesDirty;

    private sealed class PointerState
    {
        public readonly PointerEventData data = new();
        public readonly List<Component> entered = new();
        public readonly List<Component> chain = new();
        public bool down, seen;
        public Vector2 screen, pressScreen;
        public RectTransform? hit;
        public Component? press, click, drag;
    }

    private UiSystem(GameHost host) => _host = host;

    /// <summary>The UI of <paramref name="host"/>, created and added to its frame on first use.</summary>
    public static UiSystem For(GameHost host)
    {
        var ui = host.GetService<UiSystem>();
        if (ui != null) return ui;
        ui = new UiSystem(host);
        host.SetService(ui);
        host.AddSystem(ui);
        return ui;
    }

    internal static ITextMeasurer MeasurerOf(Component c) => c.gameObject.host.GetService<UiSystem>()?.textMeasurer ?? ApproximateTextMeasurer.Instance;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>
    /// Where pointers and keys come from: unless set, the host's game input once it has one (the UI never creates it,
    /// so whoever installs the input chooses its source).
    /// </summary>
    public IUiInput? input
    {
        get
        {
            if (_input == null && _host.GetService<InputState>() is { } state) _input = new InputStateUiInput(state);
            return _input;
        }
        set => _input = value;
    }

    private IUiInput? _input;
    public ITextMeasurer textMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The control with the keyboard focus.</summary>
    public Selectable? selected { get; internal set; }
    /// <summary>Whether the focus should be seen: after keyboard use, until the next pointer press.</summary>
    public bool showFocus { get; private set; }

    /// <summary>Raised by Escape when no <see cref="BackHandler"/> is active.</summary>
    public event Action? backPressed;

    /// <summary>The active root canvases in drawing order (lowest <see cref="Canvas.sortingOrder"/> first).</summary>
    public IReadOnlyList<Canvas> canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    public void SetSelected(Selectable? s, bool showFocus = true)
    {
        selected = s;
        this.showFocus = showFocus && s != null;
        if (s != null && showFocus) s.GetComponentInParent<ScrollRect>()?.Reveal(s.rectTransform);
    }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registrationOrder = _registrations++;
        _canvases.Add(c);
        _canvasesDirty = true;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void PushBack(BackHandler h)
    {
        _backHandlers.Remove(h);
        _backHandlers.Add(h);
    }

    internal void RemoveBack(BackHandler h) => _backHandlers.Remove(h);

    private void SortCanvases()
    {
        if (!_canvasesDirty && IsSorted()) return;
        _canvases.Sort((a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registrationOrder.CompareTo(b.registrationOrder));
        _canvasesDirty = false;
    }

    private bool IsSorted()
    {
        for (int i = 1; i < _canvases.Count; i++)
            if (_canvases[i - 1].sortingOrder > _canvases[i].sortingOrder) return false;
        return true;
    }

    public void Run(GameHost host)
    {
        UpdateLayout();
        if (input is { } source)
        {
            ProcessPointers(source);
            ProcessKeys(source, host.Time.unscaledDeltaTime);
        }
        float dt = host.Time.unscaledDeltaTime;
        foreach (var c in _canvases)
            foreach (var s in c.selectables) s.UpdateLook(dt);
    }

    // Layout -------------------------------------------------------------------------------------

    /// <summary>
    /// Lays out every canvas now: rectangles, inherited alpha and locks, clipping and drawing order. A canvas whose
    /// window size is the same and under which nothing changed since its last pass keeps that pass's results.
    /// </summary>
    public void UpdateLayout()
    {
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            if (!canvas.isActiveAndEnabled || !canvas.isRoot) continue;
            bool resized = canvas.UpdateScale(_host.Screen.width, _host.Screen.height);
            if (!resized && canvas.laidOutAt == SceneChanges.count && PlaceMoved(canvas)) continue;
            ForgetMoved(canvas);
            // Counted before the pass: what the pass itself moves (a group fitting its content) gets one more pass.
            canvas.laidOutAt = SceneChanges.count;
            canvas.drawList.Clear();
            canvas.selectables.Clear();
            var root = canvas.rectTransform;
            var size = new Vector2(canvas.pixelWidth, canvas.pixelHeight) / canvas.scaleFactor;
            root.RefreshComponents();
            root.localSize = size;
            root.worldOrigin = Vector2.Zero;
            root.worldScale = Vector2.One;
            root.anchorMin = Vector2.Zero;
            root.anchorMax = Vector2.Zero;
            root.sizeDelta = size;
            root.pivot = Vector2.Zero;
            root.anchoredPosition = Vector2.Zero;
            var all = new UiRect(0, 0, size.X, size.Y);
            Inherit(root, canvas, 1f, true, true, all);
            VisitChildren(root, canvas, 0, ChildClip(root, all));
        }
    }

    /// <summary>
    /// Places again the rectangles that only moved since the canvas's last pass, each with what it holds; false when
    /// one sits in a layout group (which places its children itself), so the whole canvas must be laid out.
    /// </summary>
    private bool PlaceMoved(Canvas canvas)
    {
        var moved = canvas.moved;
        // By index: placing a rectangle can move what it holds, which joins the list.
        for (int i = 0; i < moved.Count; i++)
        {
            var node = moved[i];
            node.movedIn = null;
            if (node.IsDestroyed || !node.gameObject.activeSelf) continue;
            if (node.parentRect is not { } parent || parent.layoutGroup is { enabled: true }) return false;
            Place(node, parent, canvas, 0);
        }
        moved.Clear();
        return true;
    }

    private static void ForgetMoved(Canvas canvas)
    {
        foreach (var node in canvas.moved) node.movedIn = null;
        canvas.moved.Clear();
    }

    /// <summary>A subtree's rectangles and clipping from its parent's last results: nothing else under it changed.</summary>
    private void Place(RectTransform node, RectTransform parent, Canvas canvas, int depth)
    {
        var children = ActiveChildren(node, depth);
        node.Resolve(parent.worldOrigin, parent.worldScale, parent.localSize);
        KeepClearOfReservations(node, canvas);
        if (node.layoutGroup is { enabled: true } layout) layout.Arrange(node, children);
        var childClip = ChildClip(node, node.clip);
        for (int i = 0; i < children.Count; i++)
        {
            children[i].clip = childClip;
            Place(children[i], node, canvas, depth + 1);
        }
    }

    private void Visit(RectTransform node, RectTransform parent, Canvas canvas, int depth, UiRect clip)
    {
        node.RefreshComponents();
        var children = ActiveChildren(node, depth);
        var layout = node.layoutGroup is { enabled: true } lg ? lg : null;
        layout?.FitContent(node, children);
        node.Resolve(parent.worldOrigin, parent.worldScale, parent.localSize);
        KeepClearOfReservations(node, canvas);
        Inherit(node, canvas, parent.inheritedAlpha, parent.inheritedInteractable, parent.inheritedRaycasts, clip);
        layout?.Arrange(node, children);
        var childClip = ChildClip(node, clip);
        for (int i = 0; i < children.Count; i++) Visit(children[i], node, canvas, depth + 1, childClip);
    }

    private void KeepClearOfReservations(RectTransform node, Canvas canvas)
    {
        if (node.safeArea == null && node.modalWindow == null) return;
        var reserved = ScreenReservations.Of(_host);
        if (reserved.topInset <= 0 && reserved.cornerBox == null) return;
        var canvasSize = canvas.rectTransform.localSize;
        if (node.safeArea is { enabled: true } sa) sa.Apply(reserved, canvasSize);
        if (node.modalWindow is { enabled: true } mw) mw.Apply(reserved, canvasSize);
    }

    private void VisitChildren(RectTransform root, Canvas canvas, int depth, UiRect clip)
    {
        var children = ActiveChildren(root, depth);
        if (root.layoutGroup is { enabled: true } lg) lg.Arrange(root, children);
        for (int i = 0; i < children.Count; i++) Visit(children[i], root, canvas, depth + 1, clip);
    }

    private static UiRect ChildClip(RectTransform node, UiRect clip) => node.mask is { enabled: true } ? clip.Intersect(node.worldRect) : clip;

    private List<RectTransform> ActiveChildren(RectTransform node, int depth)
    {
        while (_childLists.Count <= depth) _childLists.Add(new List<RectTransform>());
        var list = _childLists[depth];
        list.Clear();
        var t = node.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var go = t.GetChild(i).gameObject;
            if (!go.activeSelf) continue;
            if (RectTransform.Of(go) is { } rt) list.Add(rt);
        }
        return list;
    }

    private static void Inherit(RectTransform node, Canvas canvas, float alpha, bool interactable, bool raycasts, UiRect clip)
    {
        node.canvas = canvas;
        node.clip = clip;
        if (node.group is { enabled: true } g)
        {
            alpha *= g.alpha;
            interactable &= g.interactable;
            raycasts &= g.blocksRaycasts;
        }
        // A control that cannot be used shows it on everything it holds.
        if (node.selectable is { enabled: true } s && !(s.interactable && interactable)) alpha *= 0.6f;
        node.inheritedAlpha = alpha;
        node.inheritedInteractable = interactable;
        node.inheritedRaycasts = raycasts;
        if (node.graphic is { enabled: true } graphic) canvas.drawList.Add(graphic);
        if (node.selectable is { enabled: true } sel) canvas.selectables.Add(sel);
    }

    /// <summary>Moves the cached rectangles of a subtree (a scrolled content) without a new layout pass.</summary>
    internal void OffsetChildren(RectTransform node, Vector2 delta)
    {
        var t = node.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (RectTransform.Of(t.GetChild(i).gameObject) is not { } rt) continue;
            rt.worldOrigin += delta;
            OffsetChildren(rt, delta);
        }
    }

    // Hit testing --------------------------------------------------------------------------------

    /// <summary>Converts window pixels (origin top-left) into the canvas space of <paramref name="canvas"/>.</summary>
    public static Vector2 ScreenToCanvas(Canvas canvas, Vector2 screen) =>
        new(screen.X / canvas.scaleFactor, (canvas.pixelHeight - screen.Y) / canvas.scaleFactor);

    public static Vector2 CanvasToScreen(Canvas canvas, Vector2 p) =>
        new(p.X * canvas.scaleFactor, canvas.pixelHeight - p.Y * canvas.scaleFactor);

    /// <summary>The topmost graphic under a window point that takes pointer hits, or none.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (int ci = _canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = _canvases[ci];
            if (!canvas.isActiveAndEnabled || !canvas.isRoot) continue;
            var p = ScreenToCanvas(canvas, screen);
            var list = canvas.drawList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var g = list[i];
                if (!g.raycastTarget || g.IsDestroyed) continue;
                var rt = g.rectTransform;
                if (rt.inheritedRaycasts && rt.clip.Contains(p) && rt.worldRect.Contains(p)) return g;
            }
        }
        return null;
    }

    /// <summary>Whether the pointer is over a UI graphic that takes hits (so a tap there is not meant for the 3D view).</summary>
    public bool IsPointerOverUi(int pointerId = 0) => _pointers.TryGetValue(pointerId, out var st) && st.seen && st.hit != null;

    private static Component? FindHandler<T>(RectTransform? start) where T : class
    {
        for (var t = start?.transform; t != null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].isActiveAndEnabled) return list[i];
            if (t.gameObject.GetComponent<Canvas>() is { } c && c.isRoot) break;
        }
        return null;
    }

    // Pointers -----------------------------------------------------------------------------------

    private void ProcessPointers(IUiInput source)
    {
        _seenPointers.Clear();
        for (int i = 0; i < source.pointerCount; i++)
        {
            var p = source.GetPointer(i);
            _seenPointers.Add(p.id);
            if (!_pointers.TryGetValue(p.id, out var st)) _pointers[p.id] = st = new PointerState { screen = p.position };
            st.seen = true;
            Process(st, p.id, p.position, p.isDown);
        }
        _gonePointers.Clear();
        foreach (var (id, st) in _pointers)
            if (!_seenPointers.Contains(id)) _gonePointers.Add(id);
        foreach (var id in _gonePointers)
        {
            var st = _pointers[id];
            st.seen = false;
            if (st.down) Release(st, null);
            st.hit = null;
            UpdateHover(st);
            _pointers.Remove(id);
        }

        var wheel = source.scrollDelta;
        if (wheel != Vector2.Zero && _pointers.TryGetValue(0, out var mouse) && FindHandler<IScrollHandler>(mouse.hit) is IScrollHandler sh)
            sh.OnScroll(wheel);
    }

    private void Process(PointerState st, int id, Vector2 screen, bool isDown)
    {
        var screenDelta = screen - st.screen;
        st.screen = screen;
        st.data.pointerId = id;
        st.hit = Raycast(screen)?.rectTransform;
        UpdateHover(st);

        if (isDown && !st.down)
        {
            st.down = true;
            st.pressScreen = screen;
            st.data.dragging = false;
            st.press = FindHandler<IPointerDownHandler>(st.hit);
            st.click = FindHandler<IPointerClickHandler>(st.hit);
            st.drag = FindHandler<IDragHandler>(st.hit);
            if (st.hit == null || FindHandler<Selectable>(st.hit) == null) showFocus = false;
            Prepare(st, st.press ?? st.click, Vector2.Zero);
            st.data.pressPosition = st.data.position;
            st.data.pointerPress = (st.press ?? st.click)?.gameObject;
            if (st.press is IPointerDownHandler down) down.OnPointerDown(st.data);
        }
        else if (isDown && st.down)
        {
            if (!st.data.dragging && st.drag != null && st.drag.isActiveAndEnabled)
            {
                float threshold = DragThreshold * ScaleOf(st.drag);
                if (Vector2.Distance(screen, st.pressScreen) >= threshold)
                {
                    st.data.dragging = true;
                    if (st.press != null && st.press != st.drag)
                    {
                        // The press turns into a drag of something else (a strip under a button): cancel the button.
                        Prepare(st, st.press, screenDelta);
                        (st.press as IPointerUpHandler)?.OnPointerUp(st.data);
                        st.press = null;
                    }
                    st.click = null;
                    Prepare(st, st.drag, screenDelta);
                    ((IDragHandler)st.drag).OnBeginDrag(st.data);
                }
            }
            if (st.data.dragging && screenDelta != Vector2.Zero && st.drag is { isActiveAndEnabled: true } d)
            {
                Prepare(st, d, screenDelta);
                ((IDragHandler)d).OnDrag(st.data);
            }
        }
        else if (!isDown && st.down)
        {
            Release(st, st.hit);
        }
    }

    private void Release(PointerState st, RectTransform? hit)
    {
        st.down = false;
        if (st.data.dragging && st.drag is { isActiveAndEnabled: true } d)
        {
            Prepare(st, d, Vector2.Zero);
            ((IDragHandler)d).OnEndDrag(st.data);
        }
        if (st.press is { isActiveAndEnabled: true } p && p is IPointerUpHandler up)
        {
            Prepare(st, p, Vector2.Zero);
            up.OnPointerUp(st.data);
        }
        if (st.click is { isActiveAndEnabled: true } c && !st.data.dragging && FindHandler<IPointerClickHandler>(hit) == c)
        {
            Prepare(st, c, Vector2.Zero);
            ((IPointerClickHandler)c).OnPointerClick(st.data);
        }
        st.press = st.click = st.drag = null;
        st.data.dragging = false;
        st.data.pointerPress = null;
    }

    private void UpdateHover(PointerState st)
    {
        st.chain.Clear();
        for (var t = st.hit?.transform; t != null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is IPointerEnterHandler or IPointerExitHandler && list[i].isActiveAndEnabled) st.chain.Add(list[i]);
        }
        for (int i = st.entered.Count - 1; i >= 0; i--)
        {
            var c = st.entered[i];
            if (st.chain.Contains(c)) continue;
            st.entered.RemoveAt(i);
            if (c is IPointerExitHandler exit && !c.IsDestroyed)
            {
                Prepare(st, c, Vector2.Zero);
                exit.OnPointerExit(st.data);
            }
        }
        foreach (var c in st.chain)
        {
            if (st.entered.Contains(c)) continue;
            st.entered.Add(c);
            if (c is IPointerEnterHandler enter)
            {
                Prepare(st, c, Vector2.Zero);
                enter.OnPointerEnter(st.data);
            }
        }
    }

    private void Prepare(PointerState st, Component? target, Vector2 screenDelta)
    {
        var canvas = (target as UiBehaviour)?.rectTransform.canvas ?? FirstCanvas();
        if (canvas == null) { st.data.position = st.screen; st.data.delta = screenDelta; return; }
        st.data.position = ScreenToCanvas(canvas, st.screen);
        st.data.delta = new Vector2(screenDelta.X, -screenDelta.Y) / canvas.scaleFactor;
    }

    private float ScaleOf(Component c) => ((c as UiBehaviour)?.rectTransform.canvas ?? FirstCanvas())?.scaleFactor ?? 1f;

    private Canvas? FirstCanvas() => _canvases.Count > 0 ? _canvases[0] : null;

    // Keys and navigation -------------------------------------------------------------------------

    /// <summary>
    /// Arrows, Tab and Enter move and press controls only while a <see cref="ModalWindow"/> or a
    /// <see cref="KeyboardPanel"/> is open; Escape always answers. A driving screen sets this (with
    /// <see cref="DrivingScreen"/>), so the keys that drive never also work its on-screen controls.
    /// </summary>
    public bool navigateOnlyInWindows;
    internal int openKeyboardPanels;

    private void ProcessKeys(IUiInput source, float realDelta)
    {
        bool navigable = !navigateOnlyInWindows || ScreenReservations.Of(_host).openModals + openKeyboardPanels > 0;
        // Back to driving: no control keeps a focus that Enter could press.
        if (!navigable && selected != null) SetSelected(null);
        for (int k = 0; k < _keyHeldFor.Length; k++)
        {
            var key = (UiKey)k;
            bool held = source.IsKeyHeld(key) && (navigable || key == UiKey.Back);
            bool fire = false;
            if (held && !_keyWasHeld[k]) { fire = true; _keyHeldFor[k] = 0; }
            else if (held && IsRepeating(key))
            {
                float before = _keyHeldFor[k];
                _keyHeldFor[k] += realDelta;
                fire = before >= RepeatDelay
                    ? MathF.Floor((before - RepeatDelay) / RepeatInterval) != MathF.Floor((_keyHeldFor[k] - RepeatDelay) / RepeatInterval)
                    : _keyHeldFor[k] >= RepeatDelay;
            }
            _keyWasHeld[k] = held;
            if (fire) OnKey(key);
        }
    }

    private static bool IsRepeating(UiKey k) => k is UiKey.Up or UiKey.Down or UiKey.Left or UiKey.Right;

    private void OnKey(UiKey key)
    {
        if (key == UiKey.Back) { Back(); return; }
        bool wasShown = showFocus;
        if (selected == null || !IsNavigable(selected))
        {
            if (key == UiKey.Submit) return;
            CollectNavigable();
            if (_navigable.Count > 0) SetSelected(_navigable[0]);
            return;
        }
        showFocus = true;
        switch (key)
        {
            case UiKey.Submit:
                // A control focused by a click is not pressed by a stray Enter: the first press only shows the focus.
                if (!wasShown) SetSelected(selected);
                else if (selected is ISubmitHandler submit) submit.OnSubmit();
                break;
            case UiKey.Next: Cycle(+1); break;
            case UiKey.Previous: Cycle(-1); break;
            default:
                var dir = key switch { UiKey.Up => Vector2.UnitY, UiKey.Down => -Vector2.UnitY, UiKey.Left => -Vector2.UnitX, _ => Vector2.UnitX };
                // The first arrow press only shows where the focus is.
                if (!wasShown) { SetSelected(selected); break; }
                if (selected is IMoveHandler mover && mover.OnMove(dir)) break;
                Navigate(dir);
                break;
        }
    }

    /// <summary>Acts as Escape: the newest active back handler, or <see cref="backPressed"/> when there is none.</summary>
    public void Back()
    {
        for (int i = _backHandlers.Count - 1; i >= 0; i--)
        {
            var h = _backHandlers[i];
            if (!h.isActiveAndEnabled) continue;
            h.Back();
            return;
        }
        backPressed?.Invoke();
    }

    private void Cycle(int step)
    {
        CollectNavigable();
        if (_navigable.Count == 0) return;
        int i = selected == null ? -1 : _navigable.IndexOf(selected);
        int next = i < 0 ? 0 : ((i + step) % _navigable.Count + _navigable.Count) % _navigable.Count;
        SetSelected(_navigable[next]);
    }

    private void Navigate(Vector2 dir)
    {
        CollectNavigable();
        var from = selected!.navigationPoint;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _navigable)
        {
            if (s == selected) continue;
            var d = s.navigationPoint - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best != null) SetSelected(best);
    }

    private void CollectNavigable()
    {
        _navigable.Clear();
        foreach (var c in _canvases)
            foreach (var s in c.selectables)
                if (IsNavigable(s)) _navigable.Add(s);
    }

    /// <summary>A control can take the focus when it can be used and nothing covers it (a dialog over a menu).</summary>
    private bool IsNavigable(Selectable s)
    {
        if (!s.IsInteractable() || s.IsDestroyed) return false;
        var rt = s.rectTransform;
        if (!rt.inheritedRaycasts || rt.canvas == null) return false;
        var r = rt.worldRect;
        var clip = rt.clip;
        var p = new Vector2(Math.Clamp(r.center.X, clip.x, MathF.Max(clip.x, clip.xMax - 1)), Math.Clamp(r.center.Y, clip.y, MathF.Max(clip.y, clip.yMax - 1)));
        var hit = Raycast(CanvasToScreen(rt.canvas, p))?.rectTransform;
        if (hit == null) return false;
        var scroll = s.GetComponentInParent<ScrollRect>();
        for (var t = hit.transform; t != null; t = t.parent)
            if (t == s.transform || (scroll != null && t == scroll.transform)) return true;
        return false;
    }
}
