using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Bounce.Game.Flow;
using Bounce.Game.Presentation;
using Bounce.Game.World;

namespace Bounce.Game.Player;

/// <summary>The combo system's scene objects, as handed to the player.</summary>
public sealed class ComboSceneObjects
{
    public ComboSceneObjects(ComboVisualizer visualizer, FloatingText? comboText1, FloatingText? comboText2, FloatingText? newComboStateText, Material highlightMaterial)
    {
        this.visualizer = visualizer;
        this.comboText1 = comboText1;
        this.comboText2 = comboText2;
        this.newComboStateText = newComboStateText;
        this.highlightMaterial = highlightMaterial;
    }

    public ComboVisualizer visualizer { get; }
    public FloatingText? comboText1 { get; }
    public FloatingText? comboText2 { get; }
    public FloatingText? newComboStateText { get; }
    /// <summary>Shared by every combo trigger's highlight; the player tints it per tier.</summary>
    public Material highlightMaterial { get; }
}

/// <summary>Builds the combo system: the visualiser, the floating texts, the highlight material and the two pools.</summary>
public static class ComboFactory
{
    private const string TierParticlesName = "ComboParticles", ChangeBurstName = "ComboChangeBurst", SparksName = "ComboSparks";

    /// <summary>
    /// Creates the combo visualiser (following <paramref name="player"/>), the three floating texts
    /// under <paramref name="canvas"/> (none without a canvas) and the highlight material, and hands
    /// them all to the player. Call it after <see cref="PlayerFactory.Create"/> and before
    /// <see cref="CreatePools"/>, which needs the material.
    /// </summary>
    public static ComboSceneObjects CreateSceneObjects(ComboSettings settings, PlayerController player, Canvas? canvas)
    {
        var visualizer = CreateVisualizer(settings, player.transform);
        FloatingText? t1 = null, t2 = null, tier = null;
        if (canvas != null)
        {
            var ft = settings.floatingText;
            t1 = CreateFloatingText("ComboText1", ft, ft.comboText1Position, canvas);
            t2 = CreateFloatingText("ComboText2", ft, ft.comboText2Position, canvas);
            tier = CreateFloatingText("NewComboStateText", ft, ft.newComboStateTextPosition, canvas);
        }
        var material = CreateHighlightMaterial(settings.trigger);
        player.comboVisualiser = visualizer;
        player.comboText1 = t1;
        player.comboText2 = t2;
        player.newComboStateText = tier;
        player.comboPlatformHihlightMaterial = material;
        return new ComboSceneObjects(visualizer, t1, t2, tier, material);
    }

    /// <summary>
    /// The pools "ComboTrigger" (used by the platforms) and "ComboColumnHitParticle" (used by the
    /// triggers), in the active scene, warmed up with the settings' count; pools that already exist
    /// are left as they are.
    /// </summary>
    public static void CreatePools(ComboSettings settings, Material highlightMaterial)
    {
        var pools = Runtime.Current.Pools;
        int count = Math.Max(1, settings.trigger.warmUpCount);
        // A pool the scene already made (from another template set) is kept.
        if (!pools.HasPool(PoolNames.ComboColumnHitParticle))
            pools.CreatePool(PoolNames.ComboColumnHitParticle, CreateColumnHitParticleTemplate(settings), count);
        if (!pools.HasPool(PoolNames.ComboTrigger))
            pools.CreatePool(PoolNames.ComboTrigger, CreateComboTriggerTemplate(settings, highlightMaterial), count);
    }

    public static Material CreateHighlightMaterial(ComboTriggerSettings settings)
    {
        var m = new Material(string.IsNullOrEmpty(settings.highlightShader) ? "ComboHighlight" : settings.highlightShader)
        {
            name = "ComboPlatformHighlight",
            transparent = true,
        };
        // The tint carries colour and strength (the player retints it per tier); a base colour of the
        // same value would square its alpha.
        var c = ColorParsing.Parse(settings.highlightColor, "combo highlight colour");
        m.color = new Color(1f, 1f, 1f, settings.highlightStrength > 0f ? settings.highlightStrength : 1f);
        m.SetColor(GameKeys.TintColorProperty, c);
        return m;
    }

