using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// Thins a closed mesh to fewer triangles where it is flat and keeps them where it bends: the cheapest edge by the
/// quadric error (the summed squared distance to the planes of the faces that met at its ends) is folded onto one of
/// its ends, again and again. A vertex that stays keeps its normal, texture coordinates and tint unchanged. A fold that
/// would flip a face, pinch the surface or tear it is never made, so a closed mesh stays closed.
/// </summary>
public static class MeshSimplifier
{
    /// <summary>
    /// <paramref name="mesh"/> with at most about <paramref name="targetTriangles"/> triangles; fewer folds are made
    /// when no more can be made safely, and the mesh comes back as it is when it is already small enough.
    /// </summary>
    public static SurfaceMesh Simplify(SurfaceMesh mesh, int targetTriangles)
    {
        int faceCount = mesh.TriangleCount;
        if (faceCount <= targetTriangles) return mesh;
        var pos = mesh.Positions;
        int nv = mesh.VertexCount;
        var faces = (int[])mesh.Indices.Clone();
        var faceAlive = new bool[faceCount];
        Array.Fill(faceAlive, true);
        var vertexFaces = new List<int>[nv];
        for (int v = 0; v < nv; v++) vertexFaces[v] = new List<int>(6);
        var quadric = new Quadric[nv];
        for (int f = 0; f < faceCount; f++)
        {
            int a = faces[3 * f], b = faces[3 * f + 1], c = faces[3 * f + 2];
            vertexFaces[a].Add(f);
            vertexFaces[b].Add(f);
            vertexFaces[c].Add(f);
            var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            float area2 = n.Length();
            if (area2 < 1e-14f) continue;
            n /= area2;
            var q = Quadric.Plane(n, -Vector3.Dot(n, pos[a])) * (area2 * 0.5f);
            quadric[a] += q;
            quadric[b] += q;
            quadric[c] += q;
        }
        var version = new int[nv];
        var alive = new bool[nv];
        Array.Fill(alive, true);
        var heap = new PriorityQueue<(int From, int To, int VFrom, int VTo), float>();

        void Offer(int a, int b)
        {
            // Fold the end whose loss costs less onto the other.
            var q = quadric[a] + quadric[b];
            float ab = q.Error(pos[b]), ba = q.Error(pos[a]);
            if (ab <= ba) heap.Enqueue((a, b, version[a], version[b]), ab);
            else heap.Enqueue((b, a, version[b], version[a]), ba);
        }

        for (int f = 0; f < faceCount; f++)
            for (int e = 0; e < 3; e++)
            {
                int a = faces[3 * f + e], b = faces[3 * f + (e + 1) % 3];
                if (a < b) Offer(a, b);
            }

        var neighboursA = new HashSet<int>();
        var neighboursB = new HashSet<int>();
        while (faceCount > targetTriangles && heap.TryDequeue(out var edge, out _))
        {
            var (from, to, vf, vt) = edge;
            if (!alive[from] || !alive[to] || version[from] != vf || version[to] != vt) continue;
            if (!CanFold(from, to)) continue;

            // Faces on the edge go; the others around `from` move to `to`.
            foreach (int f in vertexFaces[from])
            {
                if (!faceAlive[f]) continue;
                bool onEdge = faces[3 * f] == to || faces[3 * f + 1] == to || faces[3 * f + 2] == to;
                if (onEdge)
                {
                    faceAlive[f] = false;
                    faceCount--;
                    continue;
                }
                for (int k = 0; k < 3; k++)
                    if (faces[3 * f + k] == from) faces[3 * f + k] = to;
                vertexFaces[to].Add(f);
            }
            alive[from] = false;
            quadric[to] += quadric[from];
            version[to]++;
            vertexFaces[to].RemoveAll(f => !faceAlive[f]);
            // Only the edges at `to` change cost (its quadric grew); the bump above retires their old offers.
            neighboursA.Clear();
            foreach (int f in vertexFaces[to])
                for (int k = 0; k < 3; k++)
                    if (faces[3 * f + k] != to) neighboursA.Add(faces[3 * f + k]);
            foreach (int n in neighboursA) Offer(to, n);
        }

        bool CanFold(int from, int to)
        {
            // The link condition: the ends share exactly the two vertices across the edge, or the fold pinches the
            // surface.
            neighboursA.Clear();
            neighboursB.Clear();
            foreach (int f in vertexFaces[from])
                if (faceAlive[f])
                    for (int k = 0; k < 3; k++) neighboursA.Add(faces[3 * f + k]);
            foreach (int f in vertexFaces[to])
                if (faceAlive[f])
                    for (int k = 0; k < 3; k++) neighboursB.Add(faces[3 * f + k]);
            neighboursA.Remove(from);
            neighboursA.Remove(to);
            neighboursB.Remove(from);
            neighboursB.Remove(to);
            neighboursA.IntersectWith(neighboursB);
            if (neighboursA.Count != 2) return false;
            // No face that stays may turn over or fold to a sliver.
            foreach (int f in vertexFaces[from])
            {
                if (!faceAlive[f]) continue;
                int a = faces[3 * f], b = faces[3 * f + 1], c = faces[3 * f + 2];
                if (a == to || b == to || c == to) continue;
                var before = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
                Vector3 P(int v) => v == from ? pos[to] : pos[v];
                var after = Vector3.Cross(P(b) - P(a), P(c) - P(a));
                float lb = before.Length(), la = after.Length();
                if (la < 1e-12f || Vector3.Dot(before, after) < 0.35f * lb * la) return false;
            }
            return true;
        }

        // Keep the living vertices in order and renumber.
        var map = new int[nv];
        var keptPos = new List<Vector3>();
        var keptNormal = new List<Vector3>();
        var keptUv = new List<Vector2>();
        var keptTint = new List<Vector3>();
        Array.Fill(map, -1);
        var indices = new List<int>(faceCount * 3);
        for (int f = 0; f < faces.Length / 3; f++)
        {
            if (!faceAlive[f]) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = faces[3 * f + k];
                if (map[v] < 0)
                {
                    map[v] = keptPos.Count;
                    keptPos.Add(pos[v]);
                    keptNormal.Add(mesh.Normals[v]);
                    keptUv.Add(mesh.Uvs[v]);
                    keptTint.Add(mesh.Tints[v]);
                }
                indices.Add(map[v]);
            }
        }
        return new SurfaceMesh
        {
            Positions = keptPos.ToArray(),
            Normals = keptNormal.ToArray(),
            Uvs = keptUv.ToArray(),
            Tints = keptTint.ToArray(),
            Indices = indices.ToArray()
        };
    }

    /// <summary>A symmetric 4×4 error quadric: the squared distance of a point to a weighted sum of planes.</summary>
    private readonly struct Quadric
    {
        private readonly double _a, _b, _c, _d, _e, _f, _g, _h, _i, _j;

        private Quadric(double a, double b, double c, double d, double e, double f, double g, double h, double i,
            double j)
        {
            (_a, _b, _c, _d, _e, _f, _g, _h, _i, _j) = (a, b, c, d, e, f, g, h, i, j);
        }

        /// <summary>The plane n·p + d = 0.</summary>
        public static Quadric Plane(Vector3 n, float d) =>
            new(n.X * n.X, n.X * n.Y, n.X * n.Z, n.X * d, n.Y * n.Y, n.Y * n.Z, n.Y * d, n.Z * n.Z, n.Z * d,
                (double)d * d);

        public static Quadric operator +(Quadric p, Quadric q) =>
            new(p._a + q._a, p._b + q._b, p._c + q._c, p._d + q._d, p._e + q._e, p._f + q._f, p._g + q._g, p._h + q._h,
                p._i + q._i, p._j + q._j);

        public static Quadric operator *(Quadric p, float w) =>
            new(p._a * w, p._b * w, p._c * w, p._d * w, p._e * w, p._f * w, p._g * w, p._h * w, p._i * w, p._j * w);

        public float Error(Vector3 v)
        {
            double x = v.X, y = v.Y, z = v.Z;
            return (float)(_a * x * x + 2 * _b * x * y + 2 * _c * x * z + 2 * _d * x + _e * y * y + 2 * _f * y * z + 2 * _g * y + _h * z * z + 2 * _i * z + _j);
        }
    }
}
