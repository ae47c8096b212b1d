using System.Numerics;
using VoskarGame.Platform;
using static VoskarGame.Level.BuildingPlan;

namespace VoskarGame.Level;

internal sealed partial class LevelBuilder
{
    /// <summary>
    /// Slabs, walls with their openings cut, the stair core, the street, and the finishes of every room.
    /// </summary>
    private void BuildStructure()
    {
        var root = _kit.Empty("Structure", null, Vector3.Zero);

        // Slabs: the top of floor k's slab is its walking surface; the slab above is its ceiling. The stairwell
        // is open from floor 2 up; the roof closes everything.
        for (int floor = 1; floor <= Floors + 1; floor++)
        {
            float y = FloorY(floor);
            var lo = new Vector3(0, y - SlabThickness, 0);
            if (floor == 1 || floor == Floors + 1)
            {
                _kit.Span($"Slab{floor}", root, new(-OuterX - HalfWall, lo.Y, FrontZ - HalfWall),
                    new(OuterX + HalfWall, y, BackZ + HalfWall), Finish.DarkConcrete);
                continue;
            }
            _kit.Span($"Slab{floor}L", root, new(-OuterX - HalfWall, lo.Y, FrontZ - HalfWall),
                new(-CoreHalfWidth, y, BackZ + HalfWall), Finish.DarkConcrete);
            _kit.Span($"Slab{floor}R", root, new(CoreHalfWidth, lo.Y, FrontZ - HalfWall),
                new(OuterX + HalfWall, y, BackZ + HalfWall), Finish.DarkConcrete);
            _kit.Span($"Slab{floor}C", root, new(-CoreHalfWidth, lo.Y, FrontZ - HalfWall),
                new(CoreHalfWidth, y, StairStartZ), Finish.DarkConcrete);
        }

        // Elsewhere a storey's walls stop under the slab above, but the stairwell has no slab: its three walls run on
        // through the slab's depth, or a band of night shows over every half landing.
        for (int floor = 1; floor < Floors; floor++)
        {
            float y0 = FloorY(floor) + RoomHeight, y1 = FloorY(floor + 1);
            // Between the slabs' ends only: a band running on into them would share their outer face, a stripe.
            _kit.Span($"StairwellBand{floor}Back", root, new(-CoreHalfWidth, y0, BackZ - HalfWall),
                new(CoreHalfWidth, y1, BackZ + HalfWall), Finish.DirtyPlaster);
            for (int side = -1; side <= 1; side += 2)
                _kit.Span($"StairwellBand{floor}{Wing(side)}", root,
                    new(side * CoreHalfWidth - HalfWall, y0, StairStartZ),
                    new(side * CoreHalfWidth + HalfWall, y1, BackZ - HalfWall), Finish.Plaster);
        }

        foreach (var wall in Walls) BuildWall(root, wall);
        foreach (var room in Rooms) FinishRoom(root, room);
        BuildStairs(root);
        BuildStreet(root);
    }

    /// <summary>A wall from floor to ceiling, in pieces around its openings, with a lintel over each.</summary>
    private void BuildWall(GameObject root, WallSpec wall)
    {
        float y = FloorY(wall.Floor);
        var material = wall.Exterior ? Finish.DirtyPlaster : Finish.Plaster;
        var cuts = OpeningsIn(wall).OrderBy(o => o.Centre).ToList();
        // Run past both ends by half a thickness so corners close. The shell stands 3 mm proud on the outside: the end
        // of an inner wall running into it would otherwise share its outer face and show through it in stripes.
        float lo = wall.Coord - HalfWall, hi = wall.Coord + HalfWall;
        if (wall.Exterior && wall.Coord > 0) hi += 0.003f;
        else if (wall.Exterior) lo -= 0.003f;
        float start = wall.From - HalfWall;
        int piece = 0;
        void Piece(float a, float b, float y0, float y1)
        {
            if (b - a < 1e-3f) return;
            string name = $"Wall{wall.Floor}_{(wall.AlongX ? "z" : "x")}{wall.Coord:0.#}_{piece++}";
            if (wall.AlongX)
                _kit.Span(name, root, new(a, y0, lo), new(b, y1, hi), material);
            else
                _kit.Span(name, root, new(lo, y0, a), new(hi, y1, b), material);
        }
        foreach (var o in cuts)
        {
            float a = o.Centre - o.Width / 2, b = o.Centre + o.Width / 2;
            Piece(start, a, y, y + RoomHeight);
            Piece(a, b, y + o.Height, y + RoomHeight);
            start = b;
        }
        Piece(start, wall.To + HalfWall, y, y + RoomHeight);
    }

