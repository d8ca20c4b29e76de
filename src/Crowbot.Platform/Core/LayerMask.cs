/*
 * Wraps an int whose bit n stands for layer n and converts freely to and from int. Layer names
 * live in one static table shared by all masks.
 */
namespace Crowbot.Platform.Core;

/// <summary>A set of the 32 layers as bits, with the layer names of the game.</summary>
public struct LayerMask
{
    private static readonly string[] Names = new string[32];

    static LayerMask()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public int value;

    public LayerMask(int value) => this.value = value;

    public const int Everything = ~0;
    public const int Nothing = 0;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>
    /// The range test matters because C# shifts an int by the count modulo 32: layer 32 would
    /// otherwise test layer 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = name;
    }

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
        {
            if (Names[i] == name) return i;
        }
        // Signals an unknown name, which GetMask then skips.
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>
    /// "Water" and "UI" are layers 4 and 5, giving 16 | 32 = 48.
    /// </summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
