using System.Numerics;
using Voskar.Level;

namespace Voskar.Desktop.Render;

/// <summary>
/// Which heights of the apartment block an eye inside it can see: its own storey and the ones just above and below (up
/// and down the stair core); the slabs hide every other floor. An eye outside the block (the street, the intro's
/// approach) hides nothing.
/// </summary>
/// <param name="Active">False when nothing is hidden.</param>
/// <param name="Low">Lowest world height, metres, that can be seen.</param>
/// <param name="High">Highest world height, metres, that can be seen.</param>
internal readonly record struct FloorCulling(bool Active, float Low, float High)
{
    public static FloorCulling None => default;

    public static FloorCulling For(Vector3 eye)
    {
        bool inside = eye.X > -BuildingPlan.OuterX && eye.X < BuildingPlan.OuterX
                      && eye.Z > BuildingPlan.FrontZ && eye.Z < BuildingPlan.BackZ
                      && eye.Y > -BuildingPlan.SlabThickness && eye.Y < BuildingPlan.Floors * BuildingPlan.StoreyHeight;
        if (!inside) return None;
        int storey = (int)MathF.Floor((eye.Y + BuildingPlan.SlabThickness) / BuildingPlan.StoreyHeight);
        // From the top of the slab under the storey below to the underside of the slab over the storey above.
        const float edge = 0.01f;
        float low = (storey - 1) * BuildingPlan.StoreyHeight - BuildingPlan.SlabThickness + edge;
        float high = (storey + 2) * BuildingPlan.StoreyHeight - BuildingPlan.SlabThickness - edge;
        return new FloorCulling(true, low, high);
    }

    /// <summary>True when nothing between heights <paramref name="minY"/> and <paramref name="maxY"/> can be seen.</summary>
    public bool Hides(float minY, float maxY) => Active && (maxY < Low || minY > High);
}