    /// <summary>The floor, skirting-free finish and ceiling of a room, and its lamp.</summary>
    private void FinishRoom(GameObject root, RoomSpec room)
    {
        var (x0, x1, z0, z1) = room.Inside;
        float y = room.Y;
        var floorFinish = room.Kind switch
        {
            RoomKind.Lobby => Finish.FloorTiles,
            RoomKind.Landing => Finish.Concrete,
            RoomKind.Bathroom => Finish.FloorTiles,
            RoomKind.Library => Finish.Carpet,
            RoomKind.Management => Finish.Concrete,
            _ => Finish.FloorWood,
        };
        // Drawn just above the slab (which carries the collider) so the walking surface stays on the whole metre.
        _kit.Span($"{room.Name}Floor", root, new(x0, y, z0), new(x1, y + 0.01f, z1), floorFinish, solid: false);
        _kit.Span($"{room.Name}Ceiling", root, new(x0, y + RoomHeight - 0.01f, z0), new(x1, y + RoomHeight, z1),
            room.Kind is RoomKind.Lobby or RoomKind.Landing ? Finish.Concrete : Finish.Plaster, solid: false);

        if (room.Kind == RoomKind.Bathroom)
        {
            // Tiled walls to shoulder height on all four sides.
            const float t = 0.02f, hgt = 1.6f;
            _kit.Span($"{room.Name}TileS", root, new(x0, y, z0), new(x1, y + hgt, z0 + t), Finish.Tiles, solid: false);
            // 2 mm off the wall: the floor's edge lies in the wall's plane.
            _kit.Span($"{room.Name}TileN", root, new(x0, y, z1 - t), new(x1, y + hgt, z1 - 0.002f), Finish.Tiles,
                solid: false);
            _kit.Span($"{room.Name}TileW", root, new(x0, y, z0), new(x0 + t, y + hgt, z1), Finish.Tiles, solid: false);
            _kit.Span($"{room.Name}TileE", root, new(x1 - t, y, z0), new(x1, y + hgt, z1), Finish.Tiles, solid: false);
        }
        else if (room.Kind == RoomKind.LivingRoom)
        {
            const float t = 0.02f;
            float wx = room.X0 < 0 ? x0 : x1 - t;
            _kit.Span($"{room.Name}Paper", root, new(wx, y, z0), new(wx + t, y + RoomHeight, z1),
                AccentPaper(room.Floor), solid: false);
        }

        AddRoomLamp(root, room);
    }

    private void AddRoomLamp(GameObject root, RoomSpec room)
    {
        var c = room.Centre;
        float y = room.Y + RoomHeight - 0.05f;
        // Dim, warm and sparse: some rooms stay dark, a few lamps are dying.
        int hash = StableHash(room.Name);
        bool dark = room.Kind is RoomKind.Room2 && hash % 2 == 0 || room.Kind is RoomKind.Bathroom && hash % 3 == 0;
        float flicker = room.Kind is RoomKind.Landing or RoomKind.Bathroom || hash % 4 == 1 ? 0.6f : 0f;
        var colour = room.Kind is RoomKind.Bathroom ? new Vector3(0.75f, 0.85f, 0.8f) : new Vector3(1f, 0.78f, 0.52f);
        _kit.Prop($"{room.Name}LampShade", root, new(c.X, y - 0.05f, c.Z), new(0.45f, 0.1f, 0.45f),
            dark ? Finish.Metal : Finish.Glow(colour.X, colour.Y, colour.Z, 0.6f), MeshShape.Cylinder);
        if (dark) return;
        float size = MathF.Max(room.X1 - room.X0, room.Z1 - room.Z0);
        // A pool of light under the lamp: the falloff is a softened inverse square, so these are the light a metre off.
        float intensity = room.Kind switch
        {
            RoomKind.Lobby => 14f,
            RoomKind.Library => 10f,
            RoomKind.Management => 10f,
            _ => 12f,
        };
        // Its range ends inside the room's far half, so the far corners of a long room stay dark, but always well
        // past the floor under it.
        _kit.Lamp($"{room.Name}Lamp", root, new(c.X, y - 0.3f, c.Z), colour, intensity,
            Math.Clamp(size * 0.7f, 5f, 6.5f), flicker);
    }

    /// <summary>A hash that stays the same from run to run (string hashes do not).</summary>
    private static int StableHash(string s)
    {
        unchecked
        {
            int h = 17;
            foreach (char ch in s) h = h * 31 + ch;
            return h & 0x7fffffff;
        }
    }

