using System.Numerics;
using Raylib_cs;
using VoskarGame.Platform;
using VoskarGame.State;
using Camera = VoskarGame.Platform.Camera;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using Transform = VoskarGame.Platform.Transform;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// Draws what the player carries over the finished view, in a thin slice at the front of the depth range (as
/// first-person games draw the hands): the item keeps its own depth order but nothing in the world can hide it, so
/// standing against a wall it stays in the hand instead of sinking into the plaster. The carrying camera sees it in the
/// held pose of <see cref="HeldPose"/>, whole in the lower right of any window, whatever way it lay when picked up; its
/// copy in the world (where the holder has it) is left out of that camera's view.
/// </summary>
internal sealed class HeldItemPass : IDisposable
{
    /// <summary>Share of the depth range the item is squeezed into, at its very front.</summary>
    public const float DepthShare = 0.01f;

    private readonly List<MeshRenderer> _members = new();
    private readonly List<MeshRenderer> _seen = new();
    private readonly List<(Surface Surface, RMesh Mesh)> _meshes = new();
    private readonly List<(Surface Surface, RMesh Mesh)> _hand = new();

    /// <summary>Whether the hand that holds the item is drawn with it (on; off only to look at the item alone).</summary>
    public bool DrawHand { get; set; } = true;
    private Transform? _holder;
    private Transform? _item;
    private float _radius;
    private Vector3 _middle;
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
        Prepare(scene);
        var holder = _dc?.playerequipingitem?.Transform;
        if (holder is null || !holder.GameObject.ActiveInHierarchy) { Release(); return; }
        if (!Carries(camera.Transform, holder)) return;
        _seen.Clear();
        Collect(holder, _seen);
        if (_seen.Count == 0) { Release(); return; }
        var item = FirstShown(holder);
        if (item is null) { Release(); return; }
        if (!ReferenceEquals(holder, _holder) || !ReferenceEquals(item, _item) || !_seen.SequenceEqual(_members))
            Rebuild(holder, item);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(FrontSlice * projection);
        // Aspect from the projection itself: x is scaled by 1 / (tan(fov / 2) · aspect), y by 1 / tan(fov / 2).
        float aspect = projection.M22 / projection.M11;
        float fov = 2f * MathF.Atan(1f / projection.M22);
        var pose = HeldPose.Place(_middle, _radius, fov, aspect);
        var model = GlMath.FromNumerics(pose * camera.Transform.LocalToWorld);
        foreach (var (surface, mesh) in _meshes) Raylib.DrawMesh(mesh, materials[(int)surface], model);
        if (DrawHand)
        {
            if (_hand.Count == 0)
                foreach (var (surface, data) in HeldHand.Build()) _hand.Add((surface, GpuMeshes.ToGpu(data)));
            var grip = HeldHand.Place(Vector3.Transform(_middle, pose), _radius);
            var handModel = GlMath.FromNumerics(grip * camera.Transform.LocalToWorld);
            foreach (var (surface, mesh) in _hand) Raylib.DrawMesh(mesh, materials[(int)surface], handModel);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
    }

    /// <summary>Finds the scene's shared record, once per scene: call before the frame's world pass.</summary>
    public void Prepare(Scene scene)
    {
        if (ReferenceEquals(scene, _scene)) return;
        _scene = scene;
        _dc = scene.ComponentsOf<DataController>().FirstOrDefault();
    }

    /// <summary>
    /// Whether <paramref name="t"/> rides on the holder of the camera <paramref name="camera"/> carries: the world
    /// pass leaves it out of that camera's view, which shows it in the held pose instead.
    /// </summary>
    public bool InHandOf(Camera camera, Transform t)
    {
        var holder = _dc?.playerequipingitem?.Transform;
        if (holder is null) return false;
        for (var p = t; p is not null; p = p.Parent)
            if (p == holder) return Carries(camera.Transform, holder);
        return false;
    }

