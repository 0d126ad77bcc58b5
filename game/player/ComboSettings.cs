using Bounce.Game.Flow;
using Bounce.Game.World;

namespace Bounce.Game.Player;

/// <summary>The designers' combo values, colours, texts and trigger look ("game/player/combo.json").</summary>
public sealed class ComboSettings
{
    public const string AssetPath = "game/player/combo.json";

    public int basicStateHits = 5, middleStateHits = 10, ultraStateHits = 15;
    public float basicSpeedAddition = 1.07f, middleSpeedAddition = 1.2f, ultraSpeedAddition = 1.5f;

    /// <summary>Trail and particle colours per tier ("#RRGGBB[AA]").</summary>
    public string basicStateColor = "#FFFFFF", middleStateColor = "#FFFFFF", ultraStateColor = "#FFFFFF";
    /// <summary>Text colours per tier and of a break.</summary>
    public string normalStateTextColor = "#FFFFFF", basicStateTextColor = "#FFFFFF", middleStateTextColor = "#FFFFFF",
        ultraStateTextColor = "#FFFFFF", breakStateTextColor = "#FFFFFF";

    public FloatingTextSettings floatingText = new();
    /// <summary>Particles following the player while a tier lasts; sparks around them; the burst of a tier change.</summary>
    public ParticleLook tierParticles = new(), sparksParticle = new(), tierChangeParticle = new();
    /// <summary>The effect of a passed combo column (pool "ComboColumnHitParticle").</summary>
    public ParticleLook columnHitParticle = new();
    public ComboTriggerSettings trigger = new();

    public static ComboSettings Load(string path = AssetPath) => AssetLoading.LoadOrDefault<ComboSettings>(path);
}

/// <summary>The floating texts' motion, looks and places on the canvas.</summary>
public sealed class FloatingTextSettings
{
    public float movingSpeed = 100f;
    public float visibleTime = 1f;
    public string fontName = "";
    public TextLookSettings normalLook = new(), basicStateLook = new(), middleStateLook = new(), ultraStateLook = new(), comboBreakLook = new();
    /// <summary>Anchored positions (canvas units from the canvas centre) of the two step texts and the tier text.</summary>
    public System.Numerics.Vector2 comboText1Position, comboText2Position, newComboStateTextPosition;
    public System.Numerics.Vector2 size;
}

/// <summary>The trigger volume over a combo platform and its highlight.</summary>
public sealed class ComboTriggerSettings
{
    /// <summary>Width and height of the trigger box, standing on the platform top.</summary>
    public System.Numerics.Vector2 size;
    public string highlightShader = "";
    public string highlightColor = "#FFFFFF";
    /// <summary>
    /// How strongly the highlight shows: the player retints it per tier with a faint alpha (0.1),
    /// which this multiplies, so a mark stays visible in every tier.
    /// </summary>
    public float highlightStrength = 1f;
    /// <summary>Size of the highlight quad over the platform top.</summary>
    public System.Numerics.Vector3 highlightScale;
    public System.Numerics.Vector3 highlightOffset;
    public int warmUpCount;
}
