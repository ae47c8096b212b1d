using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// Meshes an implicit surface: the zero level of a field that is negative inside and positive outside (a signed
/// distance, or close to one), sampled on a regular grid. Surface nets: one vertex in every grid cell the surface
/// crosses, pulled onto the surface, and one quad across every grid edge that crosses it, so the mesh is closed, smooth
/// and needs no lookup tables. The field should be positive on the whole border of the box, or the surface is cut open
/// there, and its creases rounded over a couple of cells at least: a sharper one can meet itself across a cell's face
/// and leave an edge that four triangles share.
/// </summary>
public static class SurfaceNets
{
    /// <summary>
    /// The surface of <paramref name="field"/> (metres) inside the box <paramref name="min"/> to
    /// <paramref name="max"/>, sampled every <paramref name="cell"/> metres. Normals follow the field's gradient;
    /// texture coordinates are the position (metres) projected on the plane the normal faces most;
    /// <paramref name="tint"/> (position, normal) gives each vertex its colour factor, white when null.
    /// </summary>
    public static SurfaceMesh Build(Func<Vector3, float> field, Vector3 min, Vector3 max, float cell, Func<Vector3,
        Vector3, Vector3>? tint = null)
    {
        if (!(cell > 0f)) throw new ArgumentOutOfRangeException(nameof(cell), cell, "the grid step must be positive");
        var span = Vector3.Max(max - min, Vector3.Zero);
        int nx = (int)MathF.Ceiling(span.X / cell) + 1, ny =
            (int)MathF.Ceiling(span.Y / cell) + 1, nz = (int)MathF.Ceiling(span.Z / cell) + 1;
        if ((long)nx * ny * nz > 8_000_000) throw new ArgumentException($"a grid of {nx}×{ny}×{nz} points is too fine for a mesh built at start");

        var values = new float[nx * ny * nz];
        int At(int i, int j, int k) => (k * ny + j) * nx + i;
        Vector3 Point(int i, int j, int k) => min + new Vector3(i, j, k) * cell;
        Sample(field, values, nx, ny, nz, min, cell);

        var positions = new List<Vector3>();
        // Vertex of each crossed cell (cell (i,j,k) spans points i..i+1 and so on), −1 for none.
        var cellVertex = new int[Math.Max(1, (nx - 1) * (ny - 1) * (nz - 1))];
        Array.Fill(cellVertex, -1);
        int CellAt(int i, int j, int k) => (k * (ny - 1) + j) * (nx - 1) + i;

        Span<float> corner = stackalloc float[8];
        for (int k = 0; k < nz - 1; k++)
            for (int j = 0; j < ny - 1; j++)
                for (int i = 0; i < nx - 1; i++)
                {
                    int inside = 0;
                    for (int c = 0; c < 8; c++)
                    {
                        corner[c] = values[At(i + (c & 1), j + ((c >> 1) & 1), k + ((c >> 2) & 1))];
                        if (corner[c] < 0) inside++;
                    }
                    if (inside is 0 or 8) continue;

                    // The mean of the points where the surface crosses the cell's twelve edges.
                    var sum = Vector3.Zero;
                    int crossings = 0;
                    for (int c = 0; c < 8; c++)
                        for (int axis = 0; axis < 3; axis++)
                        {
                            int d = c | (1 << axis);
                            if (d == c) continue;
                            float a = corner[c], b = corner[d];
                            if ((a < 0) == (b < 0)) continue;
                            float t = a / (a - b);
                            var pa = new Vector3(c & 1, (c >> 1) & 1, (c >> 2) & 1);
                            var pb = new Vector3(d & 1, (d >> 1) & 1, (d >> 2) & 1);
                            sum += pa + (pb - pa) * t;
                            crossings++;
                        }
                    var p = Point(i, j, k) + sum / crossings * cell;
                    p = Settle(field, p, Point(i, j, k), cell);
                    cellVertex[CellAt(i, j, k)] = positions.Count;
                    positions.Add(p);
                }

        var indices = new List<int>();
        var normals = new Vector3[positions.Count];
        for (int v = 0; v < positions.Count; v++) normals[v] = Gradient(field, positions[v], cell * 0.5f);

        // A quad's corners come round the edge counter-clockwise seen from the edge's upper end; it faces the way the
        // edge leaves the solid, so it is turned when the inside is at the upper end.
        void Quad(int a, int b, int c, int d, bool flip)
        {
            if (a < 0 || b < 0 || c < 0 || d < 0) return;
            if (flip) (b, d) = (d, b);
            // Cut along the shorter diagonal: fewer slivers.
            if (Vector3.DistanceSquared(positions[a], positions[c]) <= Vector3.DistanceSquared(positions[b],
                positions[d]))
            {
                indices.AddRange([a, b, c, a, c, d]);
            }
            else
            {
                indices.AddRange([a, b, d, b, c, d]);
            }
        }

        // Every grid edge whose ends differ in sign joins the four cells around it.
        for (int k = 1; k < nz - 1; k++)
            for (int j = 1; j < ny - 1; j++)
                for (int i = 0; i < nx - 1; i++)
                {
                    bool lowIn = values[At(i, j, k)] < 0;
                    if (lowIn != (values[At(i + 1, j, k)] < 0))
                        Quad(cellVertex[CellAt(i, j - 1, k - 1)], cellVertex[CellAt(i, j, k - 1)],
                            cellVertex[CellAt(i, j, k)], cellVertex[CellAt(i, j - 1, k)], !lowIn);
                }
        for (int k = 1; k < nz - 1; k++)
            for (int j = 0; j < ny - 1; j++)
                for (int i = 1; i < nx - 1; i++)
                {
                    bool lowIn = values[At(i, j, k)] < 0;
                    if (lowIn != (values[At(i, j + 1, k)] < 0))
                        Quad(cellVertex[CellAt(i - 1, j, k - 1)], cellVertex[CellAt(i, j, k - 1)],
                            cellVertex[CellAt(i, j, k)], cellVertex[CellAt(i - 1, j, k)], lowIn);
                }
        for (int k = 0; k < nz - 1; k++)
            for (int j = 1; j < ny - 1; j++)
                for (int i = 1; i < nx - 1; i++)
                {
                    bool lowIn = values[At(i, j, k)] < 0;
                    if (lowIn != (values[At(i, j, k + 1)] < 0))
                        Quad(cellVertex[CellAt(i - 1, j - 1, k)], cellVertex[CellAt(i, j - 1, k)],
                            cellVertex[CellAt(i, j, k)], cellVertex[CellAt(i - 1, j, k)], !lowIn);
                }

        var uvs = new Vector2[positions.Count];
        var tints = new Vector3[positions.Count];
        for (int v = 0; v < positions.Count; v++)
        {
            uvs[v] = Planar(positions[v], normals[v]);
            tints[v] = tint?.Invoke(positions[v], normals[v]) ?? Vector3.One;
        }
        return new SurfaceMesh
        {
            Positions = positions.ToArray(),
            Normals = normals,
            Uvs = uvs,
            Tints = tints,
            Indices = indices.ToArray()
        };
    }

