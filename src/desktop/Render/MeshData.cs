using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// A triangle mesh on the CPU: positions, normals, texture coordinates, colours, emission, grime and rim per vertex,
/// 16-bit indices.
/// </summary>
internal sealed class MeshData
{
    /// <summary>The most vertices one mesh may hold: indices are 16-bit.</summary>
    public const int MaxVertices = 65535;

    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<uint> Colors = new();
    public readonly List<float> Emission = new();

    /// <summary>
    /// Where the vertex lies on the grime texture (x, y: its coordinates there) and how strongly it shows (z, 0 to
    /// 1; 0 for none): see <see cref="Grime"/>.
    /// </summary>
    public readonly List<Vector3> Grime = new();

    /// <summary>The strength of the rim of light round a figure's outline, 0 to 1 (see <see cref="MeshRenderer.Rim"/>).</summary>
    public readonly List<float> Rim = new();

    public readonly List<ushort> Indices = new();

    /// <summary>
    /// The baked lamps of each vertex, or null for a mesh without them (see <see cref="LampBake"/>): four slots of the
    /// bake, a byte each, the first in the lowest byte.
    /// </summary>
    public uint[]? LampIds;

    /// <summary>How much of each of <see cref="LampIds"/>' lamps reaches the vertex, before the lamp's colour.</summary>
    public Vector4[]? LampWeights;

    public Vector3 BoundsMin = new(float.MaxValue);
    public Vector3 BoundsMax = new(float.MinValue);

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public Vector3 Center => (BoundsMin + BoundsMax) * 0.5f;
    public float Radius => VertexCount == 0 ? 0 : (BoundsMax - BoundsMin).Length() * 0.5f;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, uint color, float emission,
        Vector3 grime = default, float rim = 0f)
    {
        Rim.Add(rim);
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        Colors.Add(color);
        Emission.Add(emission);
        Grime.Add(grime);
        BoundsMin = Vector3.Min(BoundsMin, position);
        BoundsMax = Vector3.Max(BoundsMax, position);
        return Positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle, turning it so that it winds counter-clockwise seen from the side its vertex normals face.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>
    /// Copies triangle <paramref name="triangle"/> of <paramref name="source"/> as it is wound, its vertices through
    /// <paramref name="remap"/> (−1: not yet copied).
    /// </summary>
    public void CopyTriangle(MeshData source, int triangle, int[] remap)
    {
        for (int k = 0; k < 3; k++)
        {
            int v = source.Indices[triangle * 3 + k];
            if (remap[v] < 0) remap[v] =
                AddVertex(source.Positions[v], source.Normals[v], source.Uvs[v], source.Colors[v], source.Emission[v],
                    source.Grime[v], source.Rim[v]);
            Indices.Add((ushort)remap[v]);
        }
    }

    /// <summary>Packs a linear colour (0 to 1 per channel) as RGBA bytes, red in the lowest byte.</summary>
    public static uint Pack(Vector3 rgb, float alpha = 1f)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(rgb.X) | B(rgb.Y) << 8 | B(rgb.Z) << 16 | B(alpha) << 24;
    }
}

/// <summary>How texture coordinates are laid on a shape.</summary>
internal enum UvSpace
{
    /// <summary>From world positions (static geometry): neighbouring walls and floors line up.</summary>
    World,

    /// <summary>From the object's own scaled axes (moving objects): the texture moves with the object.</summary>
    Object,
}

/// <summary>Builds the primitive shapes (1 m across before size and scale) into a <see cref="MeshData"/>.</summary>
internal static partial class ShapeBuilder
{
    public const int RoundSegments = 10;
    public const int SphereRings = 4;

    /// <summary>
    /// Longest edge, metres, of the pieces a flat face is cut into. A software rasteriser transforms vertices on one
    /// thread, so faces stay whole unless they are huge; lighting is per pixel.
    /// </summary>
    public const float TileMetres = 64f;

    /// <summary>Most pieces along one edge of a face, so a huge face cannot blow a mesh's vertex budget.</summary>
    public const int MaxTiles = 24;

    /// <summary>Pieces along an edge <paramref name="metres"/> long.</summary>
    public static int Tiles(float metres) => Math.Clamp((int)MathF.Ceiling(metres / TileMetres - 1e-3f), 1, MaxTiles);

    /// <summary>
    /// Vertices one shape adds at most for a metric size of <paramref name="metric"/> (its size times its object's
    /// scale), so a batch can start a new mesh before it overflows.
    /// </summary>
    public static int VertexBudget(MeshShape shape, Vector3 metric)
    {
        var m = Vector3.Abs(metric);
        int F(float a, float b) => (Tiles(a) + 1) * (Tiles(b) + 1);
        return shape switch
        {
            MeshShape.Box => 2 * (F(m.Z, m.Y) + F(m.X, m.Z) + F(m.X, m.Y)),
            MeshShape.Plane => F(m.X, m.Z),
            MeshShape.Quad => 2 * F(m.X, m.Y),
            MeshShape.Cylinder => (RoundSegments + 1) * 2 + (RoundSegments + 2) * 2,
            _ => (RoundSegments + 1) * (SphereRings * 2 + 2),
        };
    }