    /// <summary>The carried item: the holder's first shown child.</summary>
    private static Transform? FirstShown(Transform holder)
    {
        foreach (var child in holder.Children)
            if (child.GameObject.ActiveSelf) return child;
        return null;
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

    /// <summary>
    /// Bakes the carried shapes into one mesh per surface in the item's own space (so the way it lay does not turn it
    /// in the hand), and measures the sphere that holds them.
    /// </summary>
    private void Rebuild(Transform holder, Transform item)
    {
        Release();
        _holder = holder;
        _item = item;
        _members.AddRange(_seen);
        // The item's own axes without its scale: the baked shapes keep their size.
        var unscaled = Matrix4x4.CreateFromQuaternion(item.Rotation) * Matrix4x4.CreateTranslation(item.Position);
        if (!Matrix4x4.Invert(unscaled, out var toHolder)) return;
        foreach (var group in _members.GroupBy(r => r.Material.Surface))
        {
            var data = new MeshData();
            foreach (var r in group)
            {
                ShapeBuilder.Append(data, r.Shape, r.Size, r.Offset, r.Transform.LocalToWorld * toHolder,
                    r.Transform.LossyScale, r.Material, UvSpace.Object);
            }
            if (data.VertexCount == 0) continue;
            Measure(data);
            _meshes.Add((group.Key, GpuMeshes.ToGpu(data)));
        }
        if (_lo.X <= _hi.X)
        {
            _middle = (_lo + _hi) * 0.5f;
            _radius = Vector3.Distance(_lo, _hi) * 0.5f;
        }
    }

    private Vector3 _lo = new(float.MaxValue), _hi = new(float.MinValue);

    private void Measure(MeshData data)
    {
        for (int i = 0; i < data.VertexCount; i++)
        {
            _lo = Vector3.Min(_lo, data.Positions[i]);
            _hi = Vector3.Max(_hi, data.Positions[i]);
        }
    }

    private void Release()
    {
        _lo = new Vector3(float.MaxValue);
        _hi = new Vector3(float.MinValue);
        _radius = 0f;
        _item = null;
        foreach (var (_, mesh) in _meshes) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
        _members.Clear();
        _holder = null;
    }

    public void Dispose()
    {
        Release();
        foreach (var (_, mesh) in _hand) Raylib.UnloadMesh(mesh);
        _hand.Clear();
    }
}

/// <summary>
/// How a carried item is held in view: turned to show its broad face (a tape's label, the duct tape's roll) a little
/// from below and to the left, as a right hand holds it out low, and placed in the camera's space so that the sphere
/// holding it lies whole in the lower right of the screen, clear of its edges and of the icons along them, in a window
/// of any shape.
/// </summary>
internal static class HeldPose
{
    /// <summary>Where the item's middle sits on screen, in normalised coordinates (−1 to 1, y up).</summary>
    public static readonly Vector2 Spot = new(0.4f, -0.5f);

    /// <summary>Half the screen's smaller side the item takes at most, in normalised coordinates.</summary>
    public const float Reach = 0.3f;

    /// <summary>Nearest the item comes to the eye, metres.</summary>
    public const float Nearest = 0.42f;

    /// <summary>The turn from the item's own axes to the camera's (x right, y up, z ahead).</summary>
    public static readonly Quaternion Turn = Quaternion.CreateFromYawPitchRoll(-0.3f, -1.05f, 0.12f);

    /// <summary>
    /// The item's pose in the camera's space for a vertical field of view <paramref name="fovRadians"/> and
    /// width-to-height <paramref name="aspect"/>: its own <paramref name="middle"/> (in its axes) lands on
    /// <see cref="Spot"/>, far enough ahead that a sphere of <paramref name="radius"/> spans at most
    /// <see cref="Reach"/> of the screen either way.
    /// </summary>
    public static Matrix4x4 Place(Vector3 middle, float radius, float fovRadians, float aspect)
    {
        float tanV = MathF.Tan(fovRadians / 2f), tanH = tanV * aspect;
        // The sphere's angular size against the narrower side of the screen decides how far out it is held.
        float depth = MathF.Max(Nearest, radius / (Reach * MathF.Min(tanV, tanH)) * 1.05f);
        var at = new Vector3(Spot.X * tanH * depth, Spot.Y * tanV * depth, depth);
        var turned = Vector3.Transform(middle, Turn);
        return Matrix4x4.CreateFromQuaternion(Turn) * Matrix4x4.CreateTranslation(at - turned);
    }
}
