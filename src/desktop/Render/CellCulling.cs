using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// Which cells of a level the eye can see into this frame: from the eye's cell through every open portal that the view,
/// narrowed to each portal's screen rectangle in turn, still takes in. Anything in no reached cell cannot be seen.
/// An eye in no cell (or a scene without a cell map) sees everything the view frustum holds.
/// </summary>
internal sealed class CellCulling
{
    /// <summary>
    /// How far, metres, the eye may stand outside a cell's box and still be in it (a doorway lies between two rooms'
    /// boxes).
    /// </summary>
    public const float EyeMargin = 0.15f;

    /// <summary>
    /// Closer than this, metres, to a portal the eye sees through it with the whole view (it may stand in it).
    /// </summary>
    public const float NearPortal = 0.3f;

    /// <summary>
    /// Portal steps one walk may take before it gives up and sees everything (a guard; the block needs a few hundred).
    /// </summary>
    public const int StepBudget = 20000;

    private CellMap? _map;
    private bool[] _reached = [];
    private Rect[] _rects = [];
    private bool[] _onPath = [];
    private Matrix4x4 _viewProjection;
    private Vector3 _eye;
    private int _steps;
    private List<int>[] _portalsOf = [];

    /// <summary>
    /// Whether a shut door closes its portal (the default): the block's leaves close against stops that cover the slit
    /// round them, so nothing of the room behind a shut door can be seen. Off, every doorway is walked through as if
    /// its door stood open.
    /// </summary>
    public bool ShutDoorsClose { get; set; } = true;

    /// <summary>True when nothing is culled by cell: no map, or an eye in none of its cells.</summary>
    public bool SeesEverything { get; private set; } = true;

    /// <summary>Cells reached by the last walk.</summary>
    public int ReachedCount { get; private set; }

    public CellMap? Map => _map;

    /// <summary>Whether the last walk reached <paramref name="cell"/>.</summary>
    public bool Reached(int cell) => SeesEverything || (uint)cell < (uint)_reached.Length && _reached[cell];

    /// <summary>
    /// True when something seen from <paramref name="cells"/> may be in view: any of them was reached; an empty set is
    /// geometry outside every cell, which is seen from the map's outside cell.
    /// </summary>
    public bool Sees(ReadOnlySpan<int> cells)
    {
        if (SeesEverything) return true;
        if (cells.Length == 0) return _map!.OutsideCell >= 0 && _reached[_map.OutsideCell];
        foreach (int c in cells)
            if (_reached[c]) return true;
        return false;
    }

    /// <summary>
    /// True when the box <paramref name="min"/>..<paramref name="max"/>, seen from <paramref name="cells"/>, may be in
    /// view: it must fall on the part of the screen through which one of its reached cells is seen.
    /// </summary>
    public bool Sees(ReadOnlySpan<int> cells, Vector3 min, Vector3 max)
    {
        if (SeesEverything) return true;
        if (!Sees(cells)) return false;
        if (!BoxRect(min, max, out var box)) return false;
        if (cells.Length == 0) return box.Overlaps(_rects[_map!.OutsideCell]);
        foreach (int c in cells)
            if (_reached[c] && box.Overlaps(_rects[c])) return true;
        return false;
    }

