namespace VoskarGame.Platform;

/// <summary>
/// The collision layer table. Layer 2 is the built-in "Ignore Raycast" layer that the
/// default ray mask leaves out; "Player" and "Invisible" are the game's own layers.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Names[8] = "Player";
        Names[9] = "Invisible";
        Names[10] = "Monster";
    }

    /// <summary>Every layer except "Ignore Raycast": what ray and line tests use unless told otherwise.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    /// <summary>Layer number for a name (exact, case-sensitive), or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>Name of a layer, or an empty string for an unnamed one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>
    /// A mask of every layer except <paramref name="layer"/>. As with any shift, only the low five bits count, so −1
    /// drops layer 31.
    /// </summary>
    public static int AllExcept(int layer) => ~(1 << (layer & 31));

    public static bool Contains(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;
}