    /// <summary>
    /// Points of a block this many cells on a side are skipped together when the surface is far from it.
    /// </summary>
    private const int Block = 4;

    /// <summary>
    /// The field at every grid point. Most of the grid is far from the surface: a block whose centre is further from it
    /// than the block's half-diagonal (with room to spare, the field being near a distance) cannot hold a crossing, and
    /// its points get the distance bound from the centre instead of a sample of their own.
    /// </summary>
    private static void Sample(Func<Vector3, float> field, float[] values, int nx, int ny, int nz, Vector3 min,
        float cell)
    {
        Array.Fill(values, float.NaN);
        int bx = (nx + Block - 1) / Block, by = (ny + Block - 1) / Block, bz = (nz + Block - 1) / Block;
        float reach = 1.5f * Block * cell * MathF.Sqrt(3f) * 0.5f;
        var far = new List<(int I, int J, int K, Vector3 Centre, float Value)>();
        for (int k = 0; k < bz; k++)
            for (int j = 0; j < by; j++)
                for (int i = 0; i < bx; i++)
                {
                    int i0 = i * Block, j0 = j * Block, k0 = k * Block;
                    int i1 = Math.Min(i0 + Block, nx - 1), j1 =
                        Math.Min(j0 + Block, ny - 1), k1 = Math.Min(k0 + Block, nz - 1);
                    var centre = min + new Vector3(i0 + i1, j0 + j1, k0 + k1) * (cell * 0.5f);
                    float fc = field(centre);
                    if (MathF.Abs(fc) > reach) { far.Add((i0, j0, k0, centre, fc)); continue; }
                    for (int kk = k0; kk <= k1; kk++)
                        for (int jj = j0; jj <= j1; jj++)
                            for (int ii = i0; ii <= i1; ii++)
                                values[(kk * ny + jj) * nx + ii] = field(min + new Vector3(ii, jj, kk) * cell);
                }
        foreach (var (i0, j0, k0, centre, fc) in far)
        {
            int i1 = Math.Min(i0 + Block, nx - 1), j1 = Math.Min(j0 + Block, ny - 1), k1 = Math.Min(k0 + Block, nz - 1);
            for (int kk = k0; kk <= k1; kk++)
                for (int jj = j0; jj <= j1; jj++)
                    for (int ii = i0; ii <= i1; ii++)
                    {
                        int at = (kk * ny + jj) * nx + ii;
                        if (!float.IsNaN(values[at])) continue;
                        float d = Vector3.Distance(min + new Vector3(ii, jj, kk) * cell, centre);
                        values[at] = MathF.CopySign(MathF.Max(MathF.Abs(fc) - d, cell), fc);
                    }
        }
    }

