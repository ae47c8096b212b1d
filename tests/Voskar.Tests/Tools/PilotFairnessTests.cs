using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using VoskarGame.Autopilot;
using VoskarGame.Fixtures;
using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.State;

namespace VoskarGame.Tests.Tools;

/// <summary>
/// The pilot plays fair by its build: a scan of the compiled pilot finds every read of the game's own objects (Voskar's
/// agent, animator, sounds and speeds, the items' true places, the fixtures' states, the captions, the breath and the
/// hands) outside <see cref="Senses"/>, and inside it every read of Voskar outside its one view test and its hearing
/// (of his steps, and of his breathing while he stands). The hiding places of the plan (the items' places, the lockers) are read by the careful pilot's
/// <see cref="Search"/> alone, and a newcomer is never handed one. The rule checks (<c>Checks</c>) are no player and the
/// report (<c>Report</c>) writes the truth for the reader only; the pilot may not refer to the report.
/// </summary>
public class PilotFairnessTests
{
    /// <summary>The game's fields that hold what a player is only told of by the senses.</summary>
    private static readonly HashSet<string> SensedFields =
    [
        // Voskar himself.
        "voskaragent", "voskarsight", "voskaranim", "voskarvoice", "chasespeed", "walkspeed", "wander", "heard",
        "found", "coroutining", "trigger",
        // The items' true places and the hands.
        "tapespawn", "tape1", "tape2", "tape3", "tape4", "ducttape", "ducttaperigid", "tape1rigid", "tape2rigid",
        "tape3rigid", "tape4rigid", "tape1get", "tape2get", "tape3get", "tape4get", "ducttapeget", "playerequipingitem",
        // The breath.
        "staminaslider",
    ];

    /// <summary>
    /// Why a reference, as "Namespace.Type::member" (or a string constant in quotes), is one only the senses may make;
    /// null when anyone may.
    /// </summary>
    private static string? SensesOnly(string reference)
    {
        var (type, member) = Split(reference);
        if (reference == "\"Voskar\"") return "finds Voskar by name";
        if (type.StartsWith(MonsterNamespace, StringComparison.Ordinal)) return "reads Voskar's own components";
        if (type == Name<NavMeshAgent>() || type == Name<Animator>()) return "reads an agent or animator";
        if (type == Name<DataController>() && SensedFields.Contains(member)) return "reads a sensed field";
        if (type == typeof(VoskarGame.Fixtures.Fixtures).FullName || type == Name<FixtureSpec>())
            return "reads a fixture's state";
        if (type == Name<Captions>() && member != "StoreyOf") return "reads the caption component";
        if (type == Name<AudioSource>() || IsHearing(type, member)) return "reads a sound";
        if (type.StartsWith(ReportNamespace, StringComparison.Ordinal)) return "refers to the report";
        if (type == Name<RaycastingController>()) return "reads the prompt's component";
        return null;
    }

    /// <summary>
    /// Why a reference reads the plan's hiding places (where the items may lie, where the lockers are), which only the
    /// careful pilot's search may know; null when it does not.
    /// </summary>
    private static string? HidingPlaces(string reference)
    {
        var (type, member) = Split(reference);
        if (reference.StartsWith("\"SpawnPoint", StringComparison.Ordinal)) return "finds the items' places by name";
        if (reference.StartsWith("\"Locker", StringComparison.Ordinal)) return "finds the lockers by name";
        if (type == Name<Level.InGameLevel>() && member is "SpawnPoints" or "get_SpawnPoints")
            return "reads the items' places";
        if (type == Name<RandomItemSpawn>()) return "reads where the items were put";
        if (type == typeof(Level.LevelPlaces).FullName && member.Contains("Locker", StringComparison.Ordinal))
            return "reads the lockers' places";
        return null;
    }

    // The names are taken from the types themselves, so a renamed namespace cannot quietly turn the scan off.
    private static string Name<T>() => typeof(T).FullName!;

    private static readonly string MonsterNamespace = typeof(VoskarGame.Monster.Voskar).Namespace + ".";
    private static readonly string ReportNamespace = typeof(Autopilot.Report.PostMortem).Namespace + ".";

