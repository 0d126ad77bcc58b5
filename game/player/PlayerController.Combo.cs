using System.Collections;
using Bounce.Engine;
using Bounce.Game.Flow;
using Bounce.Game.Presentation;
using Bounce.Game.TemplateKit;
using Bounce.Game.Achievements;

namespace Bounce.Game.Player;

// Combo: consecutive combo-platform hits raise the combo through three tiers that speed the run up;
// any other scoring landing breaks it. A combo landing scores the new combo value.
public sealed partial class PlayerController
{
    /// <summary>Speed factor change per second while moving toward a tier's target.</summary>
    private const float ComboSpeedChangeRate = 0.2f;
    private const float ComboSpeedTolerance = 0.01f;
    private const float HighlightTintAlpha = 0.1f;
    // Trail particle emission per tier: none, basic, middle, ultra.
    private const float TrailRateNone = 0f, TrailRateBasic = 10f, TrailRateMiddle = 25f, TrailRateUltra = 50f;
    // Best-combo achievements (combo 10, 20, 30).
    private const int ComboAchievementA = AchievementIds.Combo10, ComboAchievementB = AchievementIds.Combo20, ComboAchievementC = AchievementIds.Combo30;

    /// <summary>A combo hit on the player (from the combo trigger or an edge or side contact).</summary>
    public static void OnComboPlatformHitted()
    {
        var p = instance;
        if (p == null) return;
        if (p.checkForPerfectLanding && p.combo < p.ultraStateHits) p.combo = p.ultraStateHits;
        else p.combo++;
        p.gameController?.AddScorePoints(p.combo);
        p.OnComboIncreased();
    }

    /// <summary>A scoring landing that is not a combo hit: breaks a running combo and scores 1.</summary>
    public void OnNotComboPlatformHitted()
    {
        if (combo != 1) BreakCombo(true);
        checkForPerfectLanding = false;
        gameController?.AddScorePoints(1);
    }

    public void BreakCombo(bool showUI)
    {
        if (comboState == ComboState.Ultra) ColorsController.OnUltraComboBroke();
        combo = 1;
        OnComboIncreased();
        if (showUI) DisplayComboText(ComboTexts.Break, FloatingText.TextStyle.ComboBreak);
    }

    public void OnComboIncreased()
    {
        // Every raised combo is offered, tier values included: a combo that stops at exactly 10
        // has reached the "combo 10" goal.
        if (combo > 1) ReportComboAchievements();
        if (combo == 1) InitNoneComboState();
        else if (combo == basicStateHits) InitBasicComboState();
        else if (combo == middleStateHits) InitMiddleComboState();
        else if (combo == ultraStateHits) InitUltraComboState();
        else
            DisplayComboText(ComboTexts.Step(combo), FloatingText.TextStyle.Normal);
    }

    private void ReportComboAchievements()
    {
        var achievements = AchievementsManager.instance;
        if (achievements == null) return;
        achievements.SetProgress(ComboAchievementA, combo);
        achievements.SetProgress(ComboAchievementB, combo);
        achievements.SetProgress(ComboAchievementC, combo);
    }

    public void InitNoneComboState() =>
        EnterComboTier(ComboState.None, 1f, null, FloatingText.TextStyle.Normal, TrailRateNone, null);

    public void InitBasicComboState() =>
        EnterComboTier(ComboState.Basic, basicSpeedAddition, ComboTexts.Basic(combo), FloatingText.TextStyle.BasicState,
            TrailRateBasic, comboVisualiser?.basicStateColor);

    public void InitMiddleComboState() =>
        EnterComboTier(ComboState.Middle, middleSpeedAddition, ComboTexts.Middle(combo), FloatingText.TextStyle.MiddleState,
            TrailRateMiddle, comboVisualiser?.middleStateColor);