    /// <summary>
    /// The bounds on screen of the part of the box in front of the near plane; false when none of it is.
    /// </summary>
    private bool BoxRect(Vector3 min, Vector3 max, out Rect rect)
    {
        Span<Vector4> corners = stackalloc Vector4[8];
        for (int i = 0; i < 8; i++)
            corners[i] = GlMath.Apply(_viewProjection,
                new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z));
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Add(Vector4 c)
        {
            float w = Math.Max(c.W, 1e-6f);
            x0 = Math.Min(x0, c.X / w); y0 = Math.Min(y0, c.Y / w);
            x1 = Math.Max(x1, c.X / w); y1 = Math.Max(y1, c.Y / w);
        }
        for (int i = 0; i < 8; i++)
        {
            var a = corners[i];
            float da = a.Z + a.W;
            if (da >= 0) Add(a);
            // Where the box's edges from this corner cross the near plane.
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) != 0) continue;
                var b = corners[i | bit];
                float db = b.Z + b.W;
                if (da >= 0 != db >= 0) Add(Vector4.Lerp(a, b, da / (da - db)));
            }
        }
        rect = new Rect(x0, y0, x1, y1);
        return x0 <= x1;
    }

    /// <summary>
    /// Walks the cells seen from <paramref name="eye"/> under <paramref name="viewProjection"/> (the library's
    /// convention, as <see cref="GlMath.Apply"/> takes it).
    /// </summary>
    public void Walk(CellMap? map, Vector3 eye, Matrix4x4 viewProjection)
    {
        if (!ReferenceEquals(map, _map) || map is not null && _reached.Length != map.Cells.Count) Bind(map);
        SeesEverything = true;
        ReachedCount = 0;
        if (map is null) return;
        Array.Clear(_reached);
        Array.Clear(_onPath);
        _eye = eye;
        _viewProjection = viewProjection;
        _steps = 0;
        bool anywhere = false;
        var full = new Rect(-1, -1, 1, 1);
        for (int i = 0; i < map.Cells.Count; i++)
        {
            if (!map.Cells[i].Contains(eye, EyeMargin)) continue;
            anywhere = true;
            Visit(i, full);
        }
        if (!anywhere || _steps > StepBudget) return;
        SeesEverything = false;
        foreach (bool r in _reached) if (r) ReachedCount++;
    }

    private void Bind(CellMap? map)
    {
        _map = map;
        int n = map?.Cells.Count ?? 0;
        _reached = new bool[n];
        _rects = new Rect[n];
        _onPath = new bool[n];
        _portalsOf = new List<int>[n];
        for (int i = 0; i < n; i++) _portalsOf[i] = new List<int>();
        if (map is null) return;
        for (int p = 0; p < map.Portals.Count; p++)
        {
            _portalsOf[map.Portals[p].A].Add(p);
            _portalsOf[map.Portals[p].B].Add(p);
        }
    }

    private void Visit(int cell, Rect view)
    {
        _rects[cell] = _reached[cell] ? _rects[cell].Union(view) : view;
        _reached[cell] = true;
        _onPath[cell] = true;
        var portals = _map!.Portals;
        foreach (int p in _portalsOf[cell])
        {
            if (++_steps > StepBudget) break;
            var portal = portals[p];
            int next = portal.Other(cell);
            if (_onPath[next] || ShutDoorsClose && !portal.IsOpen) continue;
            Rect through;
            if (portal.DistanceTo(_eye) < NearPortal) through = view;
            else if (!ScreenRect(portal, out var r) || !view.Intersect(r, out through)) continue;
            Visit(next, through);
        }
        _onPath[cell] = false;
    }

    /// <summary>
    /// The portal's bounds on screen (normalised device coordinates), clipped to the near plane; false when it lies
    /// wholly behind.
    /// </summary>
    private bool ScreenRect(Portal portal, out Rect rect)
    {
        var (c0, c1, c2, c3) = portal.Corners();
        Span<Vector4> poly = stackalloc Vector4[8];
        Span<Vector4> clipped = stackalloc Vector4[8];
        poly[0] = GlMath.Apply(_viewProjection, c0);
        poly[1] = GlMath.Apply(_viewProjection, c1);
        poly[2] = GlMath.Apply(_viewProjection, c2);
        poly[3] = GlMath.Apply(_viewProjection, c3);
        // Keep the part in front of the near plane (z ≥ −w in clip space), where w is positive.
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % 4];
            float da = a.Z + a.W, db = b.Z + b.W;
            if (da >= 0) clipped[n++] = a;
            if (da >= 0 != db >= 0) clipped[n++] = Vector4.Lerp(a, b, da / (da - db));
        }
        rect = default;
        if (n == 0) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float w = Math.Max(clipped[i].W, 1e-6f);
            float x = clipped[i].X / w, y = clipped[i].Y / w;
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y);
            x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
        }
        // A hair wider, so a portal seen edge-on or a rounding error never hides what lies just behind it.
        const float pad = 2e-3f;
        rect = new Rect(x0 - pad, y0 - pad, x1 + pad, y1 + pad);
        return true;
    }

    /// <summary>A screen rectangle in normalised device coordinates.</summary>
    private readonly record struct Rect(float X0, float Y0, float X1, float Y1)
    {
        public Rect Union(Rect o)
            => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

        public bool Overlaps(Rect o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

        public bool Intersect(Rect o, out Rect r)
        {
            r = new Rect(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
            return r.X0 < r.X1 && r.Y0 < r.Y1;
        }
    }
}