    /// <summary>
    /// Appends <paramref name="shape"/> of <paramref name="size"/> centred at <paramref name="offset"/> in an object's
    /// space, carried into the mesh's space by <paramref name="toMesh"/> (which holds the object's <paramref
    /// name="objectScale"/>). Texture coordinates repeat <see cref="Material.TextureScale"/> times per metre.
    /// </summary>
    public static void Append(MeshData mesh, MeshShape shape, Vector3 size, Vector3 offset, Matrix4x4 toMesh,
        Vector3 objectScale, Material material, UvSpace uvSpace)
    {
        float texScale = material.TextureScale > 0 ? material.TextureScale : 1f;
        uint color = MeshData.Pack(material.Color);
        float emission = material.Surface == Surface.Emissive ? Math.Max(1f, material.Emission) : material.Emission;
        var metric = size * Abs(objectScale);
        var ctx = new Ctx(mesh, toMesh, offset, size, objectScale, texScale, color, emission, uvSpace,
            material.Surface);
        switch (shape)
        {
            case MeshShape.Box: Box(ctx); break;
            case MeshShape.Plane: Face(ctx, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 0f); break;
            case MeshShape.Quad:
                Face(ctx, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0f);
                Face(ctx, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0f);
                break;
            case MeshShape.Cylinder: Cylinder(ctx, metric); break;
            case MeshShape.Sphere: Sphere(ctx, metric, 0f); break;
            case MeshShape.Capsule:
                float r = 0.5f * Math.Min(metric.X, metric.Z);
                Sphere(ctx, metric, Math.Max(0f, metric.Y - 2 * r));
                break;
        }
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    private readonly struct Ctx
    {
        public readonly MeshData Mesh;
        public readonly Matrix4x4 Full;      // unit shape → mesh space
        public readonly Matrix4x4 NormalM;   // normals of the unit shape → mesh space
        public readonly Matrix4x4 ToMesh;    // object space → mesh space
        public readonly Vector3 Offset, Size, ObjectScale;
        public readonly float TexScale, Emission;
        public readonly uint Color;
        public readonly UvSpace Space;
        public readonly Surface Surface;

        public Ctx(MeshData mesh, Matrix4x4 toMesh, Vector3 offset, Vector3 size, Vector3 objectScale, float texScale,
            uint color, float emission, UvSpace space, Surface surface)
        {
            Surface = surface;
            Mesh = mesh;
            ToMesh = toMesh;
            Full = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset) * toMesh;
            NormalM = Matrix4x4.Invert(Full, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            Offset = offset;
            Size = size;
            ObjectScale = objectScale;
            TexScale = texScale;
            Color = color;
            Emission = emission;
            Space = space;
        }

        /// <summary>
        /// Adds a vertex of the unit shape; <paramref name="uvMetres"/> (metres) is used unless the face is
        /// planar-projected.
        /// </summary>
        public int Vertex(Vector3 unit, Vector3 unitNormal, Vector2? uvMetres, Grime.Face grime = default)
        {
            var p = Vector3.Transform(unit, Full);
            var n = Vector3.TransformNormal(unitNormal, NormalM);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : unitNormal;
            Vector2 uv = uvMetres ?? Project(unit, unitNormal, p, n);
            return Mesh.AddVertex(p, n, uv * TexScale, Color, Emission, grime.At(Planar(p, n)));
        }

        /// <summary>The grime of a flat face with its centre and normal in the unit shape (none unless static and grimy).</summary>
        public Grime.Face GrimeOf(Vector3 unitCentre, Vector3 unitNormal)
        {
            if (Space != UvSpace.World || !Grime.Takes(Surface)) return default;
            var n = Vector3.TransformNormal(unitNormal, NormalM);
            if (n.LengthSquared() < 1e-12f) return default;
            return Grime.Of(Vector3.Transform(unitCentre, Full), Vector3.Normalize(n));
        }

        private Vector2 Project(Vector3 unit, Vector3 unitNormal, Vector3 meshPos, Vector3 meshNormal)
        {
            if (Space == UvSpace.World) return Planar(meshPos, meshNormal);
            var local = (Offset + unit * Size) * ObjectScale;
            return Planar(local, unitNormal);
        }
    }

    /// <summary>Projects a point on the plane most facing <paramref name="n"/>; v runs upward on walls.</summary>
    private static Vector2 Planar(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(p.X, p.Z);
        if (a.X >= a.Z) return new Vector2(p.Z, -p.Y);
        return new Vector2(p.X, -p.Y);
    }

    private static void Box(Ctx c)
    {
        Face(c, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 0.5f);
        Face(c, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 0.5f);
        Face(c, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 0.5f);
        Face(c, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 0.5f);
        Face(c, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0.5f);
        Face(c, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0.5f);
    }

    /// <summary>
    /// A square face of the unit shape with normal <paramref name="n"/>, <paramref name="dist"/> from the centre, cut
    /// into pieces of at most <see cref="TileMetres"/> on a side in mesh space.
    /// </summary>
    private static void Face(Ctx c, Vector3 n, Vector3 u, Vector3 v, float dist)
    {
        var centre = n * dist;
        int nu = Tiles(Vector3.TransformNormal(u, c.Full).Length());
        int nv = Tiles(Vector3.TransformNormal(v, c.Full).Length());
        int first = c.Mesh.VertexCount;
        var grime = c.GrimeOf(centre, n);
        for (int j = 0; j <= nv; j++)
            for (int i = 0; i <= nu; i++)
                c.Vertex(centre + (i / (float)nu - 0.5f) * u + (j / (float)nv - 0.5f) * v, n, null, grime);
        for (int j = 0; j < nv; j++)
            for (int i = 0; i < nu; i++)
            {
                int a = first + j * (nu + 1) + i, b = a + 1, d = a + nu + 2, e = a + nu + 1;
                c.Mesh.AddTriangle(a, b, d);
                c.Mesh.AddTriangle(a, d, e);
            }
    }

    private static void Cylinder(Ctx c, Vector3 metric)
    {
        int seg = RoundSegments;
        float circumference = MathF.PI * 0.5f * (metric.X + metric.Z);
        int first = c.Mesh.VertexCount;
        for (int i = 0; i <= seg; i++)
        {
            float t = i / (float)seg, ang = t * MathF.Tau;
            var dir = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang));
            c.Vertex(dir * 0.5f + new Vector3(0, -0.5f, 0), dir, new Vector2(t * circumference, metric.Y));
            c.Vertex(dir * 0.5f + new Vector3(0, 0.5f, 0), dir, new Vector2(t * circumference, 0));
        }
        for (int i = 0; i < seg; i++)
        {
            int a = first + i * 2;
            c.Mesh.AddTriangle(a, a + 2, a + 3);
            c.Mesh.AddTriangle(a, a + 3, a + 1);
        }
        foreach (float y in new[] { -0.5f, 0.5f })
        {
            var n = new Vector3(0, Math.Sign(y), 0);
            int centre = c.Vertex(new Vector3(0, y, 0), n, new Vector2(0, 0));
            int ring = c.Mesh.VertexCount;
            for (int i = 0; i <= seg; i++)
            {
                float ang = i / (float)seg * MathF.Tau;
                var p = new Vector3(MathF.Cos(ang) * 0.5f, y, MathF.Sin(ang) * 0.5f);
                c.Vertex(p, n, new Vector2(p.X * metric.X, p.Z * metric.Z));
            }
            for (int i = 0; i < seg; i++) c.Mesh.AddTriangle(centre, ring + i, ring + i + 1);
        }
    }

    /// <summary>
    /// A sphere, or with <paramref name="stretch"/> metres of straight middle a capsule, filling the unit box.
    /// </summary>
    private static void Sphere(Ctx c, Vector3 metric, float stretch)
    {
        int seg = RoundSegments, rings = SphereRings * 2;
        // Work in metres so the capsule's ends stay round, then back to the unit box.
        var radii = stretch > 0
            ? new Vector3(0.5f * Math.Min(metric.X, metric.Z))
            : metric * 0.5f;
        var toUnit = new Vector3(metric.X > 0 ? 1 / metric.X : 0, metric.Y > 0 ? 1 / metric.Y : 0, metric.Z > 0
            ? 1 / metric.Z : 0);
        float circumference = MathF.PI * (radii.X + radii.Z);
        int first = c.Mesh.VertexCount;
        for (int r = 0; r <= rings + (stretch > 0 ? 1 : 0); r++)
        {
            // With a straight middle the equator ring is doubled: one for each half.
            int rr = stretch > 0 && r > rings / 2 ? r - 1 : r;
            float phi = rr / (float)rings * MathF.PI; // 0 at the top
            float y = MathF.Cos(phi), ring = MathF.Sin(phi);
            float lift = stretch > 0 ? (r <= rings / 2 ? stretch * 0.5f : -stretch * 0.5f) : 0f;
            for (int i = 0; i <= seg; i++)
            {
                float t = i / (float)seg, ang = t * MathF.Tau;
                var n = new Vector3(MathF.Cos(ang) * ring, y, MathF.Sin(ang) * ring);
                var pMetric = n * radii + new Vector3(0, lift, 0);
                var unitPos = pMetric * toUnit;
                var unitNormal = Vector3.Normalize(n / Vector3.Max(radii,
                    new Vector3(1e-4f)) * (metric * 0.5f + new Vector3(1e-6f)));
                c.Vertex(unitPos, unitNormal, new Vector2(t * circumference, metric.Y * 0.5f - pMetric.Y));
            }
        }
        int rowsTotal = rings + (stretch > 0 ? 1 : 0);
        for (int r = 0; r < rowsTotal; r++)
            for (int i = 0; i < seg; i++)
            {
                int a = first + r * (seg + 1) + i, b = a + seg + 1;
                c.Mesh.AddTriangle(a, b, b + 1);
                c.Mesh.AddTriangle(a, b + 1, a + 1);
            }
    }
}
