using System.Numerics;
using VoskarGame.Platform;
using static VoskarGame.Level.BuildingPlan;

namespace VoskarGame.Level;

/// <summary>
/// The street's own finishes: paving, kerbs, the road and the houses across it. Few surfaces among them: the outside is
/// drawn a batch per surface, so painted wood, glass seen from across the road and backlit curtains share the plain one.
/// </summary>
internal static class StreetFinish
{
    public static readonly Material Paving = new(new(0.30f, 0.29f, 0.27f), Surface.Tiles, 0.5f);
    public static readonly Material Kerb = new(new(0.44f, 0.43f, 0.41f), Surface.Concrete, 1f);
    public static readonly Material Road = new(new(0.10f, 0.10f, 0.11f), Surface.Concrete, 0.3f);
    public static readonly Material RoadPaint = new(new(0.62f, 0.58f, 0.45f), Surface.Plain);
    public static readonly Material YardWall = new(new(0.30f, 0.27f, 0.24f), Surface.Concrete, 0.7f);
    public static readonly Material Coping = new(new(0.40f, 0.39f, 0.37f), Surface.Concrete, 1f);
    public static readonly Material Iron = new(new(0.10f, 0.10f, 0.11f), Surface.Metal);
    public static readonly Material Roof = new(new(0.16f, 0.12f, 0.11f), Surface.Tiles, 1.5f);
    public static readonly Material RoofSlate = new(new(0.13f, 0.14f, 0.16f), Surface.Tiles, 1.5f);
    public static readonly Material WindowFrame = new(new(0.55f, 0.53f, 0.48f), Surface.Plain);
    public static readonly Material Sill = new(new(0.50f, 0.49f, 0.46f), Surface.Concrete, 1f);
    public static readonly Material DarkPane = new(new(0.03f, 0.035f, 0.05f), Surface.Plain);
    public static readonly Material Door = new(new(0.20f, 0.13f, 0.09f), Surface.Plain);
    public static readonly Material Silhouette = new(new(0.01f, 0.01f, 0.01f), Surface.Plain);
    public static readonly Material LampGlow = Finish.Glow(1f, 0.82f, 0.55f, 1f);
    public static readonly Material CarBody = new(new(0.22f, 0.06f, 0.05f), Surface.Metal);
    public static readonly Material CarGlass = new(new(0.04f, 0.05f, 0.06f), Surface.Plain);
    public static readonly Material Tyre = new(new(0.03f, 0.03f, 0.03f), Surface.Plain);
    public static readonly Material TailLight = Finish.Glow(0.6f, 0.03f, 0.02f, 0.35f);

    /// <summary>Plaster of the houses across the road, one per house in turn.</summary>
    public static readonly Material[] HouseWalls =
    [
        new(new(0.34f, 0.31f, 0.27f), Surface.Plaster, 0.5f),
        new(new(0.24f, 0.25f, 0.26f), Surface.Plaster, 0.5f),
        new(new(0.36f, 0.28f, 0.22f), Surface.Plaster, 0.5f),
        new(new(0.28f, 0.29f, 0.24f), Surface.Plaster, 0.5f),
    ];

    /// <summary>The light of a room behind a window: warm lamps, a cold one, a television's blue.</summary>
    public static readonly Material[] RoomLight =
    [
        Finish.Glow(0.95f, 0.68f, 0.34f, 0.9f),
        Finish.Glow(1f, 0.52f, 0.22f, 0.8f),
        Finish.Glow(0.85f, 0.80f, 0.62f, 0.75f),
        Finish.Glow(0.42f, 0.55f, 0.85f, 0.7f),
    ];

    /// <summary>Curtains with the room's light through them: cloth that glows faintly of itself.</summary>
    public static readonly Material[] Curtain =
    [
        new(new(0.55f, 0.22f, 0.14f), Surface.Plain, 1f, 0.45f),
        new(new(0.50f, 0.45f, 0.28f), Surface.Plain, 1f, 0.45f),
        new(new(0.25f, 0.30f, 0.40f), Surface.Plain, 1f, 0.4f),
    ];
}

internal sealed partial class LevelBuilder
{
    /// <summary>The front wall's face on the street, world z.</summary>
    private const float StreetFace = FrontZ - HalfWall;

    // Across the gate's forecourt and beyond its railing, along world z (the street runs along x).
    private const float RailingZ = StreetZ - 0.075f;
    private const float KerbZ = -21f;
    private const float FarKerbZ = -28.6f;
    private const float HousesZ = -31.4f;
    private const float RoadTop = -0.13f;

