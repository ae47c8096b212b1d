using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// The shapes of one surface that hang rigidly under one moving transform (a door leaf and its knobs, a drawer and its
/// sides, a limb and its parts), merged into one mesh in the anchor's space and drawn with the anchor's matrix.
/// </summary>
internal sealed class MoverGroup
{
    public required Transform Anchor { get; init; }
    public required Surface Surface { get; init; }
    public required bool CastShadows { get; init; }
    public required (int X, int Y, int Z) Cell { get; init; }
    public List<MeshRenderer> Members { get; } = new();

    /// <summary>Vertices the members may add at most, kept under the 16-bit limit.</summary>
    public int VertexBudget { get; set; }

    /// <summary>The shown members' shapes in the anchor's space.</summary>
    public MeshData Mesh { get; set; } = new();

    /// <summary>Bumped whenever <see cref="Mesh"/> is remade, so the GPU copy knows to follow.</summary>
    public int Version { get; set; }
    public bool Dirty { get; set; } = true;

    /// <summary>
    /// Every transform strictly between a member and the anchor, with the parent and local values it had at the build.
    /// </summary>
    internal readonly List<(Transform T, Transform? Parent, Vector3 Position, Quaternion Rotation,
        Vector3 Scale)> Path = new();

    // GPU copy, owned by the renderer.
    public Raylib_cs.Mesh Gpu;
    public int GpuVersion = -1;

    /// <summary>Whether the GPU copy has any vertex with a rim of light.</summary>
    public bool GpuRim;
}

