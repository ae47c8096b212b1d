using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// The interface of one scene: layout, visibility, draw order, hit-testing and the delivery of taps, drags and control
/// presses. The engine calls <see cref="Dispatch"/> once per frame before the per-frame steps, also while the time
/// scale is 0, so menus keep working while the game stands still.
/// </summary>
public sealed class UISystem
{
    private readonly Scene _scene;
    private readonly List<Component> _widgets = new();
    private readonly List<CursorPanel> _panels = new();
    private readonly Dictionary<int, Capture> _captures = new();
    private readonly Dictionary<string, Button> _keyHeld = new(StringComparer.Ordinal);
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _lost = new();
    private readonly List<LookPad> _pads = new();
    private readonly List<Joystick> _sticks = new();
    private readonly List<Canvas> _canvases = new();
    private List<Component> _ordered = new();
    private (int Epoch, int Objects, int Widgets, int Sorts) _orderedFor = (-1, -1, -1, 0);

    /// <summary>
    /// The reference resolution every layout is written in, pixels. It always fits the window whole: the canvas is
    /// scaled by the window's height when the window is 16:9 or wider, by its width when it is narrower.
    /// </summary>
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    /// <summary>Height of the reference resolution in pixels.</summary>
    public static float ReferenceHeight => ReferenceSize.Y;

    /// <summary>
    /// Window pixels per reference pixel for a window of <paramref name="width"/> × <paramref name="height"/>: the
    /// largest scale at which the whole reference resolution fits (1 for an empty window).
    /// </summary>
    public static float ScaleFor(int width, int height) =>
        width > 0 && height > 0 ? Math.Min(width / ReferenceSize.X, height / ReferenceSize.Y) : 1f;

    internal UISystem(Scene scene) => _scene = scene;

    private sealed class Capture
    {
        public required Component Target;
        public Vector2 Last;
    }

    internal void Register(Component c)
    {
        switch (c)
        {
            case Graphic or Button:
                _widgets.Add(c);
                if (c is LookPad p) _pads.Add(p);
                if (c is Joystick j) _sticks.Add(j);
                break;
            case CursorPanel panel:
                _panels.Add(panel);
                break;
            case Canvas canvas:
                _canvases.Add(canvas);
                break;
        }
    }

    // ---------------------------------------------------------------- layout

    /// <summary>
    /// The canvas in reference pixels: the window at <see cref="Scale"/>, so at least 1920 × 1080, and longer on the
    /// axis the window's aspect stretches (wider than 16:9, wider; narrower, taller).
    /// </summary>
    public Rect CanvasRect
    {
        get
        {
            var (w, h) = _scene.Engine.Display.Size;
            if (w <= 0 || h <= 0) return new Rect(0, 0, ReferenceSize.X, ReferenceSize.Y);
            float k = ScaleFor(w, h);
            return new Rect(0, 0, w / k, h / k);
        }
    }

    /// <summary>The rectangle of the component's object, reference pixels.</summary>
    public Rect RectOf(Component component) => RectOf(component.GameObject);

    /// <summary>
    /// The rectangle of an object: its <see cref="UIRect"/> placed in its parent's rectangle, or the parent's rectangle
    /// when it has none.
    /// </summary>
    public Rect RectOf(GameObject go)
    {
        // A canvas covers the whole window whatever sits above it.
        if (go.GetComponent<Canvas>() is not null) return CanvasRect;
        var parent = go.Transform.Parent is { } p ? RectOf(p.GameObject) : CanvasRect;
        var r = go.GetComponent<UIRect>();
        if (r is null || r.Stretch) return parent;
        var anchor = parent.Min + r.Anchor * parent.Size;
        var min = anchor + r.Position - r.Pivot * r.Size;
        return new Rect(min.X, min.Y, r.Size.X, r.Size.Y);
    }

    /// <summary>Pixels of the window per reference pixel.</summary>
    public float Scale => ScaleFor(_scene.Engine.Display.Size.Width, _scene.Engine.Display.Size.Height);

    public Vector2 ToScreen(Vector2 reference) => reference * Scale;

    public Rect ToScreen(Rect reference)
        => new(reference.X * Scale, reference.Y * Scale, reference.Width * Scale, reference.Height * Scale);

    public Vector2 ToReference(Vector2 screen) => Scale > 0 ? screen / Scale : screen;

    // ---------------------------------------------------------------- visibility and order

