using System.Numerics;
using Raylib_cs;
using Voskar.Platform;
using Voskar.State;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using Camera = Voskar.Platform.Camera;
using Transform = Voskar.Platform.Transform;

namespace Voskar.Desktop.Render;

/// <summary>
/// Draws what the player carries a second time, over the finished view, in a thin slice at the front of the depth range
/// (as first-person games draw the hands): the item keeps its own depth order but nothing in the world can hide it, so
/// standing against a wall it stays in the hand instead of sinking into the plaster.
/// </summary>
internal sealed class HeldItemPass : IDisposable
{
    /// <summary>Share of the depth range the item is squeezed into, at its very front.</summary>
    public const float DepthShare = 0.01f;

    private readonly List<MeshRenderer> _members = new();
    private readonly List<MeshRenderer> _seen = new();
    private readonly List<(Surface Surface, RMesh Mesh)> _meshes = new();
    private Transform? _holder;
    private Scene? _scene;
    private DataController? _dc;

    /// <summary>
    /// Maps depth from −1..1 to the front <see cref="DepthShare"/> of it: applied after a projection, a point nearer
    /// than the far plane lands in front of everything the world drew beyond the near plane's first millimetre.
    /// </summary>
    public static Matrix4x4 FrontSlice { get; } = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, DepthShare, DepthShare - 1,
        0, 0, 0, 1);

    /// <summary>
    /// Draws the carried item, if any, with the frame's lighting <paramref name="materials"/> (indexed by surface)
    /// under the frame's projection <paramref name="projection"/>; the view matrix must still be current. Leaves the
    /// projection as it was. Only the camera that carries the holder sees it so: from any other (the jump scare's,
    /// a cut-scene's) the item is just part of the world.
    /// </summary>
    public void Draw(Scene scene, Camera camera, Matrix4x4 projection, RMaterial[] materials)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _dc = scene.ComponentsOf<DataController>().FirstOrDefault();
        }
        var holder = _dc?.playerequipingitem?.Transform;
        if (holder is null || !holder.GameObject.ActiveInHierarchy) { Release(); return; }
        if (!Carries(camera.Transform, holder)) return;
        _seen.Clear();
        Collect(holder, _seen);
        if (_seen.Count == 0) { Release(); return; }
        if (!ReferenceEquals(holder, _holder) || !_seen.SequenceEqual(_members)) Rebuild(holder);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(FrontSlice * projection);
        var model = GlMath.FromNumerics(holder.LocalToWorld);
        foreach (var (surface, mesh) in _meshes) Raylib.DrawMesh(mesh, materials[(int)surface], model);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
    }

    private static bool Carries(Transform camera, Transform holder)
    {
        for (var t = holder.Parent; t is not null; t = t.Parent)
            if (t == camera) return true;
        return false;
    }

    /// <summary>The shown, opaque renderers at and below <paramref name="t"/>.</summary>
    private static void Collect(Transform t, List<MeshRenderer> into)
    {
        if (!t.GameObject.ActiveSelf) return;
        foreach (var c in t.GameObject.Components)
            if (c is MeshRenderer { Enabled: true } r && r.Material.Surface != Surface.Glass) into.Add(r);
        foreach (var child in t.Children) Collect(child, into);
    }

    /// <summary>Bakes the carried shapes into one mesh per surface in the holder's space (they ride on it).</summary>
    private void Rebuild(Transform holder)
    {
        Release();
        _holder = holder;
        _members.AddRange(_seen);
        if (!Matrix4x4.Invert(holder.LocalToWorld, out var toHolder)) return;
        foreach (var group in _members.GroupBy(r => r.Material.Surface))
        {
            var data = new MeshData();
            foreach (var r in group)
            {
                ShapeBuilder.Append(data, r.Shape, r.Size, r.Offset, r.Transform.LocalToWorld * toHolder,
                    r.Transform.LossyScale, r.Material, UvSpace.Object);
            }
            if (data.VertexCount == 0) continue;
            _meshes.Add((group.Key, GpuMeshes.ToGpu(data)));
        }
    }

    private void Release()
    {
        foreach (var (_, mesh) in _meshes) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
        _members.Clear();
        _holder = null;
    }

    public void Dispose() => Release();
}
