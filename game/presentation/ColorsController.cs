using System.Collections;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.Generation;
using Bounce.Game.Player;
using Bounce.Game.Store;

namespace Bounce.Game.Presentation;

/// <summary>
/// Owns the look of the course. Every piece shares a few materials, so writing a preset into them
/// recolours the whole course at once; the sky and the fog follow. Picks the preset of each level,
/// blends to it when the player crosses a level border, and switches to the ultra look while the
/// combo is at its highest tier.
/// </summary>
public sealed class ColorsController : Component
{
    public static ColorsController? instance { get => Runtime.CurrentOrNull?.GetService<ColorsController>(); private set => Runtime.Current.SetService(value); }

    public float presetTransitionTime = 1f;
    /// <summary>Designer data; nothing reads it.</summary>
    public List<SkinPresetsContainer> skinsPresetsIgnoreList = new();
    public Material? backgroundPlatformMaterial;
    public Material? platfromMaterial;
    public Material? jumpPlatformMaterial;
    public Material? spikedPlatformMaterial;
    /// <summary>Designer data; nothing reads it.</summary>
    public Material? hologramMaterial;
    public Material? powerUpsMaterial;
    public Material? invisiblePlatformMaterial;
    public Camera? cameraRef;
    /// <summary>Source of the first level's preset.</summary>
    public SpawnController? spawnController;
    public List<ColorsPreset> levelPresetsQueue = new();
    public ColorsPreset? ultraComboPreset;
    /// <summary>Designer data; nothing reads it.</summary>
    public ColorsPreset? tutorialPreset;
    /// <summary>Resolves the preset names that levels and borders carry.</summary>
    public ColorsPresetLibrary? presets;

    public ColorsPreset? currentPreset;
    public ColorsPreset? levelPreset;
    public ColorsPreset? prevPreset;
    public int currentLevelPresetIndex;

    private static readonly int ColorHighId = Shader.PropertyToID("_ColorHigh");
    private static readonly int ColorLowId = Shader.PropertyToID("_ColorLow");
    private static readonly int YPosHighId = Shader.PropertyToID("_yPosHigh");
    private static readonly int YPosLowId = Shader.PropertyToID("_yPosLow");
    private static readonly int GradientStrengthId = Shader.PropertyToID("_GradientStrength");
    private static readonly int EmissiveStrengthId = Shader.PropertyToID("_EmissiveStrengh");
    private static readonly int ColorXId = Shader.PropertyToID("_ColorX");
    private static readonly int ColorYId = Shader.PropertyToID("_ColorY");
    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private static readonly int MainColorId = Shader.PropertyToID("_MainColor");
    private static readonly int RimColorId = Shader.PropertyToID("_RimColor");

    public static ColorsPreset? CurrentPreset => instance?.currentPreset;

