/*
 * Recolours particle systems when their object is enabled, and on request. OnEnable asks
 * GetColorByType for a colour, chosen by the effect's type from the combo state, the current
 * preset or the character, and passes it to SetColor. Emission rates change only through
 * SetEmissionRate, which works on an array of its own.
 */
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.Player;

namespace Bounce.Game.Presentation;

/// <summary>Colours a particle effect from the colour theme or the combo state.</summary>
public class ParticleSetuper : Component
{
    public enum ObjectType { PowerUp = 0, Portal = 1, RelaxZonePortal = 2, PlayerTrail = 3 }

    public bool autoColorSetup = true;
    public bool autoComboColorSetup = true;
    public ParticleSystem[] particlesWithChangableColor = Array.Empty<ParticleSystem>();
    public ParticleSystem[] particlesWithChangableEmission = Array.Empty<ParticleSystem>();
    public ObjectType type;
    public bool isFirstEnable = true;

    /// <summary>Plain theme colours used when no colour preset (or skin) is there to ask.</summary>
    public ThemeColors themeColors = new();

    protected override bool ResetsForNewBuild => true;

    // The effects it coloured reset their own modules to the template's.
    protected override void ResetForNewBuild(Component template)
    {
        // The two particle arrays are not copied, so this instance keeps pointing at its own
        // systems. Restoring isFirstEnable lets a reused object skip recolouring once more if the
        // template's flag is set.
        var t = (ParticleSetuper)template;
        autoColorSetup = t.autoColorSetup;
        autoComboColorSetup = t.autoComboColorSetup;
        type = t.type;
        isFirstEnable = t.isFirstEnable;
        themeColors = t.themeColors;
    }

    protected override void OnEnable()
    {
        if (!autoColorSetup) return;
        // The first activation is the pool's warm-up: the template colours stay.
        if (!isFirstEnable && particlesWithChangableColor.Length > 0) SetColor(GetColorByType());
        isFirstEnable = false;
    }

    /// <summary>
    /// A combo outranks the preset for power-ups; otherwise the preset's colour is used, then
    /// themeColors. RelaxZonePortal and PlayerTrail both take the default branch, the character's
    /// hit colour.
    /// </summary>
    public Color GetColorByType()
    {
        switch (type)
        {
            case ObjectType.Portal:
                return ColorsController.CurrentPreset?.portalColor ?? themeColors.portalColor;
            case ObjectType.PowerUp:
                if (autoComboColorSetup && PlayerController.ComboState != ComboState.None)
                    return ComboVisualizer.GetStateColor(PlayerController.ComboState);
                return ColorsController.CurrentPreset?.powerUpsMainColor ?? themeColors.powerUpsMainColor;
            default:
                return GameController.instance?.currentCharacter?.hitEffectColor ?? themeColors.hitEffectColor;
        }
    }

    public void SetColor(Color color)
    {
        for (int i = 0; i < particlesWithChangableColor.Length; i++)
        {
            var ps = particlesWithChangableColor[i];
            if (ps == null) continue;
            ps.main.startColor = color;
            var col = ps.colorOverLifetime;
            // With the module off, the start colour alone is changed.
            if (!col.enabled) continue;
            var old = col.color;
            var keys = old.colorKeys;
            // Key times, alpha keys and mode survive, so a fade-out still fades: keys at 0 and 1
            // both become the new colour while alpha runs as before.
            for (int k = 0; k < keys.Length; k++) keys[k].color = color;
            col.color = new Gradient(keys, old.alphaKeys) { mode = old.mode };
        }
    }

    public void SetEmissionRate(float emissionRate)
    {
        for (int i = 0; i < particlesWithChangableEmission.Length; i++)
        {
            var ps = particlesWithChangableEmission[i];
            if (ps != null) ps.emission.rateOverTime = emissionRate;
        }
    }

    /// <summary>Theme colours of the plain look (designer data).</summary>
    public sealed class ThemeColors
    {
        public Color portalColor = Color.White;
        public Color powerUpsMainColor = Color.White;
        public Color hitEffectColor = Color.White;
    }
}
