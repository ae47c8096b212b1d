using System.Reflection;
using VoskarGame.Fixtures;
using VoskarGame.Platform;
using VoskarGame.State;
using VoskarGame.Tests.Player;

namespace VoskarGame.Tests.Fixtures;

/// <summary>The player scene with every fixture component attached, and a snapshot of all fixture state.</summary>
internal static class FixtureRig
{
    public static readonly Type[] ButtonTypes =
    [
        typeof(Doors1FLButton), typeof(Doors1FRButton), typeof(Doors2FLButton), typeof(Doors2FRButton),
        typeof(Doors3FLButton), typeof(Doors3FRButton),
        typeof(LivingRoomClosetButton1FL), typeof(LivingRoomClosetButton1FR), typeof(LivingRoomClosetButton2FL),
        typeof(LivingRoomClosetButton2FR), typeof(LivingRoomClosetButton3FL), typeof(LivingRoomClosetButton3FR),
        typeof(LockerButton1FL), typeof(LockerButton1FR), typeof(LockerButton2FL), typeof(LockerButton2FR),
        typeof(LockerButton3FL), typeof(LockerButton3FR),
        typeof(LibraryRoom4FL), typeof(ManagementRoom4FR), typeof(BookControlButton),
    ];

    public static PlayerRig Create(int english = 1) => PlayerRig.Create(r =>
    {
        foreach (var t in ButtonTypes)
        {
            var c = (Component)Activator.CreateInstance(t)!;
            r.Manager.Attach(c);
            t.GetField("dc")!.SetValue(c, r.Dc);
        }
    }, english: english);

    /// <summary>Calls the named public method of the attached component of type <paramref name="className"/>.</summary>
    public static void Call(PlayerRig rig, string className, string method)
    {
        var c = rig.Manager.Components.Single(x => x.GetType().Name == className);
        var m = c.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
                ?? throw new MissingMethodException(className, method);
        m.Invoke(c, null);
    }

    /// <summary>
    /// Every public method without arguments that the fixture classes declare: one press of the interact button.
    /// </summary>
    public static void PressAll(PlayerRig rig)
    {
        foreach (var c in rig.Manager.Components.Where(c => ButtonTypes.Contains(c.GetType())).ToArray())
            foreach (var m in c.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (m.GetParameters().Length == 0 && m.ReturnType == typeof(void)) m.Invoke(c, null);
    }

    /// <summary>Every bool field of the record and every parameter of its animators, as text.</summary>
    public static Dictionary<string, bool> Snapshot(DataController dc)
    {
        var s = new Dictionary<string, bool>();
        foreach (var f in typeof(DataController).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType == typeof(bool)) s[f.Name] = (bool)f.GetValue(dc)!;
            if (f.FieldType == typeof(Animator) && f.GetValue(dc) is Animator a)
                foreach (var (p, v) in a.Parameters) s[$"{f.Name}.{p}"] = v;
        }
        return s;
    }

    /// <summary>The entries of <paramref name="after"/> that differ from <paramref name="before"/>.</summary>
    public static string[] Changes(Dictionary<string, bool> before, Dictionary<string, bool> after) =>
        after.Where(p => before[p.Key] != p.Value).Select(p => p.Key).OrderBy(k => k, StringComparer.Ordinal).ToArray();
}