    public void InitUltraComboState() =>
        EnterComboTier(ComboState.Ultra, ultraSpeedAddition,
            checkForPerfectLanding ? ComboTexts.PerfectLanding(combo) : ComboTexts.Ultra(combo),
            FloatingText.TextStyle.UltraState, TrailRateUltra, comboVisualiser?.ultraStateColor);

    private void EnterComboTier(ComboState tier, float speedTarget, string? text, FloatingText.TextStyle style, float trailRate, Color? trailColor)
    {
        comboState = tier;
        ChangeComboSpeedAddition(speedTarget);
        if (text != null) DisplayNewComboStateText(text, style);
        if (tier == ComboState.Ultra) ColorsController.SetUltraPreset();
        comboVisualiser?.OnNewState(comboState);
        if (trailParticleSetuper != null)
        {
            trailParticleSetuper.SetEmissionRate(trailRate);
            if (trailColor.HasValue && !usingCustomTrail) trailParticleSetuper.SetColor(trailColor.Value);
        }
        comboPlatformHihlightMaterial?.SetColor(comboPlatformMatColorTintId,
            ComboVisualizer.GetStateColor(comboState).WithAlpha(HighlightTintAlpha));
    }

    /// <summary>Step and break texts alternate between the two step labels so one can fade while the other shows.</summary>
    public void DisplayComboText(string text, FloatingText.TextStyle style)
    {
        if (floatingTextToggle)
        {
            comboText2?.AxcelerateFade();
            comboText1?.Init(text, style);
        }
        else
        {
            comboText1?.AxcelerateFade();
            comboText2?.Init(text, style);
        }
        floatingTextToggle = !floatingTextToggle;
    }

    public void DisplayNewComboStateText(string text, FloatingText.TextStyle style)
    {
        comboText1?.AxcelerateFade();
        comboText2?.AxcelerateFade();
        newComboStateText?.Init(text, style);
    }

    /// <summary>Moves the combo speed factor toward <paramref name="newValue"/> at a fixed rate.</summary>
    public void ChangeComboSpeedAddition(float newValue)
    {
        // Tier changes come with every landing that breaks a combo: one long-lived routine does the
        // stepping, so a change allocates nothing. The first step happens here, as a fresh routine's would.
        _comboSpeedMoving = false;
        if (!gameObject.activeInHierarchy) return;
        targetComboSpeedAddition = newValue;
        _comboSpeedDirection = newValue >= comboSpeedAddition ? 1f : -1f;
        _comboSpeedMoving = StepComboSpeedAddition();
        _comboSpeedStepFrame = Time.frameCount;
        // The body only ever waits at its one yield, so a body stopped with the player (a run's end)
        // takes up again exactly as a new one would begin.
        if (_comboSpeedMoving && comboSpeedAdditionChangeRoutine is not { IsRunning: true })
            comboSpeedAdditionChangeRoutine = StartCoroutine(_comboSpeedBody ??= ComboSpeedAdditionChange());
    }

    private IEnumerator? _comboSpeedBody;

    private float _comboSpeedDirection = 1f;
    private bool _comboSpeedMoving;
    private int _comboSpeedStepFrame = -1;

    /// <summary>One step toward the target; false (and no step) once it is reached or passed.</summary>
    private bool StepComboSpeedAddition()
    {
        float d = _comboSpeedDirection;
        if (MathF.Abs(targetComboSpeedAddition - comboSpeedAddition) <= ComboSpeedTolerance
            || !(d > 0f ? comboSpeedAddition < targetComboSpeedAddition : comboSpeedAddition > targetComboSpeedAddition))
            return false;
        comboSpeedAddition += ComboSpeedChangeRate * d * Time.deltaTime;
        return true;
    }

    private IEnumerator ComboSpeedAdditionChange()
    {
        while (true)
        {
            yield return null;
            // A change made this frame already took its step.
            if (_comboSpeedMoving && Time.frameCount != _comboSpeedStepFrame) _comboSpeedMoving = StepComboSpeedAddition();
        }
    }
}