    /// <summary>A Newton step towards the zero level, kept inside the cell so the net does not fold.</summary>
    private static Vector3 Settle(Func<Vector3, float> field, Vector3 p, Vector3 cellMin, float cell)
    {
        var lo = cellMin;
        var hi = cellMin + new Vector3(cell);
        float h = cell * 0.25f;
        float f = field(p);
        // Forward differences: four samples a step.
        var g = new Vector3(field(p + new Vector3(h, 0, 0)) - f, field(p + new Vector3(0, h, 0)) - f,
            field(p + new Vector3(0, 0, h)) - f) / h;
        float g2 = g.LengthSquared();
        return g2 > 1e-12f ? Vector3.Clamp(p - g * (f / g2), lo, hi) : p;
    }

    private static Vector3 GradientRaw(Func<Vector3, float> field, Vector3 p, float h) => new Vector3(
        field(p + new Vector3(h, 0, 0)) - field(p - new Vector3(h, 0, 0)),
        field(p + new Vector3(0, h, 0)) - field(p - new Vector3(0, h, 0)),
        field(p + new Vector3(0, 0, h)) - field(p - new Vector3(0, 0, h))) / (2 * h);

    /// <summary>
    /// The unit outward normal at <paramref name="p"/> by central differences <paramref name="h"/> apart.
    /// </summary>
    public static Vector3 Gradient(Func<Vector3, float> field, Vector3 p, float h)
    {
        var g = GradientRaw(field, p, h);
        return g.LengthSquared() > 1e-20f ? Vector3.Normalize(g) : Vector3.UnitY;
    }

    private static Vector2 Planar(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(p.X, p.Z);
        if (a.X >= a.Z) return new Vector2(p.Z, -p.Y);
        return new Vector2(p.X, -p.Y);
    }
}
