using System.Numerics;

namespace VoskarGame.Platform;

/// <summary>
/// One space of a level that the eye can stand in (a room, a landing, a storey of a stairwell, the street): an
/// axis-aligned box in world metres.
/// </summary>
/// <param name="Name">The level's name for the space.</param>
/// <param name="Min">Lowest corner, metres, world.</param>
/// <param name="Max">Highest corner, metres, world.</param>
/// <param name="Storey">Index into <see cref="CellMap.Storeys"/>; −1 for a space outside the storeys.</param>
public sealed record Cell(string Name, Vector3 Min, Vector3 Max, int Storey)
{
    /// <summary>
    /// True when <paramref name="p"/> lies within the box grown by <paramref name="margin"/> metres on every side.
    /// </summary>
    public bool Contains(Vector3 p, float margin = 0f) =>
        p.X >= Min.X - margin && p.X <= Max.X + margin && p.Y >= Min.Y - margin && p.Y <= Max.Y + margin
        && p.Z >= Min.Z - margin && p.Z <= Max.Z + margin;

    /// <summary>
    /// True when the box <paramref name="min"/>..<paramref name="max"/> meets this one grown by
    /// <paramref name="margin"/> metres.
    /// </summary>
    public bool Overlaps(Vector3 min, Vector3 max, float margin = 0f) =>
        min.X <= Max.X + margin && max.X >= Min.X - margin && min.Y <= Max.Y + margin && max.Y >= Min.Y - margin
        && min.Z <= Max.Z + margin && max.Z >= Min.Z - margin;
}

/// <summary>
/// An opening between two cells that the eye can see through: a flat rectangle, axis-aligned, in world metres (one of
/// its sizes is zero: the plane it lies in). A door's leaf closes it while the leaf rests where it was built.
/// </summary>
/// <param name="A">Index of one cell in <see cref="CellMap.Cells"/>.</param>
/// <param name="B">Index of the other.</param>
/// <param name="Min">Lowest corner of the rectangle, metres, world.</param>
/// <param name="Max">Highest corner of the rectangle, metres, world.</param>
/// <param name="Leaf">The moving leaf that fills the opening when shut, or null for an arch, a stairwell opening or a
/// barred gate.</param>
public sealed record Portal(int A, int B, Vector3 Min, Vector3 Max, Transform? Leaf = null)
{
    /// <summary>Local rotation of <see cref="Leaf"/> when shut.</summary>
    public Quaternion ShutRotation { get; init; } = Quaternion.Identity;

    /// <summary>Turns of the leaf from its shut rotation below this many degrees count as shut.</summary>
    public const float ShutToleranceDegrees = 0.5f;

    /// <summary>
    /// False while a leaf fills the opening: it rests within <see cref="ShutToleranceDegrees"/> of shut and is shown.
    /// </summary>
    public bool IsOpen
    {
        get
        {
            if (Leaf is null || !Leaf.GameObject.ActiveInHierarchy) return true;
            float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(Leaf.LocalRotation), ShutRotation));
            float degrees = 2f * MathF.Acos(Math.Min(1f, dot)) * 180f / MathF.PI;
            return degrees >= ShutToleranceDegrees;
        }
    }

    /// <summary>The cell across the portal from <paramref name="cell"/>.</summary>
    public int Other(int cell) => cell == A ? B : A;

    /// <summary>The four corners, in order round the rectangle.</summary>
    public (Vector3, Vector3, Vector3, Vector3) Corners()
    {
        var d = Max - Min;
        if (d.X <= d.Y && d.X <= d.Z)      // in a plane of constant x
            return (Min, new(Min.X, Max.Y, Min.Z), new(Min.X, Max.Y, Max.Z), new(Min.X, Min.Y, Max.Z));
        if (d.Z <= d.Y)                     // constant z
            return (Min, new(Max.X, Min.Y, Min.Z), new(Max.X, Max.Y, Min.Z), new(Min.X, Max.Y, Min.Z));
        return (Min, new(Max.X, Min.Y, Min.Z), new(Max.X, Min.Y, Max.Z), new(Min.X, Min.Y, Max.Z));   // constant y
    }

    /// <summary>Distance, metres, from <paramref name="p"/> to the nearest point of the rectangle.</summary>
    public float DistanceTo(Vector3 p) => Vector3.Distance(p, Vector3.Clamp(p, Min, Max));
}

/// <summary>
/// One storey of a building: the heights, metres, from the underside of its floor slab to the underside of the next.
/// </summary>
public readonly record struct Storey(float Bottom, float Top);

/// <summary>
/// The spaces of a level and the openings between them, as the level's builder laid them out, so the drawing can walk
/// from the eye's space through the openings it sees and skip the rest. A scene carries at most one, on any object.
/// Geometry outside every cell is taken to be seen only from <see cref="OutsideCell"/> (the outside faces of the
/// walls).
/// </summary>
public sealed class CellMap : Component
{
    public List<Cell> Cells { get; } = new();
    public List<Portal> Portals { get; } = new();
    public List<Storey> Storeys { get; } = new();

    /// <summary>The cell from which the outside of the building is seen (the street), or −1 for none.</summary>
    public int OutsideCell { get; set; } = -1;

    /// <summary>The map of <paramref name="scene"/>, or null when its level publishes none.</summary>
    public static CellMap? Of(Scene scene)
    {
        foreach (var go in scene.Objects)
            if (go.GetComponent<CellMap>() is { } m) return m;
        return null;
    }

    public int Add(Cell cell)
    {
        Cells.Add(cell);
        return Cells.Count - 1;
    }

    public int IndexOf(string name) => Cells.FindIndex(c => c.Name == name);
}