/// <summary>
/// Keeps the scene's moving renderers in <see cref="MoverGroup"/>s. A transform counts as moving relative to its parent
/// when an animator track drives it, it carries a rigidbody, agent or character controller, or it was once seen to
/// change; anything else is carried rigidly by the nearest moving ancestor (or the root). Every frame the transforms
/// inside each group are checked against their build values, so a script that moves one splits it out on the spot, and
/// a group whose members are shown, hidden or changed is remade.
/// </summary>
internal sealed class MoverGroups
{
    private sealed class Entry
    {
        public MoverGroup? Group;
        public int Stamp;
        public bool Shown;
        public (MeshShape Shape, Vector3 Size, Vector3 Offset, Material Material, SurfaceMesh? Mesh) Look;
    }

    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Transform, Surface, bool, (int, int, int)), MoverGroup> _open = new();
    private readonly List<MoverGroup> _groups = new();
    private readonly HashSet<Transform> _driven = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Transform> _restless = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _pending = new();
    private int _frame;

    public IReadOnlyList<MoverGroup> Groups => _groups;

    /// <summary>Groups dropped since the caller last emptied this list; their GPU copies are to be released.</summary>
    public List<MoverGroup> Retired { get; } = new();

    /// <summary>
    /// Brings the groups up to date with <paramref name="scene"/>; renderers for which <paramref name="skip"/> is true
    /// are drawn elsewhere.
    /// </summary>
    public void Sync(Scene scene, Func<MeshRenderer, bool> skip)
    {
        _frame++;
        var list = scene.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (skip(r)) continue;
            if (!_entries.TryGetValue(r, out var e)) { _pending.Add(r); continue; }
            e.Stamp = _frame;
            if (e.Group is null) continue;
            if (e.Shown != r.IsActiveAndEnabled || e.Look != LookOf(r)) e.Group.Dirty = true;
        }

        for (int g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            // Members that left the scene or are drawn elsewhere now.
            for (int m = group.Members.Count - 1; m >= 0; m--)
            {
                var r = group.Members[m];
                if (_entries[r].Stamp == _frame) continue;
                _entries.Remove(r);
                group.Members.RemoveAt(m);
                group.Dirty = true;
            }
            if (!Holds(group))
            {
                // Something inside moved: it moves from now on, and the members find their anchors again.
                _pending.AddRange(group.Members);
                foreach (var r in group.Members) _entries[r].Group = null;
                group.Members.Clear();
            }
        }

        if (_pending.Count > 0)
        {
            CollectDriven(scene);
            foreach (var r in _pending) Place(r);
            _pending.Clear();
        }

        for (int g = _groups.Count - 1; g >= 0; g--)
        {
            var group = _groups[g];
            if (group.Members.Count == 0)
            {
                _groups.RemoveAt(g);
                var key = (group.Anchor, group.Surface, group.CastShadows, group.Cell);
                if (_open.TryGetValue(key, out var open) && open == group) _open.Remove(key);
                Retired.Add(group);
                continue;
            }
            if (group.Dirty) Rebuild(group);
        }
    }

    /// <summary>
    /// True when every transform inside the group still has its parent and local values of the build; marks the first
    /// that does not as moving.
    /// </summary>
    private bool Holds(MoverGroup group)
    {
        foreach (var p in group.Path)
        {
            var t = p.T;
            if (t.Parent == p.Parent && t.LocalPosition == p.Position && t.LocalRotation == p.Rotation
                && t.LocalScale == p.Scale) continue;
            if (t.Parent == p.Parent) _restless.Add(t);
            return false;
        }
        return true;
    }

    private void CollectDriven(Scene scene)
    {
        _driven.Clear();
        foreach (var animator in scene.ComponentsOf<Animator>())
            foreach (var binding in animator.Bindings)
                foreach (var track in binding.Clip.Tracks)
                    _driven.Add(track.Target);
    }

    /// <summary>True when <paramref name="t"/> may move relative to its parent.</summary>
    private bool Moves(Transform t)
    {
        if (_driven.Contains(t) || _restless.Contains(t)) return true;
        var go = t.GameObject;
        return go.GetComponent<Rigidbody>() is not null || go.GetComponent<NavMeshAgent>() is not null
            || go.GetComponent<CharacterController>() is not null;
    }

    /// <summary>
    /// The transform that carries <paramref name="t"/> rigidly: the nearest of it and its ancestors that moves relative
    /// to its parent, else the root.
    /// </summary>
    public Transform AnchorOf(Transform t)
    {
        var a = t;
        while (a.Parent is not null && !Moves(a)) a = a.Parent;
        return a;
    }

    private void Place(MeshRenderer r)
    {
        if (!_entries.TryGetValue(r, out var e)) _entries[r] = e = new Entry();
        e.Stamp = _frame;
        if (e.Group is { } old)
        {
            old.Members.Remove(r);
            old.Dirty = true;
        }
        var anchor = AnchorOf(r.Transform);
        var cell = StaticBatcher.CellOf(r.Transform.TransformPoint(r.Offset));
        var key = (anchor, r.Material.Surface, r.CastShadows, cell);
        int budget = ShapeBuilder.VertexBudget(r);
        if (!_open.TryGetValue(key, out var group) || group.VertexBudget + budget > MeshData.MaxVertices)
        {
            group = new MoverGroup
            {
                Anchor = anchor,
                Surface = key.Surface,
                CastShadows = key.CastShadows,
                Cell = cell
            };
            _open[key] = group;
            _groups.Add(group);
        }
        group.Members.Add(r);
        group.VertexBudget += budget;
        group.Dirty = true;
        e.Group = group;
    }

    private void Rebuild(MoverGroup group)
    {
        var mesh = new MeshData();
        group.Path.Clear();
        group.VertexBudget = 0;
        var seen = new HashSet<Transform>(ReferenceEqualityComparer.Instance);
        foreach (var r in group.Members)
        {
            var e = _entries[r];
            e.Shown = r.IsActiveAndEnabled;
            e.Look = LookOf(r);
            group.VertexBudget += ShapeBuilder.VertexBudget(r);
            // Built from the local matrices up to the anchor, so an anchor scaled to nothing still gives its parts their places.
            var toAnchor = Matrix4x4.Identity;
            for (var t = r.Transform; t is not null && t != group.Anchor; t = t.Parent)
            {
                toAnchor *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
                if (seen.Add(t)) group.Path.Add((t, t.Parent, t.LocalPosition, t.LocalRotation, t.LocalScale));
            }
            if (!e.Shown) continue;
            ShapeBuilder.Append(mesh, r, toAnchor, UvSpace.Object);
        }
        group.Mesh = mesh;
        group.Version++;
        group.Dirty = false;
    }

    private static (MeshShape, Vector3, Vector3, Material, SurfaceMesh?) LookOf(MeshRenderer r)
        => (r.Shape, r.Size, r.Offset, r.Material, r.Mesh);

    public void Clear()
    {
        Retired.AddRange(_groups);
        _groups.Clear();
        _open.Clear();
        _entries.Clear();
        _driven.Clear();
        _restless.Clear();
        _pending.Clear();
    }
}
