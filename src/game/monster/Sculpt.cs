using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Monster;

/// <summary>
/// A solid modelled as smooth distance fields in one joint's space: tapered limbs and ellipsoids blended into each
/// other, hollows carved out, then meshed once into a <see cref="SurfaceMesh"/> whose vertex colours carry the paint
/// and the shading of its own folds (sockets and creases come out darker under any light).
/// </summary>
internal sealed class Sculpt
{
    // Each solid with a sphere that holds it, so a point far from it need not ask.
    private readonly List<(Func<Vector3, float> Sdf, float Blend, bool Carve, Vector3 Centre, float Reach)> _ops =
        new();
    private Vector3 _lo = new(float.MaxValue), _hi = new(float.MinValue);

    /// <summary>
    /// A limb from <paramref name="a"/> (radius <paramref name="ra"/>) to <paramref name="b"/> (radius
    /// <paramref name="rb"/>), blended over <paramref name="blend"/> metres.
    /// </summary>
    public Sculpt Limb(Vector3 a, Vector3 b, float ra, float rb, float blend = 0.02f)
    {
        Grow(Vector3.Min(a, b) - new Vector3(MathF.Max(ra, rb)), Vector3.Max(a, b) + new Vector3(MathF.Max(ra, rb)));
        _ops.Add((p => Sdf.RoundCone(p, a, b, ra, rb), blend, false, (a + b) * 0.5f,
            Vector3.Distance(a, b) * 0.5f + MathF.Max(ra, rb)));
        return this;
    }