    /// <summary>How far along x the street, its pavements and its houses run either side of the gate, metres.</summary>
    private const float StreetReach = 48f;

    /// <summary>
    /// The forecourt beyond the gate, where the gate's trigger waits, walled from the neighbours and railed from the
    /// street; beyond the railing the pavement, the kerb, the road with a parked car, and the houses across it with
    /// their lit rooms, under street lamps that pool the pavements with light. Only the forecourt's ground, its side
    /// walls and the railing's line are solid; everything past the railing is drawn only.
    /// </summary>
    private void BuildStreet(GameObject root)
    {
        var street = _kit.Empty("Street", root, Vector3.Zero);
        _kit.Span("StreetGround", street, new(-6, -SlabThickness, StreetZ), new(6, 0, StreetFace), StreetFinish.Paving);
        _kit.Span("FenceLeft", street, new(-6.1f, 0, StreetZ), new(-6f, 3f, FrontZ), StreetFinish.YardWall);
        _kit.Span("FenceRight", street, new(6f, 0, StreetZ), new(6.1f, 3f, FrontZ), StreetFinish.YardWall);
        for (int side = -1; side <= 1; side += 2)
            _kit.Prop($"FenceCoping{side}", street, new(side * 6.05f, 3.03f, (StreetZ + StreetFace) / 2),
                new(0.26f, 0.1f, StreetFace - StreetZ - 0.02f), StreetFinish.Coping);
        // The railing's line stops bodies as the old fence did; what is drawn there is iron one can see through.
        _kit.Solid("FenceEnd", street, new(0, 1.5f, StreetZ - 0.05f), new(12.2f, 3f, 0.1f));
        BuildRailing(street);

        BuildYardLamps(street);
        BuildRoadway(street);
        BuildHousesOpposite(street);
        BuildParkedCar(street, new(-3.4f, 0, FarKerbZ + 1.05f));
        // Lamps on both pavements, in sight through the gate: pools on the paving and on the road between them. With
        // the two in the forecourt they are the four the middle quality lights, so none of them is a dead glow there.
        StreetLampPost(street, "StreetLampNear", new(-4.6f, 0, RailingZ - 0.7f), -1f);
        StreetLampPost(street, "StreetLampFar", new(3.4f, 0, FarKerbZ - 0.7f), 1f);
        StreetLampPost(street, "StreetLampFarWest", new(-20f, 0, FarKerbZ - 0.7f), 1f, light: false);
        StreetLampPost(street, "StreetLampNearEast", new(24f, 0, RailingZ - 0.7f), -1f, light: false);
    }

    /// <summary>
    /// Iron railing on a low plinth between two piers, along the forecourt's street side: bars with points, two rails,
    /// posts every few metres.
    /// </summary>
    private void BuildRailing(GameObject street)
    {
        const float plinth = 0.42f, top = 2.3f, half = 6.0f;
        _kit.Prop("RailingPlinth", street, new(0, plinth / 2 - 0.02f, RailingZ), new(2 * half - 0.04f, plinth + 0.04f, 0.3f),
            StreetFinish.YardWall);
        _kit.Prop("RailingPlinthCap", street, new(0, plinth + 0.03f, RailingZ), new(2 * half - 0.02f, 0.06f, 0.36f),
            StreetFinish.Coping);
        for (int side = -1; side <= 1; side += 2)
        {
            _kit.Prop($"RailingPier{side}", street, new(side * 6.1f, 1.3f, RailingZ - 0.05f), new(0.44f, 2.6f, 0.44f),
                StreetFinish.YardWall);
            _kit.Prop($"RailingPierCap{side}", street, new(side * 6.1f, 2.65f, RailingZ - 0.05f),
                new(0.54f, 0.1f, 0.54f), StreetFinish.Coping);
        }
        int bars = 0;
        for (float x = -half + 0.2f; x < half - 0.1f; x += 0.16f, bars++)
        {
            _kit.Prop($"RailingBar{bars}", street, new(x, (plinth + top) / 2 + 0.02f, RailingZ),
                new(0.022f, top - plinth, 0.022f), StreetFinish.Iron);
            // A point on each bar, turned to a diamond.
            var tip = _kit.Prop($"RailingTip{bars}", street, new(x, top + 0.04f, RailingZ), new(0.045f, 0.045f, 0.022f),
                StreetFinish.Iron);
            tip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        }
        _kit.Prop("RailingTopRail", street, new(0, top - 0.12f, RailingZ), new(2 * half - 0.1f, 0.04f, 0.05f),
            StreetFinish.Iron);
        _kit.Prop("RailingLowRail", street, new(0, plinth + 0.2f, RailingZ), new(2 * half - 0.1f, 0.04f, 0.05f),
            StreetFinish.Iron);
        for (int i = -1; i <= 1; i++)
            _kit.Prop($"RailingPost{i}", street, new(i * 3f, (plinth + top) / 2 + 0.1f, RailingZ),
                new(0.07f, top - plinth + 0.1f, 0.07f), StreetFinish.Iron);
    }

