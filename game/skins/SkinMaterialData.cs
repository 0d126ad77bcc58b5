namespace Bounce.Game.Skins;

/// <summary>A material as a skin asset describes it: shader, main colour and further named properties.</summary>
public sealed class SkinMaterialData
{
    public string shader = "Standard";
    /// <summary>"#RRGGBB" or "#RRGGBBAA", the main colour ("_Color").</summary>
    public string color = "#FFFFFF";
    public bool transparent;
    /// <summary>Further colour properties by name ("_RimColor": "#RRGGBB").</summary>
    public Dictionary<string, string> colors = new();
    /// <summary>Float properties by name ("_EmissiveStrengh": 0.5).</summary>
    public Dictionary<string, float> floats = new();
}