    /// <summary>A trigger box standing on the platform top, with its highlight; tag-free so the player ignores it.</summary>
    public static GameObject CreateComboTriggerTemplate(ComboSettings settings, Material highlightMaterial)
    {
        var t = settings.trigger;
        var go = GameObject.CreateTemplate("ComboTrigger");
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = t.size;
        box.offset = new Vector2(0f, t.size.Y * 0.5f);
        var highlight = GameObject.CreateTemplate("Highlight");
        highlight.transform.SetParent(go.transform, false);
        highlight.transform.localPosition = t.highlightOffset;
        highlight.transform.localScale = t.highlightScale;
        var r = highlight.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Quad;
        r.sharedMaterial = highlightMaterial;
        var trigger = go.AddComponent<ComboTrigger>();
        trigger.platformHighlight = highlight;
        return go;
    }

    public static GameObject CreateColumnHitParticleTemplate(ComboSettings settings)
    {
        var go = GameObject.CreateTemplate(PoolNames.ComboColumnHitParticle);
        settings.columnHitParticle.AddTo(go);
        go.AddComponent<DeactivateWhenStopped>();
        return go;
    }

    private static ComboVisualizer CreateVisualizer(ComboSettings settings, Transform player)
    {
        var go = new GameObject("ComboVisualizer");
        go.SetActive(false);
        var v = go.AddComponent<ComboVisualizer>();
        v.basicStateColor = ColorParsing.Parse(settings.basicStateColor, "basic combo colour");
        v.middleStateColor = ColorParsing.Parse(settings.middleStateColor, "middle combo colour");
        v.ultraStateColor = ColorParsing.Parse(settings.ultraStateColor, "ultra combo colour");
        v.normalStateTextColor = ColorParsing.Parse(settings.normalStateTextColor, "combo text colour");
        v.basicStateTextColor = ColorParsing.Parse(settings.basicStateTextColor, "basic combo text colour");
        v.middleStateTextColor = ColorParsing.Parse(settings.middleStateTextColor, "middle combo text colour");
        v.ultraStateTextColor = ColorParsing.Parse(settings.ultraStateTextColor, "ultra combo text colour");
        v.breakStateTextColor = ColorParsing.Parse(settings.breakStateTextColor, "combo break text colour");
        v.playerTransform = player;

        var particles = Child(TierParticlesName, go.transform);
        var tierSystem = settings.tierParticles.AddTo(particles);
        var setuper = particles.AddComponent<ParticleSetuper>();
        // Type PowerUp follows the combo colour; the visualiser sets its tier colour after showing it.
        setuper.particlesWithChangableColor = new[] { tierSystem };
        setuper.particlesWithChangableEmission = new[] { tierSystem };
        var sparks = Child(SparksName, particles.transform);
        v.sparksParticle = settings.sparksParticle.AddTo(sparks);
        particles.SetActive(false);

        var burst = Child(ChangeBurstName, go.transform);
        settings.tierChangeParticle.AddTo(burst);
        burst.SetActive(false);

        v.particleObj = particles;
        v.comboChangeParticleObj = burst;
        v.particleSetuper = setuper;
        go.SetActive(true);
        return v;
    }

    private static FloatingText CreateFloatingText(string name, FloatingTextSettings settings, Vector2 position, Canvas canvas)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(canvas.transform, false);
        var rect = RectTransform.Of(go);
        rect.anchoredPosition = position;
        rect.sizeDelta = settings.size;
        var text = go.AddComponent<Text>();
        text.fontName = settings.fontName;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        var ft = go.AddComponent<FloatingText>();
        ft.textRef = text;
        ft.movingSpeed = settings.movingSpeed;
        ft.visibleTime = settings.visibleTime;
        ft.normalLook = settings.normalLook;
        ft.basicStateLook = settings.basicStateLook;
        ft.middleStateLook = settings.middleStateLook;
        ft.ultraStateLook = settings.ultraStateLook;
        ft.comboBreakLook = settings.comboBreakLook;
        // Awake (alpha 0, start position, normal look) runs now; the text then waits hidden for its first Init.
        go.SetActive(true);
        go.SetActive(false);
        return ft;
    }

    private static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }
}

/// <summary>A pooled one-shot effect goes back to its pool once its particles are gone.</summary>
public sealed class DeactivateWhenStopped : Component
{
    private ParticleSystem? _system;
    private bool _seenPlaying;

    protected override void Awake() => _system = GetComponent<ParticleSystem>();
    protected override void OnEnable() => _seenPlaying = false;

    protected override bool ResetsForNewBuild => true;

    protected override void ResetForNewBuild(Component template) => _seenPlaying = false;

    protected override void Update()
    {
        if (_system == null) return;
        if (!_seenPlaying) { _seenPlaying = _system.isPlaying || _system.particleCount > 0; return; }
        if (_system.isStopped) gameObject.SetActive(false);
    }
}