    /// <summary>The forecourt's lamp on its post and the caged lamp over the gate: the leaves open onto their pools.</summary>
    private void BuildYardLamps(GameObject street)
    {
        _kit.Lamp("StreetLamp", street, new(3.5f, 4.2f, -15f), new(0.95f, 0.75f, 0.5f), 32f, 12f, flicker: 0.2f);
        YardLampPost(street, "StreetLamp", new(3.5f, 0, -15f), 4.2f);
        _kit.Lamp("StreetGateLamp", street, new(0, GateHeight + 0.35f, StreetFace - 0.45f), new(1f, 0.8f, 0.55f), 10f,
            9f);
        _kit.Prop("StreetGateLampBracket", street, new(0, GateHeight + 0.74f, StreetFace - 0.21f),
            new(0.06f, 0.06f, 0.46f), StreetFinish.Iron);
        _kit.Prop("StreetGateLampHead", street, new(0, GateHeight + 0.55f, StreetFace - 0.42f),
            new(0.24f, 0.2f, 0.24f), StreetFinish.LampGlow);
        _kit.Prop("StreetGateLampCap", street, new(0, GateHeight + 0.68f, StreetFace - 0.42f),
            new(0.32f, 0.06f, 0.32f), StreetFinish.Iron);
    }

    /// <summary>
    /// A lamp post in the forecourt: a foot, a pole and a lantern whose glass glows; its light hangs just under the
    /// lantern's base at <paramref name="lampHeight"/>, so nothing drawn shuts it in.
    /// </summary>
    private void YardLampPost(GameObject street, string name, Vector3 foot, float lampHeight)
    {
        _kit.Prop($"{name}Foot", street, foot + new Vector3(0, 0.25f, 0), new(0.22f, 0.5f, 0.22f), StreetFinish.Iron,
            MeshShape.Cylinder);
        _kit.Prop($"{name}Post", street, foot + new Vector3(0, (lampHeight + 0.5f) / 2, 0),
            new(0.1f, lampHeight - 0.44f, 0.1f), StreetFinish.Iron, MeshShape.Cylinder);
        _kit.Prop($"{name}Base", street, foot + new Vector3(0, lampHeight + 0.09f, 0), new(0.34f, 0.06f, 0.34f),
            StreetFinish.Iron);
        _kit.Prop($"{name}Head", street, foot + new Vector3(0, lampHeight + 0.3f, 0), new(0.28f, 0.36f, 0.28f),
            StreetFinish.LampGlow);
        _kit.Prop($"{name}Cap", street, foot + new Vector3(0, lampHeight + 0.53f, 0), new(0.42f, 0.1f, 0.42f),
            StreetFinish.Iron);
    }

    /// <summary>
    /// A street lamp at <paramref name="foot"/> whose arm reaches out over the road along z by <paramref name="toward"/>
    /// (±1), its light under the head (unless <paramref name="light"/> is false: a far lamp glows without lighting).
    /// </summary>
    private void StreetLampPost(GameObject street, string name, Vector3 foot, float toward, bool light = true)
    {
        const float height = 5.6f, reach = 1.3f;
        _kit.Prop($"{name}Foot", street, foot + new Vector3(0, 0.3f, 0), new(0.26f, 0.6f, 0.26f), StreetFinish.Iron,
            MeshShape.Cylinder);
        _kit.Prop($"{name}Post", street, foot + new Vector3(0, height / 2, 0), new(0.13f, height, 0.13f),
            StreetFinish.Iron, MeshShape.Cylinder);
        _kit.Prop($"{name}Arm", street, foot + new Vector3(0, height - 0.05f, toward * reach / 2),
            new(0.07f, 0.07f, reach + 0.05f), StreetFinish.Iron);
        var head = foot + new Vector3(0, height - 0.1f, toward * reach);
        _kit.Prop($"{name}Head", street, head, new(0.34f, 0.14f, 0.56f), StreetFinish.Iron);
        _kit.Prop($"{name}Glow", street, head - new Vector3(0, 0.09f, 0), new(0.26f, 0.05f, 0.44f),
            StreetFinish.LampGlow);
        if (light)
            _kit.Lamp(name, street, head - new Vector3(0, 0.35f, 0), new(0.95f, 0.74f, 0.48f), 34f, 14f);
    }

