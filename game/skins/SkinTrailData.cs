namespace Bounce.Game.Skins;

/// <summary>A skin's own trail.</summary>
public sealed class SkinTrailData
{
    public string shader = "Trail";
    public string startColor = "#FFFFFFCC";
    public string endColor = "#FFFFFF00";
    public float time = 0.35f;
    public float startWidth = 0.35f;
    public float endWidth;
    /// <summary>Optional sparks along the trail; the player sets their rate.</summary>
    public SkinParticleData? sparks;
}
