using System.Numerics;
using System.Runtime.CompilerServices;
using VoskarGame.Platform;

namespace VoskarGame.Desktop.Render;

/// <summary>
/// What a shadow map is drawn from, as one number: the light's view-projection, whatever the caller adds (the statics'
/// version, the map's size) and every shadow-casting mover the light can see, where it stands and which version of its
/// mesh it has. Equal stamps mean the map would come out the same, so it is not drawn again: a lamp's map stays as it
/// is until Voskar, a door, a drawer or some other mover in its reach moves (or the lamp itself), the torch's until the
/// hand that holds it moves.
/// </summary>
internal static class ShadowStamp
{
    /// <summary>Whether a mover is drawn into shadow maps at all.</summary>
    public static bool Casts(MoverGroup g) => g.CastShadows && g.Surface != Surface.Glass && g.Mesh.VertexCount > 0;

    /// <summary>
    /// The stamp of a map drawn with <paramref name="lightVP"/> over <paramref name="movers"/> (those of them
    /// <paramref name="only"/> lets in); never 0 (the mark of a map that holds nothing yet). <paramref name="casters"/>:
    /// how many movers it sees.
    /// </summary>
    public static long Of(Matrix4x4 lightVP, int salt, IReadOnlyList<MoverGroup> movers, out int casters,
        Func<MoverGroup, bool>? only = null)
    {
        var frustum = Frustum.From(lightVP);
        var h = new HashCode();
        h.Add(lightVP);
        h.Add(salt);
        casters = 0;
        for (int i = 0; i < movers.Count; i++)
        {
            var g = movers[i];
            if (!Casts(g) || (only is not null && !only(g))) continue;
            var (centre, radius, world) = GpuMeshes.Placement(g);
            if (!frustum.Sees(centre, radius)) continue;
            casters++;
            h.Add(RuntimeHelpers.GetHashCode(g));
            h.Add(g.Version);
            h.Add(world);
        }
        h.Add(casters);
        // Two different states share a stamp once in four billion frames: the map is then one frame late.
        long stamp = h.ToHashCode();
        return stamp == 0 ? 1 : stamp;
    }
}