    /// <summary>Pavements, kerbs and the road between them, with its broken centre line.</summary>
    private void BuildRoadway(GameObject street)
    {
        float w = 2 * StreetReach;
        // The near pavement begins under the railing's plinth, where the forecourt's paving ends.
        _kit.Prop("PavementNear", street, new(0, -0.15f, (StreetZ - 0.05f + KerbZ) / 2), new(w, 0.3f,
            StreetZ - 0.05f - KerbZ), StreetFinish.Paving);
        _kit.Prop("KerbNear", street, new(0, -0.14f, KerbZ - 0.1f), new(w, 0.32f, 0.2f), StreetFinish.Kerb);
        _kit.Prop("Road", street, new(0, RoadTop - 0.15f, (KerbZ - 0.2f + FarKerbZ + 0.2f) / 2),
            new(w, 0.3f, KerbZ - FarKerbZ - 0.4f), StreetFinish.Road);
        _kit.Prop("KerbFar", street, new(0, -0.14f, FarKerbZ + 0.1f), new(w, 0.32f, 0.2f), StreetFinish.Kerb);
        _kit.Prop("PavementFar", street, new(0, -0.15f, (FarKerbZ + HousesZ - 1f) / 2),
            new(w, 0.3f, FarKerbZ - HousesZ + 1f), StreetFinish.Paving);
        float mid = (KerbZ + FarKerbZ) / 2;
        for (int i = 0; i < 24; i++)
            _kit.Prop($"RoadLine{i}", street, new(-StreetReach + 2f + i * 4f, RoadTop + 0.004f, mid),
                new(2f, 0.012f, 0.12f), StreetFinish.RoadPaint);
    }

    /// <summary>
    /// A row of two- and three-storey houses across the road, each its own width, height, colour and set-back, under
    /// a pitched or flat roof; windows in frames with sills, a few lit with curtains and now and then someone
    /// standing in them; a door with its step, and a lamp over some.
    /// </summary>
    private void BuildHousesOpposite(GameObject street)
    {
        (float Width, int Storeys, float Back, bool Pitched)[] houses =
        [
            (10f, 2, 0f, true), (9f, 3, 0.5f, true), (11f, 2, 0.2f, false), (8f, 3, 0.7f, true),
            (10f, 2, 0f, true), (12f, 3, 0.4f, false), (9f, 2, 0.9f, true), (11f, 3, 0.1f, true),
            (10f, 2, 0.6f, true),
        ];
        float total = 0;
        foreach (var h in houses) total += h.Width;
        float x0 = -total / 2 + 3f;
        int lit = 0;
        for (int i = 0; i < houses.Length; i++)
        {
            var (width, storeys, back, pitched) = houses[i];
            BuildHouse(street, i, x0, x0 + width, storeys, HousesZ - back, pitched, ref lit);
            x0 += width;
        }
    }

    private const float HouseStorey = 3f, HouseDepth = 8f;

    private void BuildHouse(GameObject street, int index, float x0, float x1, int storeys, float face, bool pitched,
        ref int lit)
    {
        var wall = StreetFinish.HouseWalls[index % StreetFinish.HouseWalls.Length];
        float height = storeys * HouseStorey + 0.4f;
        float cx = (x0 + x1) / 2, width = x1 - x0;
        // Each house a hair narrower than its plot, so neighbours' walls never share a plane.
        _kit.Prop($"House{index}", street, new(cx, height / 2 - 0.3f, face - HouseDepth / 2),
            new(width - 0.01f, height + 0.6f, HouseDepth), wall);
        if (pitched)
        {
            // A box turned 45 degrees about its length: its upper half is the gable roof, with eaves front and back.
            float side = (HouseDepth + 0.7f) / MathF.Sqrt(2f);
            var roof = _kit.Prop($"HouseRoof{index}", street, new(cx, height - 0.3f, face - HouseDepth / 2),
                new(width + 0.1f, side, side), index % 3 == 0 ? StreetFinish.RoofSlate : StreetFinish.Roof);
            roof.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4);
            _kit.Prop($"HouseChimney{index}", street, new(x0 + width * 0.3f, height + 3.2f, face - HouseDepth * 0.62f),
                new(0.7f, 1.8f, 0.6f), wall);
        }
        else
            _kit.Prop($"HouseParapet{index}", street, new(cx, height + 0.2f, face - 0.2f),
                new(width + 0.04f, 0.4f, 0.5f), StreetFinish.Coping);