    /// <summary>
    /// Whether a widget shows: its object active in the hierarchy, the component enabled, its canvas (nearest Canvas at
    /// or above it) enabled, and for a button its target graphic (if any) enabled and shown.
    /// </summary>
    public static bool IsVisible(Component widget)
    {
        if (!widget.IsActiveAndEnabled) return false;
        var canvas = widget.GameObject.GetComponentInParent<Canvas>();
        if (canvas is not null && !canvas.Enabled) return false;
        if (widget is Button { TargetGraphic: { } g } && g != widget && !IsVisible(g)) return false;
        return true;
    }

    /// <summary>
    /// The visible graphics in drawing order: canvases by sort order, then parents before children and earlier siblings
    /// before later ones.
    /// </summary>
    public IReadOnlyList<Graphic> DrawList()
    {
        var list = new List<Graphic>();
        foreach (var w in Ordered())
            if (w is Graphic g && IsVisible(g)) list.Add(g);
        return list;
    }

    /// <summary>
    /// True while a visible <see cref="CursorPanel"/> is open: the front end then frees the mouse pointer.
    /// </summary>
    public bool WantsCursor => _panels.Any(p => IsVisible(p));

    /// <summary>
    /// Every widget (visible or not) in drawing order; rebuilt only when objects, parents or canvas sort orders change.
    /// </summary>
    private List<Component> Ordered()
    {
        int sorts = 17;
        foreach (var c in _canvases) sorts = sorts * 31 + c.SortOrder;
        var key = (GameObject.ActivationEpoch, _scene.Objects.Count, _widgets.Count, sorts);
        if (key == _orderedFor) return _ordered;
        _roots.Clear();
        var all = _scene.Objects;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Transform.Parent is null) _roots[all[i]] = i;
        var keyed = new List<(int Sort, List<int> Path, int Index, Component W)>(_widgets.Count);
        for (int i = 0; i < _widgets.Count; i++)
        {
            var w = _widgets[i];
            var canvas = w.GameObject.GetComponentInParent<Canvas>();
            keyed.Add((canvas?.SortOrder ?? 0, PathOf(w.GameObject.Transform), i, w));
        }
        keyed.Sort((a, b) =>
        {
            int c = a.Sort.CompareTo(b.Sort);
            if (c != 0) return c;
            c = ComparePaths(a.Path, b.Path);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        _ordered = keyed.Select(k => k.W).ToList();
        _orderedFor = key;
        return _ordered;
    }

    private readonly Dictionary<GameObject, int> _roots = new();

    /// <summary>
    /// Sibling indices from the top of the hierarchy down to the transform (top-level objects by creation order).
    /// </summary>
    private List<int> PathOf(Transform t)
    {
        var path = new List<int>();
        for (var x = t; x is not null; x = x.Parent)
        {
            int i = x.Parent is null ? IndexOfRoot(x.GameObject) : IndexOf(x.Parent.Children, x);
            path.Add(i);
        }
        path.Reverse();
        return path;
    }

    private int IndexOfRoot(GameObject go) => _roots.TryGetValue(go, out int i) ? i : int.MaxValue;

    private static int IndexOf(IReadOnlyList<Transform> list, Transform t)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == t) return i;
        return int.MaxValue;
    }

    private static int ComparePaths(List<int> a, List<int> b)
    {
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Count.CompareTo(b.Count);
    }

    // ---------------------------------------------------------------- hit-testing

    /// <summary>
    /// The interactable widget a pointer at <paramref name="point"/> (reference pixels) reaches: the topmost visible
    /// widget under it that catches pointers, or the nearest button, slider or toggle at or above that one; null when
    /// the topmost catcher has none, or nothing is there.
    /// </summary>
    public Component? HitTest(Vector2 point)
    {
        var ordered = Ordered();
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var w = ordered[i];
            if (!IsVisible(w)) continue;
            if (w is Graphic { RaycastTarget: false }) continue;
            if (!RectOf(w).Contains(point)) continue;
            return Receiver(w);
        }
        return null;
    }

    private static Component? Receiver(Component hit)
    {
        if (hit is Joystick or LookPad) return Interactable(hit) ? hit : null;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is not (Button or Slider or Toggle)) continue;
                if (!IsVisible(c)) continue;
                return Interactable(c) ? c : null;
            }
        }
        return null;
    }

    private static bool Interactable(Component c) => c switch
    {
        Button b => b.Interactable,
        Slider s => s.Interactable,
        Toggle t => t.Interactable,
        _ => true,
    };

    // ---------------------------------------------------------------- delivery

    /// <summary>
    /// The button, slider or toggle under the resting mouse pointer (<see cref="InputState.Hover"/>) this frame, or
    /// null; the front end lights it up.
    /// </summary>
    public Component? Hovered { get; private set; }

    /// <summary>
    /// The menu control a gamepad has moved to (<see cref="InputState.Navigate"/>), or null; lit like the hovered one.
    /// </summary>
    public Component? Focused { get; private set; }

    /// <summary>Delivers one frame of pointers, control presses and held controls to the widgets.</summary>
    internal void Dispatch(InputState input)
    {
        foreach (var p in _pads) p.Delta = Vector2.Zero;
        Hovered = input.Hover is { } h && _scene.Engine.Adverts.Showing is null
            && HitTest(h) is { } c and (Button or Slider or Toggle) ? c : null;
        if (_scene.Engine.Adverts.Showing is null) Navigate(input);

        // A full-screen advert covers the whole interface: whatever was held lets go, and nothing reaches a widget.
        if (_scene.Engine.Adverts.Showing is not null)
        {
            foreach (var id in _captures.Keys.ToArray()) Release(id, _captures[id].Last, cancelled: true);
            foreach (var (name, b) in _keyHeld.ToArray())
            {
                _keyHeld.Remove(name);
                Unhold(b);
            }
            return;
        }

        _seen.Clear();
        foreach (var p in input.Pointers.ToArray())
        {
            _seen.Add(p.Id);
            switch (p.Phase)
            {
                case PointerPhase.Began:
                    if (_captures.ContainsKey(p.Id)) Release(p.Id, p.Position, cancelled: true);
                    Begin(p);
                    break;
                case PointerPhase.Held:
                    if (_captures.ContainsKey(p.Id)) Drag(p.Id, p.Position);
                    break;
                case PointerPhase.Ended:
                    if (_captures.ContainsKey(p.Id))
                    {
                        Drag(p.Id, p.Position);
                        // The drag lets go by itself when the widget was hidden meanwhile.
                        if (_captures.ContainsKey(p.Id)) Release(p.Id, p.Position, cancelled: false);
                    }
                    break;
            }
        }
        // A pointer that vanished without ending (a lost touch) lets go where it last was; no click.
        if (_captures.Count > 0)
        {
            _lost.Clear();
            foreach (var id in _captures.Keys)
                if (!_seen.Contains(id)) _lost.Add(id);
            foreach (var id in _lost) Release(id, _captures[id].Last, cancelled: true);
        }

        foreach (var name in input.ControlPresses.ToArray())
        {
            var b = ButtonFor(name);
            if (b is null) continue;
            Hold(b);
            b.Press();
            Unhold(b);
        }

        // Held controls: down while the key is held and the button shows; up when either stops.
        foreach (var (name, b) in _keyHeld.ToArray())
        {
            if (input.ControlsHeld.Contains(name) && IsVisible(b) && b.Interactable && b.Control == name) continue;
            _keyHeld.Remove(name);
            Unhold(b);
        }
        foreach (var name in input.ControlsHeld.ToArray())
        {
            if (_keyHeld.ContainsKey(name)) continue;
            var b = ButtonFor(name);
            if (b is null) continue;
            _keyHeld[name] = b;
            Hold(b);
        }
    }

    /// <summary>
    /// Gamepad menu focus: a step of the direction pad moves to the nearest control that way on the topmost open panel
    /// (left and right move a focused slider instead); a press presses the focused button or flips the focused toggle.
    /// </summary>
    private void Navigate(InputState input)
    {
        if (Focused is not null && (!IsVisible(Focused) || !Interactable(Focused))) Focused = null;
        var step = input.Navigate;
        if (step != Vector2.Zero)
        {
            if (Focused is Slider s && step.X != 0 && step.Y == 0)
            {
                float v = s.Value + Math.Sign(step.X) * (s.Max - s.Min) * 0.05f;
                s.Value = s.WholeNumbers ? MathF.Round(v) : v;
            }
            else Focused = NextFocus(step);
        }
        if (!input.Submit || Focused is null) return;
        switch (Focused)
        {
            case Button b:
                Hold(b);
                b.Press();
                Unhold(b);
                break;
            case Toggle t:
                t.IsOn = !t.IsOn;
                break;
        }
    }

    private Component? NextFocus(Vector2 step)
    {
        // Only the controls of the topmost open panel take focus.
        CursorPanel? top = null;
        foreach (var w in Ordered())
            if (w.GameObject.GetComponentInParent<CursorPanel>() is { } panel && IsVisible(panel)) top = panel;
        if (top is null) return null;
        var candidates = Ordered().Where(w => w is Button or Slider or Toggle && IsVisible(w) && Interactable(w)
            && w.GameObject.GetComponentInParent<CursorPanel>() == top).ToList();
        if (candidates.Count == 0) return null;
        if (Focused is null || !candidates.Contains(Focused))
            return candidates.OrderBy(w => RectOf(w).Y).ThenBy(w => RectOf(w).X).First();
        var from = RectOf(Focused).Center;
        var dir = Vector2.Normalize(step);
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var w in candidates)
        {
            if (w == Focused) continue;
            var d = RectOf(w).Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        return best ?? Focused;
    }

    /// <summary>The one button a control reaches: visible and interactable, highest priority, then topmost.</summary>
    private Button? ButtonFor(string control)
    {
        Button? best = null;
        foreach (var w in Ordered())
        {
            if (w is not Button b || b.Control != control || !b.Interactable || !IsVisible(b)) continue;
            if (best is null || b.ControlPriority >= best.ControlPriority) best = b;
        }
        return best;
    }

    /// <summary>
    /// A button held by several pointers and keys at once is one press: pointer down when the first takes hold, pointer
    /// up when the last lets go.
    /// </summary>
    private void Hold(Button b)
    {
        _holders.TryGetValue(b, out int n);
        _holders[b] = n + 1;
        if (n > 0) return;
        b.IsHeld = true;
        Invoke(b.OnPointerDown);
    }

    private void Unhold(Button b)
    {
        if (!_holders.TryGetValue(b, out int n)) return;
        if (n > 1) { _holders[b] = n - 1; return; }
        _holders.Remove(b);
        b.IsHeld = false;
        Invoke(b.OnPointerUp);
    }

    private readonly Dictionary<Button, int> _holders = new();

    private void Begin(Pointer p)
    {
        var target = HitTest(p.Position);
        if (target is null) return;
        _captures[p.Id] = new Capture { Target = target, Last = p.Position };
        switch (target)
        {
            case Button b:
                Hold(b);
                break;
            case Slider s:
                SetSlider(s, p.Position);
                break;
            case Joystick j:
                SetStick(j, p.Position);
                break;
        }
    }

    private void Drag(int id, Vector2 pos)
    {
        var cap = _captures[id];
        var target = cap.Target;
        if (!IsVisible(target))
        {
            Release(id, pos, cancelled: true);
            return;
        }
        switch (target)
        {
            case Slider s: SetSlider(s, pos); break;
            case Joystick j: SetStick(j, pos); break;
            case LookPad l: l.Delta += pos - cap.Last; break;
        }
        cap.Last = pos;
    }

    private void Release(int id, Vector2 pos, bool cancelled)
    {
        var cap = _captures[id];
        _captures.Remove(id);
        switch (cap.Target)
        {
            case Button b:
                bool click = !cancelled && IsVisible(b) && b.Interactable && RectOf(b).Contains(pos);
                if (click) b.Press();
                Unhold(b);
                break;
            case Toggle t:
                if (!cancelled && IsVisible(t) && t.Interactable && RectOf(t).Contains(pos)) t.IsOn = !t.IsOn;
                break;
            case Joystick j:
                if (!_captures.Values.Any(c => c.Target == j))
                {
                    j.Value = Vector2.Zero;
                    j.KnobOffset = Vector2.Zero;
                }
                break;
        }
    }

    private void SetSlider(Slider s, Vector2 pos)
    {
        var r = RectOf(s);
        float f = r.Width <= 0 ? 0 : Math.Clamp((pos.X - r.X) / r.Width, 0, 1);
        float v = s.Min + f * (s.Max - s.Min);
        if (s.WholeNumbers) v = MathF.Round(v);
        s.Value = v;
    }

    private void SetStick(Joystick j, Vector2 pos)
    {
        var r = RectOf(j);
        float radius = j.Radius > 0 ? j.Radius : Math.Min(r.Width, r.Height) / 2;
        var off = pos - r.Center;
        if (radius <= 0) { j.Value = Vector2.Zero; return; }
        if (off.Length() > radius) off = Vector2.Normalize(off) * radius;
        j.KnobOffset = off;
        j.Value = new Vector2(off.X, -off.Y) / radius;
    }

    private static void Invoke(List<Action> actions)
    {
        foreach (var a in actions.ToArray()) a();
    }
}