    /// <summary>
    /// The breaches of the fairness rule in an assembly: for each method of a pilot type (a type in <paramref
    /// name="pilotNamespace"/> or under it, but not in its Checks or Report), every reference that only the senses may
    /// make, unless the method is the senses'; within the senses, every read of Voskar outside their view test and
    /// hearing. As "Type.Method: reference (why)".
    /// </summary>
    internal static List<string> Breaches(string assemblyPath, string pilotNamespace)
    {
        var breaches = new List<string>();
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        foreach (var handle in md.MethodDefinitions)
        {
            var method = md.GetMethodDefinition(handle);
            if (method.RelativeVirtualAddress == 0) continue;
            string outer = OuterTypeName(md, method.GetDeclaringType());
            if (!(outer == pilotNamespace || outer.StartsWith(pilotNamespace + ".", StringComparison.Ordinal))
                || outer.StartsWith(pilotNamespace + ".Checks.", StringComparison.Ordinal)
                || outer.StartsWith(pilotNamespace + ".Report.", StringComparison.Ordinal)) continue;
            bool senses = outer == pilotNamespace + ".Senses";
            bool search = outer == pilotNamespace + ".Search";
            string name = md.GetString(method.Name);
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            foreach (var reference in References(md, body.GetILBytes()!))
            {
                if (!search && HidingPlaces(reference) is { } hiding)
                {
                    breaches.Add($"{outer}.{name}: {reference} ({hiding})");
                    continue;
                }
                string? why = SensesOnly(reference);
                if (why is null) continue;
                if (senses && !ReadsVoskar(reference)) continue;
                // Inside the senses, Voskar is read by the view test and the hearing alone (their lambdas too).
                if (senses && (SensesOfHim.Any(m => name == m || name.StartsWith("<" + m + ">", StringComparison.Ordinal))
                    // Which of his feet just stepped: the counters of the step sounds, not where he is.
                    || reference.EndsWith("::get_PlayCount", StringComparison.Ordinal))) continue;
                breaches.Add($"{outer}.{name}: {reference} ({why})");
            }
        }
        return breaches;
    }

    /// <summary>
    /// The senses' methods that may read him: the view test, the hearing of a sound and of his breathing, and the ear
    /// that finds his sounds (his feet's and his breath's) to hear.
    /// </summary>
    private static readonly string[] SensesOfHim =
        [nameof(Senses.VoskarInView), nameof(Senses.Hearing), nameof(Senses.BreathHearing), "HearVoskar"];

    /// <summary>Whether a reference reads Voskar himself (rather than an item, a door, the breath or the hands).</summary>
    private static bool ReadsVoskar(string reference)
    {
        var (type, member) = Split(reference);
        return reference == "\"Voskar\"" || type.StartsWith(MonsterNamespace, StringComparison.Ordinal)
            || type == Name<NavMeshAgent>() || member is "voskaragent" or "voskaranim" or "voskarsight"
            || type == Name<AudioSource>() || IsHearing(type, member);
    }

    /// <summary>Whether a member of the audio model says how a source reaches the ears.</summary>
    private static bool IsHearing(string type, string member) =>
        type == Name<AudioSystem>() && member is "Hear" or "Audibility";

    private static (string Type, string Member) Split(string reference)
    {
        int at = reference.IndexOf("::", StringComparison.Ordinal);
        return at < 0 ? (reference, "") : (reference[..at], reference[(at + 2)..]);
    }

    [Fact]
    public void No_part_of_the_pilot_but_its_senses_reads_the_game_s_own_objects()
    {
        var breaches = Breaches(typeof(Pilot).Assembly.Location, typeof(Pilot).Namespace!);

        Assert.True(breaches.Count == 0, string.Join(Environment.NewLine, breaches));
    }

