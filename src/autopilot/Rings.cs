using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using static VoskarGame.Autopilot.BlockMap;

namespace VoskarGame.Autopilot;

/// <summary>
/// The ring in each room to circle him on: the largest free middle of its floor, or a way round its furniture where
/// the free middle is too narrow. Felt out once per room and kept.
/// </summary>
internal sealed class Rings
{
    private readonly Dictionary<string, (Vector3 Centre, float A, float B)> _rings = new();

    /// <summary>Grid step, metres, at which a room's floor is felt for the free middle to circle in.</summary>
    private const float RingCell = 0.25f;

    /// <summary>
    /// The ring to circle him on in <paramref name="room"/>: the ellipse in the largest rectangle of its floor where a
    /// body stands clear of the walls and the furniture (found once per room), centre and half axes in metres.
    /// </summary>
    public (Vector3 Centre, float A, float B) Ring(Scene scene, RoomSpec room)
    {
        if (_rings.TryGetValue(room.Name, out var known)) return known;
        var (x0, x1, z0, z1) = room.Inside;
        int nx = (int)((x1 - x0) / RingCell), nz = (int)((z1 - z0) / RingCell);
        var heights = new int[nx];
        var free = new bool[nx, nz];
        int bestArea = 0, bi = 0, bj = 0, bw = 1, bh = 1;
        // Row by row, each column's run of free cells upwards; the largest rectangle under that skyline per row.
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                var p = new Vector3(x0 + (i + 0.5f) * RingCell, room.Y, z0 + (j + 0.5f) * RingCell);
                free[i, j] = HasRoom(scene, p);
                heights[i] = free[i, j] ? heights[i] + 1 : 0;
            }
            for (int i = 0; i < nx; i++)
            {
                int h = int.MaxValue;
                for (int k = i; k < nx && heights[k] > 0; k++)
                {
                    h = Math.Min(h, heights[k]);
                    int area = h * (k - i + 1);
                    if (area <= bestArea) continue;
                    (bestArea, bi, bj, bw, bh) = (area, i, j - h + 1, k - i + 1, h);
                }
            }
        }
        var centre = new Vector3(x0 + (bi + bw / 2f) * RingCell, room.Y, z0 + (bj + bh / 2f) * RingCell);
        // The cells' middles bound where the feet may go; a little in from that, for the turns.
        var ring = (centre, MathF.Max(0.5f, (bw - 1) * RingCell / 2 - 0.15f),
            MathF.Max(0.5f, (bh - 1) * RingCell / 2 - 0.15f));
        // A free middle too narrow to go round him in (the library's aisle between door and shelves): a ring round
        // the furniture instead, the reading table say, all of whose way is free. He cannot cut across it.
        if (MathF.Min(ring.Item2, ring.Item3) < NarrowRing && RoundFurniture(free, x0, z0, room.Y) is { } round)
            ring = round;
        _rings[room.Name] = ring;
        return ring;
    }

    /// <summary>Half axis, metres, under which a room's free middle is too narrow to circle him in.</summary>
    private const float NarrowRing = 1.5f;

    /// <summary>
    /// The longest ellipse (half axes 1.5 to 4 m) whose whole way lies on free cells of <paramref name="free"/>
    /// (cells of <see cref="RingCell"/> from <paramref name="x0"/>, <paramref name="z0"/>), or null when none fits.
    /// </summary>
    private static (Vector3 Centre, float A, float B)? RoundFurniture(bool[,] free, float x0, float z0, float y)
    {
        int nx = free.GetLength(0), nz = free.GetLength(1);
        bool Free(float x, float z)
        {
            int i = (int)MathF.Floor((x - x0) / RingCell), j = (int)MathF.Floor((z - z0) / RingCell);
            return i >= 0 && j >= 0 && i < nx && j < nz && free[i, j];
        }
        (Vector3, float, float)? best = null;
        float bestLength = 0;
        for (int ci = 0; ci < nx; ci += 2)
            for (int cj = 0; cj < nz; cj += 2)
            {
                float cx = x0 + (ci + 0.5f) * RingCell, cz = z0 + (cj + 0.5f) * RingCell;
                for (float a = 1.5f; a <= 4f; a += 0.25f)
                    for (float b = 1.5f; b <= 4f; b += 0.25f)
                    {
                        if (a + b <= bestLength) continue;
                        bool clear = true;
                        for (int k = 0; k < 32 && clear; k++)
                        {
                            float t = k * MathF.Tau / 32;
                            clear = Free(cx + MathF.Cos(t) * a, cz + MathF.Sin(t) * b);
                        }
                        if (!clear) continue;
                        bestLength = a + b;
                        best = (new Vector3(cx, y, cz), a, b);
                    }
            }
        return best;
    }
}
