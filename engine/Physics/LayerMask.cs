namespace Bounce.Engine.Physics;

/// <summary>A set of physics layers as a bit mask, and the table of layer names.</summary>
public struct LayerMask
{
    private static readonly string[] Names = CreateNames();

    public LayerMask(int value) { this.value = value; }

    public int value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    private static string[] CreateNames()
    {
        var n = new string[32];
        for (int i = 0; i < n.Length; i++) n[i] = "";
        n[0] = "Default"; n[1] = "TransparentFX"; n[2] = "Ignore Raycast"; n[4] = "Water"; n[5] = "UI"; n[8] = "Player";
        return n;
    }

    /// <summary>The layer index with this name, or −1.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        lock (Names)
            for (int i = 0; i < Names.Length; i++)
                if (string.Equals(Names[i], layerName, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>, or "" when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= 32u) return "";
        lock (Names) return Names[layer];
    }

    /// <summary>Names a layer; the built-in ones (0 to 7 and "Player") can be renamed too.</summary>
    public static void Define(int layer, string name)
    {
        if ((uint)layer >= 32u) { Log.Error($"Layer index {layer} is out of range 0..31."); return; }
        lock (Names) Names[layer] = name ?? "";
    }

    /// <summary>Mask of the named layers; unknown names are skipped with a warning.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) { Log.Warning($"Layer '{n}' is not defined."); continue; }
            mask |= 1 << l;
        }
        return mask;
    }

    public override readonly string ToString() => $"LayerMask({value})";
}
