namespace Mobrel.Engine.Core;

/// <summary>The 32 named layers; ray casts skip "Ignore Raycast" unless asked.</summary>
public static class Layers
{
    /// <summary>The layer objects are on unless set otherwise.</summary>
    public const int Default = 0;
    /// <summary>Layer 1, "TransparentFX".</summary>
    public const int TransparentFX = 1;
    /// <summary>Layer 2, "Ignore Raycast": ray casts skip it unless their mask asks for it.</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>Layer 4, "Water".</summary>
    public const int Water = 4;
    /// <summary>Layer 5, "UI".</summary>
    public const int UI = 5;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    /// <summary>A mask of all 32 layers.</summary>
    public const int AllLayers = ~0;

    private static readonly string[] Names = BuildNames();

    /// <summary>The layer's name; empty for an unnamed layer or a number outside 0 to 31.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>The layer number of a name (exact, case-sensitive), or −1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++) if (Names[i] == name && name.Length > 0) return i;
        return -1;
    }

    /// <summary>A mask with the named layers' bits set; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    private static string[] BuildNames()
    {
        var n = new string[32];
        Array.Fill(n, "");
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        n[8] = "Planes";
        n[9] = "Content";
        return n;
    }
}