    /// <summary>
    /// The flights walk on smooth ramps (their colliders) and are drawn as steps whose treads the ramp cuts in the
    /// middle; the half landings are slabs; a divider wall stands between the two flights all the way up.
    /// </summary>
    private void BuildStairs(GameObject root)
    {
        var stairs = _kit.Empty("Stairs", root, Vector3.Zero);
        const int steps = 10;
        foreach (var f in Flights)
        {
            float dir = MathF.Sign(f.ZTo - f.ZFrom);
            float length = MathF.Sqrt(f.Run * f.Run + f.Rise * f.Rise);
            // Turning about x by a positive angle tips +z downwards.
            float pitch = -dir * MathF.Atan2(f.Rise, f.Run) * Euler.Rad2Deg;
            var mid = new Vector3((f.X0 + f.X1) / 2, (f.YFrom + f.YTo) / 2, (f.ZFrom + f.ZTo) / 2);
            var rot = Euler.ToQuaternion(pitch, 0, 0);
            var normal = Vector3.Transform(Vector3.UnitY, rot);

            const float rampThickness = 0.2f;
            var ramp = _kit.Empty($"{f.Name}Ramp", stairs, mid - normal * (rampThickness / 2));
            ramp.Transform.LocalRotation = rot;
            ramp.IsStatic = true;
            ramp.AddComponent<BoxCollider>().Size = new(f.X1 - f.X0, rampThickness, length);

            var soffit = _kit.Prop($"{f.Name}Soffit", stairs, mid - normal * 0.35f, new(f.X1 - f.X0, 0.12f, length),
                Finish.Concrete);
            soffit.Transform.LocalRotation = rot;

            float tread = f.Run / steps, riser = f.Rise / steps;
            for (int i = 0; i < steps; i++)
            {
                float za = f.ZFrom + dir * i * tread, zb = za + dir * tread;
                float top = f.YFrom + (i + 0.5f) * riser;
                _kit.Span($"{f.Name}Step{i}", stairs, new(f.X0, top - 0.3f, MathF.Min(za, zb)),
                    new(f.X1, top, MathF.Max(za, zb)),
                    Finish.Concrete, solid: false);
                // A dark nosing line reads as a step edge in the gloom.
                float nose = dir > 0 ? MathF.Min(za, zb) : MathF.Max(za, zb);
                _kit.Prop($"{f.Name}Nose{i}", stairs, new((f.X0 + f.X1) / 2, top - 0.01f, nose),
                    new(f.X1 - f.X0, 0.03f, 0.04f), Finish.Black);
            }
        }

        foreach (var l in StairLandings)
        {
            _kit.Span(l.Name, stairs, new(l.X0, l.Y - SlabThickness, l.Z0), new(l.X1, l.Y, l.Z1), Finish.Concrete);
            var lamp = _kit.Lamp($"{l.Name}Lamp", stairs, new(0, l.Y + 2.9f, 9.2f), new(0.9f, 0.8f, 0.6f), 3.5f, 8f,
                flicker: l.Name.EndsWith('3') ? 0.8f : 0.3f);
            _kit.Prop($"{l.Name}Bulb", stairs, lamp.Transform.Position + new Vector3(0, 0.15f, 0),
                new(0.15f, 0.15f, 0.15f),
                Finish.Glow(1f, 0.85f, 0.6f, 0.8f), MeshShape.Sphere);
        }

        // A caged lamp on the outer wall over the middle of each flight, so someone on it shows from the landing at
        // its foot; the half landings' lamps light the turn.
        foreach (var f in Flights)
        {
            float side = MathF.Sign(f.X0 + f.X1);
            var at = new Vector3(side * (CoreHalfWidth - HalfWall - 0.12f), (f.YFrom + f.YTo) / 2 + 2.05f,
                (f.ZFrom + f.ZTo) / 2);
            _kit.Lamp($"{f.Name}Lamp", stairs, at, new(0.9f, 0.8f, 0.62f), 5f, 7f,
                flicker: f.Name.StartsWith("Stair3") ? 0.7f : 0.15f);
            _kit.Prop($"{f.Name}LampCage", stairs, at + new Vector3(side * 0.05f, 0, 0), new(0.1f, 0.18f, 0.18f),
                Finish.Glow(1f, 0.85f, 0.6f, 0.8f), MeshShape.Sphere);
        }

        // The whole length of the flights: a divider stopping short leaves a slit up the well to the roof.
        _kit.Span("StairDivider", stairs, new(-DividerHalf, 0, StairStartZ),
            new(DividerHalf, FloorY(Floors + 1) - SlabThickness, StairEndZ), Finish.Concrete);

        // Floor 1: close the space under the last flight.
        _kit.Span("UnderStairWall", stairs, new(-CoreHalfWidth + HalfWall, 0, StairStartZ + 0.4f),
            new(-DividerHalf, 3.4f, StairStartZ + 0.6f), Finish.Concrete);
        // Floor 6: nothing goes up, so a rail keeps the player from the drop into the last flight.
        float top6 = FloorY(Floors);
        _kit.Span("TopRail", stairs, new(DividerHalf, top6, StairStartZ + 0.4f),
            new(CoreHalfWidth - HalfWall, top6 + 1.1f, StairStartZ + 0.5f), Finish.RustyMetal);

        BuildStairSigns(stairs);
    }
}
