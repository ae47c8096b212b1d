using System.Numerics;
using Raylib_cs;
using VoskarGame.Platform;
using PLight = VoskarGame.Platform.Light;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// Which lights light what: the sun, the flashlight (the spot carried with the camera) and, for each draw, the few
/// lamps that can reach the cells it is seen from. A lamp reaches the cells its range touches that light can get to
/// from its own cell through the level's portals (whether their doors stand open or not), so a lamp never shines
/// through a wall into the room behind.
/// </summary>
internal sealed class LampSelection
{
    /// <summary>The most lamps one draw is lit by.</summary>
    public const int PerDraw = 3;

    private readonly List<PLight> _lamps = new();
    private readonly List<Vector3> _lampColour = new();
    private readonly Vector3[] _bakedColour = new Vector3[LampBake.Slots];
    private List<int>[] _byCell = [];
    private readonly List<int> _outsideLamps = new();
    private CellMap? _map;
    private Vector3 _eye, _ahead;

    /// <summary>
    /// How far ahead of the eye the lamps are weighed from: of the lamps that reach a large draw (the street, a whole
    /// facade) those lighting what the eye looks at win over those behind it.
    /// </summary>
    private const float AheadMetres = 6f;
    private long _signature;
    private readonly Vector4[] _pos = new Vector4[Shaders.LampSlots];
    private readonly Vector3[] _colour = new Vector3[Shaders.LampSlots];
    private readonly Vector4[] _dir = new Vector4[Shaders.LampSlots];
    private readonly int[] _pick = new int[Shaders.LampSlots];
    private readonly float[] _score = new float[Shaders.LampSlots];

    /// <summary>
    /// The fixed lamps baked into the static meshes now drawn, or null: they light those meshes at their vertices, so
    /// <see cref="Apply"/> leaves them out of the static draws.
    /// </summary>
    public LampBake? Bake { get; set; }

    /// <summary>
    /// The colour of each of <see cref="Bake"/>'s lamps this frame (exposure and flicker in; black while off, or for good
    /// once moved), by slot.
    /// </summary>
    public Vector3[] BakedColours => _bakedColour;

    /// <summary>The flashlight of the last frame, or null.</summary>
    public PLight? Spot { get; private set; }
    public PLight? Sun { get; private set; }