    [Fact]
    public void A_newcomer_is_handed_no_search_and_finds_by_exploring()
    {
        var engine = new Engine(SettingsStore.InMemory(), new GameRandom(1));
        var newcomer = new Pilot(engine, "Easy", profile: PilotProfile.Newcomer);
        var careful = new Pilot(engine, "Easy");

        // The plan's hiding places reach a pilot only through a Search; the newcomer's parts hold none.
        Assert.DoesNotContain(Parts(newcomer), p => p is Search);
        Assert.NotNull(newcomer.Exploration);
        Assert.Contains(Parts(careful), p => p is Search);
    }

    /// <summary>Every object a pilot holds, through its fields and theirs (the pilot's own assembly only).</summary>
    private static List<object> Parts(Pilot pilot)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var todo = new Stack<object>([pilot]);
        while (todo.TryPop(out var o))
        {
            if (!seen.Add(o)) continue;
            foreach (var f in o.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (f.GetValue(o) is { } v && v.GetType().Assembly == typeof(Pilot).Assembly) todo.Push(v);
        }
        return seen.ToList();
    }

    [Fact]
    public void A_read_of_voskar_s_place_planted_outside_the_senses_is_found()
    {
        // The planted reads below are compiled into this test assembly, in a namespace of their own.
        var breaches = Breaches(typeof(PilotFairnessTests).Assembly.Location, typeof(Planted.Cheat).Namespace!);

        Assert.Contains(breaches, b => b.Contains("Cheat.WhereHeTrulyIs") && b.Contains("::voskaragent"));
        Assert.Contains(breaches, b => b.Contains("Cheat.FindHimByName") && b.Contains("\"Voskar\""));
        Assert.Contains(breaches, b => b.Contains("Cheat.TrueTapePlace") && b.Contains("::tapespawn"));
        Assert.Contains(breaches, b => b.Contains("Cheat.<LambdaRead>") && b.Contains("::voskaragent"));
        // In the senses, Voskar's place is read only by the view test.
        Assert.Contains(breaches, b => b.Contains("Senses.PeekOutsideTheViewTest") && b.Contains("::voskaragent"));
        Assert.DoesNotContain(breaches, b => b.Contains("Senses.VoskarInView"));
        // His breathing is heard through the hearing only: whether it plays, read elsewhere, is a cheat.
        Assert.Contains(breaches, b => b.Contains("Senses.StandsByHisBreath") && b.Contains("::get_IsPlaying"));
        Assert.Contains(breaches, b => b.Contains("Senses.BreathHearingWhileFar") && b.Contains("::breath"));
        Assert.DoesNotContain(breaches, b => b.Contains("Senses.BreathHearing:"));
        Assert.DoesNotContain(breaches, b => b.Contains("Fair"));
    }

    [Fact]
    public void A_read_of_the_hiding_places_planted_in_a_newcomer_s_finder_is_found()
    {
        var breaches = Breaches(typeof(PilotFairnessTests).Assembly.Location, typeof(Planted.Cheat).Namespace!);

        Assert.Contains(breaches, b => b.Contains("Exploration.PlaceByName") && b.Contains("\"SpawnPoint"));
        Assert.Contains(breaches, b => b.Contains("Exploration.TheLevelsPlaces") && b.Contains("SpawnPoints"));
        Assert.Contains(breaches, b => b.Contains("Exploration.WhereTheTapeWasPut") && b.Contains("RandomItemSpawn"));
        Assert.Contains(breaches, b => b.Contains("Exploration.LockerByName") && b.Contains("\"Locker"));
        Assert.Contains(breaches, b => b.Contains("Exploration.LockerOfThePlan") && b.Contains("LockerFrame"));
        Assert.Contains(breaches, b => b.Contains("Exploration.TrueTapePlace") && b.Contains("::tapespawn"));
        Assert.Contains(breaches, b => b.Contains("Exploration.PeekAtThePrompt") && b.Contains("RaycastingController"));
        // The careful pilot's search may read the plan's places.
        Assert.DoesNotContain(breaches, b => b.Contains("Search.PlacesOfThePlan"));
    }

