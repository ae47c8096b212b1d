using System.Diagnostics;
using System.Globalization;
using VoskarGame.Monster;

namespace VoskarGame.Bench;

public static partial class Benchmarks
{
    /// <summary>
    /// Voskar's body: the first sculpt of the process (what the first level of a run pays, compilation included), the
    /// median of later ones, and the triangles and vertices of the pieces and of the whole.
    /// </summary>
    public static string VoskarMesh()
    {
        var clock = Stopwatch.StartNew();
        var pieces = VoskarFigure.BuildPieces();
        double cold = clock.Elapsed.TotalMilliseconds;
        var warm = new List<double>();
        for (int i = 0; i < 9; i++)
        {
            clock.Restart();
            VoskarFigure.BuildPieces();
            warm.Add(clock.Elapsed.TotalMilliseconds);
        }
        warm.Sort();
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            string.Format(c,
                "first build {0:0.0} ms, later builds {1:0.0} ms (median of 9); later levels of a run reuse the first", cold, warm[4]),
            "| piece | joint | triangles | vertices |",
            "|---|---|---:|---:|",
        };
        foreach (var p in pieces)
            lines.Add(string.Format(c, "| {0} | {1} | {2} | {3} |", p.Name, p.Joint, p.Mesh.TriangleCount,
                p.Mesh.VertexCount));
        lines.Add(string.Format(c, "| all | | {0} | {1} |", pieces.Sum(p => p.Mesh.TriangleCount),
            pieces.Sum(p => p.Mesh.VertexCount)));
        return string.Join(Environment.NewLine, lines);
    }
}