    protected override void Awake()
    {
        instance = this;
        currentLevelPresetIndex = 0;
        // Two blends overlap when a border is crossed during the last one; both bodies are made here,
        // in lists of this controller's own (a copy must not share its original's).
        _blends = new List<PresetBlend>(2);
        _blendRuns = new List<Routine>(2);
        for (int i = 0; i < 2; i++) { _blends.Add(new PresetBlend(this)); _blendRuns.Add(default); }
        var start = GetInitialPreset();
        levelPreset = prevPreset = currentPreset = start;
        if (start != null) ApplyNow(start);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// The first level's own preset, as the spawn settings list it before the run shuffles them;
    /// without one, the queue's preset at the current index. None without a spawn controller.
    /// </summary>
    public ColorsPreset? GetInitialPreset()
    {
        if (spawnController == null) return null;
        var levels = spawnController.spawnSetings?.levels;
        string? name = null;
        if (levels != null && levels.Count > 0 && levels[0].levelPresets.Count > 0)
            name = levels[0].levelPresets[0].preferedPreset;
        var preset = presets?.Find(name);
        if (preset != null) return preset;
        return currentLevelPresetIndex >= 0 && currentLevelPresetIndex < levelPresetsQueue.Count
            ? levelPresetsQueue[currentLevelPresetIndex]
            : null;
    }

    /// <summary>Shows <paramref name="colorPreset"/> at once.</summary>
    public static void SetPreset(ColorsPreset colorPreset) => instance?.ApplyNow(colorPreset);

    /// <summary>Blends to <paramref name="colorPreset"/> over <see cref="presetTransitionTime"/>.</summary>
    public static void LerpToPreset(ColorsPreset colorPreset) => instance?.StartBlend(colorPreset);

    /// <summary>A level border was passed; its preset (none: the next of the queue) becomes the level's look.</summary>
    public static void SetNextLevelPreset(ColorsPreset? preferedPreset) => instance?.NextLevel(preferedPreset);

    /// <summary>As <see cref="SetNextLevelPreset(ColorsPreset?)"/> for a border that names its preset.</summary>
    public static void SetNextLevelPreset(string? preferedPresetName)
    {
        var c = instance;
        c?.NextLevel(c.presets?.Find(preferedPresetName));
    }

    public static void SetUltraPreset()
    {
        var c = instance;
        if (c?.ultraComboPreset != null) c.StartBlend(c.ultraComboPreset);
    }

    public static void OnUltraComboBroke()
    {
        var c = instance;
        if (c?.levelPreset != null) c.StartBlend(c.levelPreset);
    }

    private void ApplyNow(ColorsPreset preset)
    {
        currentPreset = preset;
        SetColorPreset(preset);
    }

    private void NextLevel(ColorsPreset? preferedPreset)
    {
        prevPreset = levelPreset;
        if (preferedPreset != null) levelPreset = preferedPreset;
        else if (levelPresetsQueue.Count > 0)
        {
            currentLevelPresetIndex = Wrap(currentLevelPresetIndex + 1);
            // Two levels in a row should not look the same when the queue can help it.
            if (levelPresetsQueue[currentLevelPresetIndex] == prevPreset) currentLevelPresetIndex = Wrap(currentLevelPresetIndex + 1);
            levelPreset = levelPresetsQueue[currentLevelPresetIndex];
        }
        // During an ultra combo the ultra look stays; breaking it blends to this level's preset.
        if (levelPreset != null && PlayerController.ComboState != ComboState.Ultra) StartBlend(levelPreset);
    }

    private int Wrap(int index) => index >= levelPresetsQueue.Count ? 0 : index;

    private void StartBlend(ColorsPreset preset)
    {
        currentPreset = preset;
        if (!isActiveAndEnabled)
        {
            SetColorPreset(preset);
            return;
        }
        // A running blend is left alone: both write every frame and the later one ends last.
        int free = 0;
        while (free < _blendRuns.Count && _blendRuns[free].IsRunning) free++;
        if (free == _blends.Count) { _blends.Add(new PresetBlend(this)); _blendRuns.Add(default); }
        _blends[free].Begin(preset);
        _blendRuns[free] = StartCoroutine(_blends[free]);
    }

    // Blend bodies are kept and reused (a level border starts one in play); each is free once its run ends.
    private List<PresetBlend> _blends = new();
    private List<Routine> _blendRuns = new();

    /// <summary>Writes every material property, the sky and the fog from <paramref name="preset"/>.</summary>
    public void SetColorPreset(ColorsPreset preset)
    {
        var m = platfromMaterial;
        if (m != null) GradientLook.Platform(preset).ApplyTo(m);
        jumpPlatformMaterial?.SetColor(ColorId, preset.jumpColor);
        spikedPlatformMaterial?.SetColor(ColorId, preset.spikesColor);
        invisiblePlatformMaterial?.SetColor(MainColorId, preset.invisiblePlatformColor);
        invisiblePlatformMaterial?.SetColor(RimColorId, preset.invesiblePlatformRimColor);
        var b = backgroundPlatformMaterial;
        if (b != null) GradientLook.Background(preset).ApplyTo(b);
        powerUpsMaterial?.SetColor(ColorId, preset.powerUpsMainColor);

        if (cameraRef != null)
        {
            // Kept current under a sky too, so a later blend starts from this preset's colour.
            cameraRef.backgroundColor = preset.cameraColor;
            if (preset.ShowsSkybox)
            {
                RenderSettings.skybox = preset.skyboxMaterial;
                cameraRef.clearFlags = CameraClearFlags.Skybox;
            }
            else cameraRef.clearFlags = CameraClearFlags.SolidColor;
        }
        else if (preset.ShowsSkybox) RenderSettings.skybox = preset.skyboxMaterial;

        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = preset.FogStartDistance;
        RenderSettings.fogEndDistance = preset.FogEndDistance;
        RenderSettings.fogColor = preset.cameraColor;
    }

    /// <summary>
    /// Blends from the values shown when it begins to its preset, one step per frame. The factor is
    /// the seconds since the blend began (clamped to 1), so the colours arrive after one second and
    /// hold until <see cref="presetTransitionTime"/> has passed; then the preset is applied whole
    /// (power-up colour, fog start and sky mode change only then).
    /// </summary>
    private sealed class PresetBlend : IEnumerator
    {
        private readonly ColorsController _owner;
        private ColorsPreset _preset = null!;
        private bool _begun;
        private Material? _p, _j, _s, _inv, _b;
        private GradientLook _pFrom, _bFrom;
        private Color _jump, _spikes, _invMain, _invRim, _camColor;
        private Camera? _cam;
        private float _fogEnd, _timer;

        public PresetBlend(ColorsController owner) { _owner = owner; }

        public void Begin(ColorsPreset preset) { _preset = preset; _begun = false; }

        public object? Current => null;

        public bool MoveNext()
        {
            var o = _owner;
            var preset = _preset;
            if (!_begun)
            {
                _begun = true;
                _p = o.platfromMaterial;
                _pFrom = _p != null ? GradientLook.Of(_p) : default;
                _j = o.jumpPlatformMaterial;
                _jump = _j?.GetColor(ColorId) ?? default;
                _s = o.spikedPlatformMaterial;
                _spikes = _s?.GetColor(ColorId) ?? default;
                _inv = o.invisiblePlatformMaterial;
                _invMain = _inv?.GetColor(MainColorId) ?? default;
                _invRim = _inv?.GetColor(RimColorId) ?? default;
                _b = o.backgroundPlatformMaterial;
                _bFrom = _b != null ? GradientLook.Of(_b) : default;
                _cam = o.cameraRef;
                _camColor = _cam != null ? _cam.backgroundColor : RenderSettings.fogColor;
                _fogEnd = RenderSettings.fogEndDistance;
                _timer = 0f;
            }
            if (_timer < o.presetTransitionTime)
            {
                float t = _timer;
                if (_p != null) GradientLook.Lerp(_pFrom, GradientLook.Platform(preset), t).ApplyTo(_p);
                _j?.SetColor(ColorId, Color.Lerp(_jump, preset.jumpColor, t));
                _s?.SetColor(ColorId, Color.Lerp(_spikes, preset.spikesColor, t));
                if (_inv != null)
                {
                    _inv.SetColor(MainColorId, Color.Lerp(_invMain, preset.invisiblePlatformColor, t));
                    _inv.SetColor(RimColorId, Color.Lerp(_invRim, preset.invesiblePlatformRimColor, t));
                }
                if (_b != null) GradientLook.Lerp(_bFrom, GradientLook.Background(preset), t).ApplyTo(_b);
                var sky = Color.Lerp(_camColor, preset.cameraColor, t);
                if (_cam != null) _cam.backgroundColor = sky;
                RenderSettings.fogColor = sky;
                RenderSettings.fogEndDistance = Mathf.Lerp(_fogEnd, preset.FogEndDistance, t);
                _timer += Time.deltaTime;
                return true;
            }
            o.SetColorPreset(preset);
            return false;
        }

        public void Reset() => _begun = false;
    }

    // The gradient shader's properties, which the platforms and the background share (each with its own preset values).
    private readonly record struct GradientLook(Color high, Color low, Color x, Color y,
        float yPosHigh, float yPosLow, float gradientStrength, float emissiveStrength)
    {
        public static GradientLook Platform(ColorsPreset p) =>
            new(p.colorHigh, p.colorLow, p.colorX, p.colorY, p.yPosHigh, p.yPosLow, p.gradientStrength, p.emissiveStrength);

        public static GradientLook Background(ColorsPreset p) =>
            new(p.colorHighBack, p.colorLowBack, p.colorXBack, p.colorYBack, p.yPosHighBack, p.yPosLowBack, p.gradientStrengthBack, p.emissiveStrengthBack);

        public static GradientLook Of(Material m) =>
            new(m.GetColor(ColorHighId), m.GetColor(ColorLowId), m.GetColor(ColorXId), m.GetColor(ColorYId),
                m.GetFloat(YPosHighId), m.GetFloat(YPosLowId), m.GetFloat(GradientStrengthId), m.GetFloat(EmissiveStrengthId));

        public static GradientLook Lerp(GradientLook a, GradientLook b, float t) =>
            new(Color.Lerp(a.high, b.high, t), Color.Lerp(a.low, b.low, t), Color.Lerp(a.x, b.x, t), Color.Lerp(a.y, b.y, t),
                Mathf.Lerp(a.yPosHigh, b.yPosHigh, t), Mathf.Lerp(a.yPosLow, b.yPosLow, t),
                Mathf.Lerp(a.gradientStrength, b.gradientStrength, t), Mathf.Lerp(a.emissiveStrength, b.emissiveStrength, t));

        public void ApplyTo(Material m)
        {
            m.SetColor(ColorHighId, high);
            m.SetColor(ColorLowId, low);
            m.SetFloat(YPosHighId, yPosHigh);
            m.SetFloat(YPosLowId, yPosLow);
            m.SetFloat(GradientStrengthId, gradientStrength);
            m.SetFloat(EmissiveStrengthId, emissiveStrength);
            m.SetColor(ColorXId, x);
            m.SetColor(ColorYId, y);
        }
    }

    /// <summary>Presets kept aside for a skin (designer data; nothing reads it).</summary>
    public sealed class SkinPresetsContainer
    {
        public StoreProduct? skin;
        public List<ColorsPreset> presets = new();
    }
}