    /// <summary>
    /// Sorts the scene's lights for this frame: the sun, the flashlight and the lamps, with their brightness at
    /// <paramref name="time"/>.
    /// </summary>
    public void Gather(Scene scene, CellMap? map, Vector3 eye, Vector3 forward, float time)
    {
        Sun = null;
        Spot = null;
        _eye = eye;
        _ahead = eye + forward * AheadMetres;
        _lamps.Clear();
        _lampColour.Clear();
        var lights = scene.Lights;
        float spotScore = float.MaxValue;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0) continue;
            if (l.Kind == LightKind.Directional) { Sun ??= l; continue; }
            if (l.Kind != LightKind.Spot) continue;
            // The flashlight: the nearest spot carried with the camera; other spots are lamps.
            if (!Lighting.IsCarried(l, scene)) continue;
            float score = Vector3.DistanceSquared(l.Transform.Position, eye);
            if (score < spotScore) { spotScore = score; Spot = l; }
        }
        Array.Clear(_bakedColour);
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0 || l.Kind == LightKind.Directional || l == Spot) continue;
            var colour = l.Color * l.Intensity * scene.LightExposure * FlickerOf(l, time);
            _lamps.Add(l);
            _lampColour.Add(colour);
            int slot = Bake?.SlotOf(l) ?? -1;
            bool baked = slot >= 0 && Bake!.InPlace(slot);
            if (baked) _bakedColour[slot] = colour;
        }
        long sig = 17;
        foreach (var l in _lamps)
            sig = sig * 31 + HashCode.Combine(l.GetHashCode(), l.Transform.Position, l.Range);
        if (!ReferenceEquals(map, _map) || sig != _signature)
        {
            _map = map;
            _signature = sig;
            Reach(map);
        }
    }

    /// <summary>Works out, per cell, the lamps that reach it.</summary>
    private void Reach(CellMap? map)
    {
        var pos = new Vector3[_lamps.Count];
        var range = new float[_lamps.Count];
        for (int i = 0; i < pos.Length; i++)
        {
            pos[i] = _lamps[i].Transform.Position;
            range[i] = Math.Max(0.1f, _lamps[i].Range);
        }
        _byCell = ReachOf(map, pos, range, out var outside);
        _outsideLamps.Clear();
        _outsideLamps.AddRange(outside);
    }

    /// <summary>
    /// Per cell of <paramref name="map"/>, the lamps (at <paramref name="pos"/> with reach <paramref name="range"/>,
    /// metres) that light it: those whose range touches the cell and that light can get to from the lamp's own cell
    /// through the portals, open or shut; <paramref name="outside"/> gets those that reach the outside of the block.
    /// Empty without a map.
    /// </summary>
    public static List<int>[] ReachOf(CellMap? map, Vector3[] pos, float[] range, out List<int> outside)
    {
        outside = new List<int>();
        if (map is null) return [];
        int n = map.Cells.Count;
        var byCell = new List<int>[n];
        for (int i = 0; i < n; i++) byCell[i] = new List<int>();
        var seen = new bool[n];
        var queue = new Queue<int>();
        for (int li = 0; li < pos.Length; li++)
        {
            var p = pos[li];
            float r = range[li];
            var lo = p - new Vector3(r);
            var hi = p + new Vector3(r);
            Array.Clear(seen);
            queue.Clear();
            for (int c = 0; c < n; c++)
                if (map.Cells[c].Contains(p, CellCulling.EyeMargin)) { seen[c] = true; queue.Enqueue(c); }
            if (queue.Count == 0)
            {
                // A lamp in no space lights whatever its range touches, the outside too.
                for (int c = 0; c < n; c++) if (map.Cells[c].Overlaps(lo, hi)) byCell[c].Add(li);
                outside.Add(li);
                continue;
            }
            while (queue.Count > 0)
            {
                int c = queue.Dequeue();
                if (map.Cells[c].Overlaps(lo, hi)) byCell[c].Add(li);
                if (c == map.OutsideCell) outside.Add(li);
                foreach (var portal in map.Portals)
                {
                    if (portal.A != c && portal.B != c) continue;
                    int next = portal.Other(c);
                    if (seen[next] || portal.DistanceTo(p) >= r) continue;
                    seen[next] = true;
                    queue.Enqueue(next);
                }
            }
        }
        return byCell;
    }

    /// <summary>
    /// The lamp that lights the eye most (by <see cref="Lighting.Falloff"/> and its brightness), of those that reach
    /// <paramref name="eyeCells"/> (every lamp when the scene has no cells); null when none reaches it.
    /// </summary>
    public PLight? KeyLamp(ReadOnlySpan<int> eyeCells)
    {
        PLight? best = null;
        float most = 1e-3f;
        void Weigh(int i)
        {
            var l = _lamps[i];
            float f = Lighting.Luma(_lampColour[i])
                * Lighting.Falloff(Vector3.Distance(l.Transform.Position, _eye), Math.Max(0.1f, l.Range),
                    Lighting.LampFalloffK);
            if (f > most) { most = f; best = l; }
        }
        if (_map is null || eyeCells.Length == 0)
            for (int i = 0; i < _lamps.Count; i++) Weigh(i);
        else
            foreach (int c in eyeCells)
                foreach (int i in _byCell[c]) Weigh(i);
        return best;
    }

    /// <summary>
    /// Hands <paramref name="program"/> the lamps for a draw seen from <paramref name="cells"/> with bounds
    /// <paramref name="min"/>..<paramref name="max"/>: those of its cells (every lamp when the scene has no cells)
    /// whose range reaches the bounds, at most <paramref name="limit"/> of them: those that reach furthest toward the
    /// eye.
    /// </summary>
    public void Apply(LitProgram program, ReadOnlySpan<int> cells, Vector3 min, Vector3 max, int limit)
    {
        limit = Math.Min(limit, Shaders.LampSlots);
        int count = 0;
        if (_map is null)
            for (int i = 0; i < _lamps.Count; i++) Consider(i, min, max, limit, ref count);
        else if (cells.Length == 0)
            foreach (int i in _outsideLamps) Consider(i, min, max, limit, ref count);
        else
            foreach (int c in cells)
                foreach (int i in _byCell[c])
                    if (Array.IndexOf(_pick, i, 0, count) < 0) Consider(i, min, max, limit, ref count);

        long key = count;
        for (int k = 0; k < count; k++) key = key * 131 + _pick[k] + 1;
        if (key == program.LampKey) return;
        program.LampKey = key;
        for (int k = 0; k < count; k++)
        {
            var l = _lamps[_pick[k]];
            _pos[k] = new Vector4(l.Transform.Position, Math.Max(0.1f, l.Range));
            _colour[k] = _lampColour[_pick[k]];
            _dir[k] = l.Kind == LightKind.Spot
                ? new Vector4(Vector3.Normalize(l.Transform.Forward),
                    MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * MathF.PI / 360f))
                : new Vector4(0, -1, 0, -2f);
        }
        program.SetI(program.LampCount, count);
        if (count == 0) return;
        Raylib.SetShaderValueV(program.Shader, program.LampPos, _pos, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(program.Shader, program.LampColor, _colour, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(program.Shader, program.LampDir, _dir, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>
    /// Keeps lamp <paramref name="i"/> among the <paramref name="limit"/> that light most the box's point nearest a point
    /// a few metres ahead of the eye (what of a draw is seen most), when its range reaches the box at all.
    /// </summary>
    private void Consider(int i, Vector3 min, Vector3 max, int limit, ref int count)
    {
        if (limit <= 0) return;
        var l = _lamps[i];
        var p = l.Transform.Position;
        float range = Math.Max(0.1f, l.Range);
        float near = Vector3.Distance(p, Vector3.Clamp(p, min, max));
        if (near >= range) return;
        // The light it gives where the eye looks on this draw, and a little for how near it comes at all.
        float score = Lighting.Luma(_lampColour[i])
            * (Lighting.Falloff(Vector3.Distance(p, Vector3.Clamp(_ahead, min, max)), range, Lighting.LampFalloffK)
                + 0.1f * Lighting.Falloff(near, range, Lighting.LampFalloffK));
        if (count < limit) { _pick[count] = i; _score[count] = score; count++; return; }
        int weakest = 0;
        for (int k = 1; k < count; k++) if (_score[k] < _score[weakest]) weakest = k;
        if (score > _score[weakest]) { _pick[weakest] = i; _score[weakest] = score; }
    }

    /// <summary>
    /// Brightness factor of a flickering light at <paramref name="time"/> seconds: a restless hum with rare drop-outs.
    /// </summary>
    /// <remarks>
    /// Each lamp's phase comes from where it hangs, not from the object's identity hash (which differs from run to
    /// run), so the same moment of the same level always looks the same.
    /// </remarks>
    public static float FlickerOf(PLight l, float time)
    {
        if (l.Flicker <= 0) return 1f;
        var at = l.Transform.Position * 100f;
        int salt = (int)(Noise.Hash((int)MathF.Round(at.X), (int)MathF.Round(at.Z), (int)MathF.Round(at.Y)) * 1e6f);
        float amount = Math.Min(1f, l.Flicker);
        float hum = 0.5f + 0.25f * MathF.Sin(time * 17.3f + salt % 7) + 0.25f * MathF.Sin(time * 7.1f + salt % 13);
        float f = 1f - amount * 0.6f * (1f - hum);
        // Now and then the lamp nearly dies for a twelfth of a second.
        if (Noise.Hash((int)(time * 12f), salt, 3) > 0.94f) f *= 1f - 0.8f * amount;
        return Math.Clamp(f, 0f, 1f);
    }
}
