using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.Presentation;

namespace Bounce.Game.Player;

/// <summary>Tier particles that follow the player, and the colours of the tiers.</summary>
public sealed class ComboVisualizer : Component
{
    private static readonly Vector3 HiddenPosition = new(-20f, 0f, 0f);

    public static ComboVisualizer? instance { get => Runtime.CurrentOrNull?.GetService<ComboVisualizer>(); private set => Runtime.Current.SetService(value); }

    /// <summary>Trail and particle colours per tier.</summary>
    public Color basicStateColor, middleStateColor, ultraStateColor;
    /// <summary>Text colours per tier, and of a break.</summary>
    public Color normalStateTextColor, basicStateTextColor, middleStateTextColor, ultraStateTextColor, breakStateTextColor;
    /// <summary>Tier particles that follow the player.</summary>
    public GameObject? particleObj;
    /// <summary>A burst shown on every tier change.</summary>
    public GameObject? comboChangeParticleObj;
    public ParticleSetuper? particleSetuper;
    /// <summary>Sparks whose emission radius grows with the tier.</summary>
    public ParticleSystem? sparksParticle;
    public Transform? playerTransform, transformRef;
    /// <summary>Following the player.</summary>
    public bool isActive;

    protected override void Awake()
    {
        instance = this;
        transformRef = transform;
    }

    protected override void Start()
    {
        playerTransform ??= PlayerController.instance?.transform;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnNewState(ComboState state)
    {
        float rate, radius;
        Color color;
        switch (state)
        {
            case ComboState.Basic: rate = 30f; color = basicStateColor; radius = 0.1f; break;
            case ComboState.Middle: rate = 80f; color = middleStateColor; radius = 0.16f; break;
            case ComboState.Ultra: rate = 120f; color = ultraStateColor; radius = 0.25f; break;
            default:
                particleObj?.SetActive(false);
                isActive = false;
                return;
        }
        particleObj?.SetActive(true);
        if (comboChangeParticleObj != null)
        {
            // Re-activating replays the burst when it is still showing the last one.
            comboChangeParticleObj.SetActive(false);
            comboChangeParticleObj.SetActive(true);
        }
        isActive = true;
        if (particleSetuper != null)
        {
            particleSetuper.SetEmissionRate(rate);
            particleSetuper.SetColor(color);
        }
        if (sparksParticle != null) sparksParticle.shape.radius = radius;
    }

    protected override void LateUpdate()
    {
        if (isActive && playerTransform != null) transformRef!.position = playerTransform.position;
    }

    /// <summary>Follows the player again (after a portal).</summary>
    public void ShowGraphics() => isActive = true;

    public void HideGraphics()
    {
        isActive = false;
        transformRef!.position = HiddenPosition;
    }

    public static Color GetStateColor(ComboState state)
    {
        var v = instance;
        if (v == null) return Color.White;
        return state switch
        {
            ComboState.None => v.normalStateTextColor,
            ComboState.Basic => v.basicStateTextColor,
            ComboState.Middle => v.middleStateTextColor,
            ComboState.Ultra => v.ultraStateTextColor,
            _ => v.breakStateTextColor,
        };
    }
}