    /// <summary>
    /// An ellipsoid of semi-axes <paramref name="radii"/> at <paramref name="centre"/>, turned by
    /// <paramref name="eulerDegrees"/>.
    /// </summary>
    public Sculpt Egg(Vector3 centre, Vector3 radii, float blend = 0.02f, Vector3 eulerDegrees = default)
    {
        float r = MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z));
        Grow(centre - new Vector3(r), centre + new Vector3(r));
        _ops.Add((Ellipsoid(centre, radii, eulerDegrees), blend, false, centre, r));
        return this;
    }

    /// <summary>
    /// Carves an ellipsoid out of what is there so far, its rim rounded over <paramref name="blend"/> metres.
    /// </summary>
    public Sculpt Hollow(Vector3 centre, Vector3 radii, float blend = 0.01f, Vector3 eulerDegrees = default)
    {
        _ops.Add((Ellipsoid(centre, radii, eulerDegrees), blend, true, centre,
            MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z))));
        return this;
    }

    private static Func<Vector3, float> Ellipsoid(Vector3 centre, Vector3 radii, Vector3 eulerDegrees)
    {
        if (eulerDegrees == default) return p => Sdf.Ellipsoid(p - centre, radii);
        var undo = Quaternion.Conjugate(Euler.ToQuaternion(eulerDegrees));
        return p => Sdf.Ellipsoid(Vector3.Transform(p - centre, undo), radii);
    }

    private void Grow(Vector3 lo, Vector3 hi)
    {
        _lo = Vector3.Min(_lo, lo);
        _hi = Vector3.Max(_hi, hi);
    }

    /// <summary>The field: negative inside, metres.</summary>
    public float Field(Vector3 p)
    {
        float d = float.MaxValue;
        foreach (var (sdf, blend, carve, centre, reach) in _ops)
        {
            // Outside its sphere a solid is at least that far; past the blend it changes nothing (with room to spare,
            // an ellipsoid's distance being only near the truth).
            float least = 0.8f * (Vector3.Distance(p, centre) - reach);
            if (carve ? least > blend - d : least > d + blend) continue;
            d = carve ? Sdf.SmoothSubtract(d, sdf(p), blend) : Sdf.SmoothUnion(d, sdf(p), blend);
        }
        return d;
    }

    /// <summary>
    /// How open the surface at <paramref name="p"/> with normal <paramref name="n"/> is to the room, 0 (shut in a fold)
    /// to 1: the field sampled a few steps out along the normal falls short of the step where other surface is near.
    /// </summary>
    public float Openness(Vector3 p, Vector3 n)
    {
        float shut = 0f, weight = 1f;
        for (int i = 1; i <= 3; i++)
        {
            float step = 0.016f * i * i * 0.5f + 0.004f;
            shut += weight * MathF.Max(0f, step - Field(p + n * step));
            weight *= 0.6f;
        }
        return Math.Clamp(1f - 11f * shut, 0f, 1f);
    }

    /// <summary>
    /// Meshes the solid every <paramref name="cell"/> metres and thins it to about <paramref name="triangles"/>
    /// triangles, kept where it bends; <paramref name="paint"/> gives each vertex its colour from its position, normal
    /// and openness (see <see cref="Openness"/>).
    /// </summary>
    public SurfaceMesh Mesh(float cell, int triangles, Func<Vector3, Vector3, float, Vector3> paint)
    {
        var margin = new Vector3(cell * 2f);
        var fine = SurfaceNets.Build(Field, _lo - margin, _hi + margin, cell, (p, n) => paint(p, n, Openness(p, n)));
        return MeshSimplifier.Simplify(fine, triangles);
    }

    /// <summary>
    /// Thin pointed cones, each from a round root of <c>Radius</c> to a sharp tip, as one mesh: teeth and claws, too
    /// fine for a field grid. Six sides each; <paramref name="colour"/> shades them from root (0) to tip (1).
    /// </summary>
    public static SurfaceMesh Spikes(IReadOnlyList<(Vector3 Root, Vector3 Tip, float Radius)> spikes, Func<float,
        Vector3> colour)
    {
        const int sides = 6;
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var tint = new List<Vector3>();
        var idx = new List<int>();
        foreach (var (root, tip, radius) in spikes)
        {
            var axis = Vector3.Normalize(tip - root);
            var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            var up = Vector3.Cross(side, axis);
            float length = Vector3.Distance(root, tip);
            // The slope of the cone tips its normals towards the point.
            float lean = radius / MathF.Max(length, 1e-4f);
            int first = pos.Count;
            for (int i = 0; i < sides; i++)
            {
                float a = i * MathF.Tau / sides;
                var out_ = side * MathF.Cos(a) + up * MathF.Sin(a);
                pos.Add(root + out_ * radius);
                nor.Add(Vector3.Normalize(out_ + axis * lean));
                uv.Add(new Vector2(i / (float)sides * 0.02f, 0));
                tint.Add(colour(0f));
            }
            int apex = pos.Count;
            pos.Add(tip);
            nor.Add(axis);
            uv.Add(new Vector2(0.01f, length));
            tint.Add(colour(1f));
            for (int i = 0; i < sides; i++)
            {
                int a = first + i, b = first + (i + 1) % sides;
                // Wound counter-clockwise seen from outside.
                if (Vector3.Dot(Vector3.Cross(pos[b] - pos[a], pos[apex] - pos[a]), nor[a] + nor[b]) < 0) (a, b) =
                    (b, a);
                idx.Add(a);
                idx.Add(b);
                idx.Add(apex);
            }
        }
        return new SurfaceMesh
        {
            Positions = pos.ToArray(),
            Normals = nor.ToArray(),
            Uvs = uv.ToArray(),
            Tints = tint.ToArray(),
            Indices = idx.ToArray()
        };
    }

    /// <summary>
    /// A tapering tube through <paramref name="points"/> with a radius at each, closed flat at the first (to be sunk
    /// into a solid) and drawn to a point a little past the last: fingers and claws, too thin for a field grid.
    /// <paramref name="paint"/> colours each vertex from its position and normal.
    /// </summary>
    public static SurfaceMesh Tube(IReadOnlyList<Vector3> points, IReadOnlyList<float> radii, int sides, Func<Vector3,
        Vector3, Vector3> paint)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var idx = new List<int>();
        int n = points.Count;
        var dir0 = Vector3.Normalize(points[1] - points[0]);
        var side = Vector3.Normalize(Vector3.Cross(dir0, MathF.Abs(dir0.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        for (int k = 0; k < n; k++)
        {
            var dir = Vector3.Normalize(points[Math.Min(k + 1, n - 1)] - points[Math.Max(k - 1, 0)]);
            // Carry the ring's frame along the bends so the tube does not twist.
            side = Vector3.Normalize(side - dir * Vector3.Dot(side, dir));
            var up = Vector3.Cross(dir, side);
            for (int i = 0; i < sides; i++)
            {
                float a = i * MathF.Tau / sides;
                var out_ = side * MathF.Cos(a) + up * MathF.Sin(a);
                pos.Add(points[k] + out_ * radii[k]);
                nor.Add(out_);
            }
        }
        var last = Vector3.Normalize(points[n - 1] - points[n - 2]);
        int tip = pos.Count;
        pos.Add(points[n - 1] + last * radii[n - 1] * 1.6f);
        nor.Add(last);
        void Tri(int a, int b, int c)
        {
            if (Vector3.Dot(Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]), nor[a] + nor[b] + nor[c]) < 0) (b, c) =
                (c, b);
            idx.Add(a);
            idx.Add(b);
            idx.Add(c);
        }
        for (int k = 0; k + 1 < n; k++)
            for (int i = 0; i < sides; i++)
            {
                int a = k * sides + i, b = k * sides + (i + 1) % sides;
                Tri(a, b, b + sides);
                Tri(a, b + sides, a + sides);
            }
        for (int i = 0; i < sides; i++) Tri((n - 1) * sides + i, (n - 1) * sides + (i + 1) % sides, tip);
        // Closed at the root too, though it is sunk out of sight: a closed mesh shades and simplifies alike everywhere.
        int root = pos.Count;
        pos.Add(points[0] - dir0 * radii[0] * 0.5f);
        nor.Add(-dir0);
        for (int i = 0; i < sides; i++) Tri(i, (i + 1) % sides, root);
        var uvs = pos.Select((p, i) => new Vector2(p.X + p.Z, p.Y)).ToArray();
        var tints = pos.Select((p, i) => paint(p, nor[i])).ToArray();
        return new SurfaceMesh
        {
            Positions = pos.ToArray(),
            Normals = nor.ToArray(),
            Uvs = uvs,
            Tints = tints,
            Indices = idx.ToArray()
        };
    }

    /// <summary>Several meshes as one.</summary>
    public static SurfaceMesh Merge(params SurfaceMesh[] meshes)
    {
        var idx = new List<int>();
        int offset = 0;
        foreach (var m in meshes)
        {
            idx.AddRange(m.Indices.Select(i => i + offset));
            offset += m.VertexCount;
        }
        return new SurfaceMesh
        {
            Positions = meshes.SelectMany(m => m.Positions).ToArray(),
            Normals = meshes.SelectMany(m => m.Normals).ToArray(),
            Uvs = meshes.SelectMany(m => m.Uvs).ToArray(),
            Tints = meshes.SelectMany(m => m.Tints).ToArray(),
            Indices = idx.ToArray(),
        };
    }

    /// <summary>
    /// Smooth value noise in 0 to 1 over space, <paramref name="scale"/> cells per metre; the same everywhere for a
    /// seed.
    /// </summary>
    public static float Noise(Vector3 p, float scale, int seed)
    {
        p *= scale;
        var i = new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
        var f = p - i;
        f = f * f * (new Vector3(3f) - 2f * f);
        float H(float x, float y, float z)
        {
            uint h = (uint)(int)x * 0x8da6b343u ^ (uint)(int)y * 0xd8163841u ^ (uint)(int)z * 0xcb1ab31fu ^ (uint)seed * 0x165667b1u;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (h & 0xffffff) / (float)0xffffff;
        }
        float L(float a, float b, float t) => a + (b - a) * t;
        return L(
            L(L(H(i.X, i.Y, i.Z), H(i.X + 1, i.Y, i.Z), f.X), L(H(i.X, i.Y + 1, i.Z), H(i.X + 1, i.Y + 1, i.Z), f.X),
                f.Y),
            L(L(H(i.X, i.Y, i.Z + 1), H(i.X + 1, i.Y, i.Z + 1), f.X),
                L(H(i.X, i.Y + 1, i.Z + 1), H(i.X + 1, i.Y + 1, i.Z + 1), f.X), f.Y),
            f.Z);
    }
}