    [Theory]
    // His feet, the fog's distance, and whether the camera in the lobby (eye 1.65 m over (0, 0, −1), facing −z) shows
    // him.
    [InlineData(0f, 0f, -7f, 24f, true)]
    // Behind the camera.
    [InlineData(0f, 0f, 5f, 24f, false)]
    // Right over the lobby, on the first floor: the ceiling is between.
    [InlineData(0f, 4f, -7f, 24f, false)]
    // Past the fog nothing is drawn, though the line is clear.
    [InlineData(0f, 0f, -7f, 5f, false)]
    public void The_senses_see_voskar_only_in_view_with_a_clear_line_and_short_of_the_fog(float x, float y, float z,
        float fog, bool seen)
    {
        var level = Building.BuiltLevel.Load();
        level.Scene.FogDistance = fog;
        var dc = level.Dc;
        dc.FPScam.GameObject.SetActive(true);
        dc.FPScam.Enabled = true;
        var cam = dc.FPScam.Transform;
        cam.Position = new Vector3(0, 1.65f, -1f);
        cam.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        dc.voskaragent.GameObject.SetActive(true);
        dc.voskaragent.Warp(new Vector3(x, y, z));

        Assert.Equal(seen, Senses.VoskarInView(level.Scene, dc, 0f) is not null);
    }

    [Theory]
    // Second floor, left flat (Medium): the eye at the living room's dark end (x −15.5, z 0), looking along z 0 through
    // the arch into the hallway; his feet at (x, z); which of the two rooms' lamps are on; the torch.
    // In the living room's lamp pool.
    [InlineData(-13f, 4f, true, false, false, true)]
    // Both lamps off: a dark shape on dark, short of the fog and on a clear line.
    [InlineData(-12f, 0f, false, false, false, false)]
    // The same, with the torch on him.
    [InlineData(-12f, 0f, false, false, true, true)]
    // Unlit himself, against the lit hallway behind him.
    [InlineData(-12f, 0f, false, true, false, true)]
    public void The_senses_see_voskar_only_where_he_or_what_is_behind_him_is_lit(float x, float z, bool livingLamp,
        bool hallLamp, bool torch, bool seen)
    {
        var (_, _, scene) = LevelRig.PlayMedium(5);
        var dc = scene.ComponentsOf<DataController>().First();
        scene.Find("LivingRoom2FLLamp")!.GetComponent<Light>()!.Enabled = livingLamp;
        scene.Find("Hallway2FLLamp")!.GetComponent<Light>()!.Enabled = hallLamp;
        scene.Find("flashlight")!.SetActive(torch);
        dc.FPScam.GameObject.SetActive(true);
        dc.FPScam.Enabled = true;
        var feet = new Vector3(x, 4f, z);
        var eye = new Vector3(-15.5f, 5.65f, 0f);
        var cam = dc.FPScam.Transform;
        cam.Position = eye;
        var to = feet + new Vector3(0, 1.4f, 0) - eye;
        cam.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
        dc.voskaragent.GameObject.SetActive(true);
        dc.voskaragent.Warp(feet);
        float threshold = PilotTuning.Default.SeenLuma;
        // Every case is in view on a clear line: only the light tells them apart.
        Assert.NotNull(Senses.VoskarInView(scene, dc, 0f));
        float onHim = Lighting.Luma(Lighting.At(scene, feet + new Vector3(0, 1.4f, 0), Autopilot.Geometry.SightMask));
        if (!livingLamp && !torch) Assert.True(onHim < threshold, $"the fixture lights him ({onHim:0.000})");

        Assert.Equal(seen, Senses.VoskarInView(scene, dc, threshold) is not null);
    }