        // A band between the storeys.
        for (int s = 1; s < storeys; s++)
            _kit.Prop($"HouseBand{index}_{s}", street, new(cx, s * HouseStorey + 0.1f, face + 0.03f),
                new(width - 0.03f, 0.16f, 0.14f), StreetFinish.Sill);

        int columns = Math.Max(2, (int)(width / 2.6f));
        float pitch = width / columns;
        int door = columns / 2;
        for (int s = 0; s < storeys; s++)
            for (int c = 0; c < columns; c++)
            {
                float x = x0 + pitch * (c + 0.5f);
                if (s == 0 && c == door)
                {
                    HouseDoor(street, $"{index}", new(x, 0, face), lamp: index % 2 == 0);
                    continue;
                }
                // About a third of the rooms are lit, spread by a fixed pattern so every run shows the same street.
                int n = index * 7 + s * 3 + c * 5;
                bool on = n % 3 == 0 || n % 7 == 1;
                WindowOnStreet(street, $"{index}_{s}_{c}", new(x, s * HouseStorey + 1.75f, face), on ? lit++ : -1);
            }
    }

    /// <summary>
    /// A window whose middle is at <paramref name="middle"/> on a facade facing the street (−z is into the house):
    /// a frame standing proud of the wall round a pane, a sill, glazing bars; <paramref name="lit"/> ≥ 0 picks the
    /// room's light, curtains and, now and then, someone standing in it; −1 leaves it dark.
    /// </summary>
    private void WindowOnStreet(GameObject street, string id, Vector3 middle, int lit)
    {
        const float w = 1.1f, h = 1.35f, bar = 0.08f;
        float f = middle.Z;
        // Out of the wall is +z; the pane sits 2 cm proud, the frame 10 cm, so the pane reads set back in it.
        var pane = lit >= 0 ? StreetFinish.RoomLight[lit % StreetFinish.RoomLight.Length] : StreetFinish.DarkPane;
        _kit.Prop($"StreetWindowPane{id}", street, middle + new Vector3(0, 0, 0.005f), new(w, h, 0.03f), pane);
        _kit.Prop($"StreetWindowTop{id}", street, middle + new Vector3(0, h / 2 + bar / 2, 0.03f),
            new(w + 2 * bar, bar, 0.14f), StreetFinish.WindowFrame);
        _kit.Prop($"StreetWindowFoot{id}", street, middle - new Vector3(0, h / 2 + bar / 2, -0.03f),
            new(w + 2 * bar, bar, 0.14f), StreetFinish.WindowFrame);
        for (int side = -1; side <= 1; side += 2)
            _kit.Prop($"StreetWindowSide{id}_{side}", street, middle + new Vector3(side * (w / 2 + bar / 2), 0, 0.031f),
                new(bar, h - 0.002f, 0.138f), StreetFinish.WindowFrame);
        _kit.Prop($"StreetWindowSill{id}", street, middle - new Vector3(0, h / 2 + bar + 0.03f, -0.08f),
            new(w + 0.34f, 0.06f, 0.24f), StreetFinish.Sill);
        _kit.Prop($"StreetWindowMullion{id}", street, middle + new Vector3(0, 0, 0.035f), new(0.07f, h - 0.01f, 0.03f),
            StreetFinish.WindowFrame);
        _kit.Prop($"StreetWindowTransom{id}", street, middle + new Vector3(0, h * 0.22f, 0.036f),
            new(w - 0.01f, 0.065f, 0.028f), StreetFinish.WindowFrame);
        if (lit < 0) return;

        // Curtains half drawn, one side more than the other; in the odd room someone looks out.
        var cloth = StreetFinish.Curtain[lit % StreetFinish.Curtain.Length];
        float left = 0.18f + (lit % 3) * 0.08f, right = 0.34f - (lit % 2) * 0.12f;
        _kit.Prop($"StreetCurtainL{id}", street, middle + new Vector3(-w / 2 + left / 2, 0, 0.0245f),
            new(left, h - 0.02f, 0.009f), cloth);
        _kit.Prop($"StreetCurtainR{id}", street, middle + new Vector3(w / 2 - right / 2, 0, 0.0245f),
            new(right, h - 0.02f, 0.009f), cloth);
        if (lit % 4 == 2)
        {
            float x = (left - right) * 0.5f + 0.05f;
            _kit.Prop($"StreetFigureBody{id}", street, middle + new Vector3(x, -h / 2 + 0.32f, 0.0215f),
                new(0.42f, 0.6f, 0.005f), StreetFinish.Silhouette);
            _kit.Prop($"StreetFigureHead{id}", street, middle + new Vector3(x, -h / 2 + 0.78f, 0.0215f),
                new(0.2f, 0.25f, 0.005f), StreetFinish.Silhouette, MeshShape.Cylinder);
        }
    }

    /// <summary>A front door in its frame with a step before it and, with <paramref name="lamp"/>, a lamp over it.</summary>
    private void HouseDoor(GameObject street, string id, Vector3 foot, bool lamp)
    {
        float f = foot.Z;
        _kit.Prop($"StreetDoor{id}", street, new(foot.X, 1.1f, f + 0.02f), new(1.0f, 2.2f, 0.06f), StreetFinish.Door);
        _kit.Prop($"StreetDoorHead{id}", street, new(foot.X, 2.26f, f + 0.05f), new(1.24f, 0.12f, 0.12f),
            StreetFinish.WindowFrame);
        for (int side = -1; side <= 1; side += 2)
            _kit.Prop($"StreetDoorJamb{id}_{side}", street, new(foot.X + side * 0.56f, 1.1f, f + 0.049f),
                new(0.12f, 2.2f, 0.118f), StreetFinish.WindowFrame);
        _kit.Prop($"StreetDoorStep{id}", street, new(foot.X, 0.07f, f + 0.25f), new(1.5f, 0.14f, 0.5f),
            StreetFinish.Kerb);
        _kit.Prop($"StreetDoorCanopy{id}", street, new(foot.X, 2.55f, f + 0.35f), new(1.5f, 0.08f, 0.7f),
            StreetFinish.Iron);
        if (lamp)
            _kit.Prop($"StreetDoorLamp{id}", street, new(foot.X + 0.8f, 2.2f, f + 0.1f), new(0.14f, 0.22f, 0.14f),
                StreetFinish.LampGlow);
    }

    /// <summary>A small old saloon parked along the far kerb, facing along x; <paramref name="at"/> is under its middle.</summary>
    private void BuildParkedCar(GameObject street, Vector3 at)
    {
        float ground = RoadTop;
        var c = at with { Y = ground };
        _kit.Prop("CarBody", street, c + new Vector3(0, 0.55f, 0), new(4.1f, 0.62f, 1.66f), StreetFinish.CarBody);
        _kit.Prop("CarCabin", street, c + new Vector3(-0.25f, 1.12f, 0), new(2.1f, 0.52f, 1.5f), StreetFinish.CarBody);
        _kit.Prop("CarWindows", street, c + new Vector3(-0.25f, 1.13f, 0), new(2.14f, 0.4f, 1.54f),
            StreetFinish.CarGlass);
        _kit.Prop("CarBumperFront", street, c + new Vector3(2.08f, 0.34f, 0), new(0.1f, 0.14f, 1.7f),
            StreetFinish.Iron);
        _kit.Prop("CarBumperBack", street, c + new Vector3(-2.08f, 0.34f, 0), new(0.1f, 0.14f, 1.7f),
            StreetFinish.Iron);
        for (int side = -1; side <= 1; side += 2)
        {
            _kit.Prop($"CarTail{side}", street, c + new Vector3(-2.055f, 0.66f, side * 0.62f), new(0.02f, 0.12f, 0.3f),
                StreetFinish.TailLight);
            _kit.Prop($"CarHead{side}", street, c + new Vector3(2.055f, 0.66f, side * 0.6f), new(0.02f, 0.14f, 0.28f),
                StreetFinish.Sill);
            for (int end = -1; end <= 1; end += 2)
            {
                var wheel = _kit.Prop($"CarWheel{side}_{end}", street, c + new Vector3(end * 1.3f, 0.31f, side * 0.74f),
                    new(0.62f, 0.24f, 0.62f), StreetFinish.Tyre, MeshShape.Cylinder);
                wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            }
        }
    }
}