    [Theory]
    // The side the model gives a step → the side the pilot reads: as it is under the output's cap of 0.8, and the
    // middle of what it can mean (0.8 to 1) at the cap.
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.8f, 0.9f)]
    [InlineData(1f, 0.9f)]
    [InlineData(-1f, -0.9f)]
    public void The_senses_read_a_side_at_the_output_s_cap_as_the_middle_of_what_it_can_mean(float pan, float read)
    {
        var (scene, step) = HearingRig.Step();
        // Four metres off, on the side asked for.
        var right = scene.Audio.Ears!.Right;
        var ahead = scene.Audio.Ears.Forward;
        step.Transform.Position = (right * pan + ahead * MathF.Sqrt(1 - pan * pan)) * 4f;

        Assert.Equal(read, Senses.Hearing(scene, step)!.Value.Pan, 3);
    }

    /// <summary>Every member, type and string the IL refers to, as "Namespace.Type::member" or a quoted string.</summary>
    private static IEnumerable<string> References(MetadataReader md, byte[] il)
    {
        for (int i = 0; i < il.Length;)
        {
            var op = il[i] == 0xFE ? TwoByte[il[i + 1]] : OneByte[il[i]];
            i += op.Size;
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    yield return Describe(md, MetadataTokens.EntityHandle(BitConverter.ToInt32(il, i)));
                    i += 4;
                    break;
                case OperandType.InlineString:
                    yield return "\"" + md.GetUserString(MetadataTokens.UserStringHandle(BitConverter.ToInt32(il, i)
                        & 0xFFFFFF)) + "\"";
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                default:
                    i += 4;
                    break;
            }
        }
    }

    private static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

    static PilotFairnessTests()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            ushort v = (ushort)op.Value;
            if (op.Size == 1) OneByte[v] = op;
            else TwoByte[v & 0xFF] = op;
        }
    }

    private static string Describe(MetadataReader md, EntityHandle h)
    {
        switch (h.Kind)
        {
            case HandleKind.MemberReference:
                var mr = md.GetMemberReference((MemberReferenceHandle)h);
                return TypeName(md, mr.Parent) + "::" + md.GetString(mr.Name);
            case HandleKind.FieldDefinition:
                var fd = md.GetFieldDefinition((FieldDefinitionHandle)h);
                return TypeName(md, fd.GetDeclaringType()) + "::" + md.GetString(fd.Name);
            case HandleKind.MethodDefinition:
                var m = md.GetMethodDefinition((MethodDefinitionHandle)h);
                return TypeName(md, m.GetDeclaringType()) + "::" + md.GetString(m.Name);
            case HandleKind.MethodSpecification:
                return Describe(md, md.GetMethodSpecification((MethodSpecificationHandle)h).Method);
            default:
                return TypeName(md, h);
        }
    }

    /// <summary>The full name of a type handle (a generic instance by its generic type), nested types by their outer.</summary>
    private static string TypeName(MetadataReader md, EntityHandle h)
    {
        switch (h.Kind)
        {
            case HandleKind.TypeReference:
                var tr = md.GetTypeReference((TypeReferenceHandle)h);
                if (tr.ResolutionScope.Kind == HandleKind.TypeReference)
                    return TypeName(md, (TypeReferenceHandle)tr.ResolutionScope) + "+" + md.GetString(tr.Name);
                return Join(md.GetString(tr.Namespace), md.GetString(tr.Name));
            case HandleKind.TypeDefinition:
                return OuterTypeName(md, (TypeDefinitionHandle)h);
            case HandleKind.TypeSpecification:
                var blob = md.GetBlobReader(md.GetTypeSpecification((TypeSpecificationHandle)h).Signature);
                // A generic instance: GENERICINST, CLASS or VALUETYPE, then the generic type's handle.
                if (blob.ReadSignatureHeader().RawValue == (byte)SignatureTypeCode.GenericTypeInstance)
                {
                    blob.ReadByte();
                    return TypeName(md, blob.ReadTypeHandle());
                }
                return "";
            default:
                return "";
        }
    }

    /// <summary>A type defined here by the name of its outermost declaring type (lambdas and iterators included).</summary>
    private static string OuterTypeName(MetadataReader md, TypeDefinitionHandle h)
    {
        var t = md.GetTypeDefinition(h);
        while (t.IsNested) t = md.GetTypeDefinition(t.GetDeclaringType());
        return Join(md.GetString(t.Namespace), md.GetString(t.Name));
    }

    private static string Join(string ns, string name) => ns.Length == 0 ? name : ns + "." + name;
}
