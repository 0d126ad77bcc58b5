/*
 * Keeps two parallel lists, the queued columns and their origins, and turns the front entry into
 * pooled objects whenever the right marker comes within one unit of the next column. A launch
 * initialises the settings, fills the visible course at once, then hands over to a coroutine that
 * repeats GenerateLine and SpawnLine in that order. SpawnLine places the piece, its payload and
 * its collider, drops the entry, adds the background rows and counts down to the next combo mark.
 * Code that clears or extends the queue must do the same to the origins, or the recorded stretches
 * no longer match the columns.
 */
using System.Collections;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.Presentation;
using Bounce.Game.World;

namespace Bounce.Game.Generation;

/// <summary>
/// Builds the course ahead of the player one unit-wide column at a time from the spawn queue, and
/// the background skyline behind it. Every placed object comes from a named pool.
/// </summary>
public class SpawnController : Component, ICourseBuilder
{
    /// <summary>The queue is refilled whenever it holds this many columns or fewer; the combo search relies on it.</summary>
    public const int MinQueueLookahead = 15;

    /// <summary>
    /// Shared by every launch. Append copies the structs into the queue, so a combo mark set on a
    /// queued column does not reach this array.
    /// </summary>
    private static readonly QueueElement[] StartPlatformsQueue = BuildStartQueue();

    /// <summary>The scene's spawn controller; it is also the course builder the pieces look up.</summary>
    public static SpawnController? instance
    {
        // Reads as null when there is no runtime, while the setter needs a current one.
        get => Runtime.CurrentOrNull?.GetService<SpawnController>();
        set
        {
            // Both registrations change together, so the concrete type and the interface resolve
            // to the same controller, or to none after null is assigned.
            var rt = Runtime.Current;
            rt.SetService(value);
            rt.SetService<ICourseBuilder>(value);
        }
    }

    /// <summary>When set, every placed column of the current runtime's course is written to it as one JSON line.</summary>
    public static CourseDump? courseDump { get => Runtime.Current.Values<Dump>().writer; set => Runtime.Current.Values<Dump>().writer = value; }

    private sealed class Dump { public CourseDump? writer; }

    public SpawnSettingsHandler? spawnSetings;
    public Transform? rightSpawnOriginTransform;
    public Transform? bottomSpawnOriginTransform;
    public Transform? disablerTransform;

    Transform? ICourseBuilder.disablerTransform => disablerTransform;
    Zone ICourseBuilder.currentZone => SpawnSettingsHandler.CurrentZone;

    /// <summary>
    /// The settings of the current launch: spawnSetings in infinite mode, the handler passed by the
    /// caller in challenge mode. Null until the first launch, which is why the column code checks
    /// it.
    /// </summary>
    public SpawnSettingsHandler? currentSpawnSettings;
    public List<QueueElement> spawnQueue = new(64);
    public List<byte[]> relaxZoneSpawnQueue = new();

    /// <summary>
    /// Both arrays are indexed by the enum's numeric value, so the values must run from 0 without
    /// holes; otherwise the loops in Awake index past the end.
    /// </summary>
    public Pool?[] platformsPools = new Pool?[Enum.GetValues<PlatformType>().Length];
    public Pool?[] powerUpsPools = new Pool?[SpawnSettingsHandler.PowerUpsCount];
    public Pool? backgroundPlatformsPool, platformMobsPool, warningSignPool, portalInPool, portalOutPool,
        powerUpDisablerPool, canyonPassedTriggerPool, flyingCliffPool, levelBorderPool;

    /// <summary>
    /// The piece of the newest solid column, or null when its pool is missing. A moving column's
    /// payload is initialised through it.
    /// </summary>
    public GameObject? lastSpawnedColumn;
    /// <summary>
    /// First piece of the platform being built; later pieces and mobs are attached to it. It is
    /// replaced when the height changes or after a gap.
    /// </summary>
    public Platform? currentPlatformStart;
    // The entrance waiting for its exit; linking them comes with the portal power-up.
    public GameObject? lastSpawnedPortalIn;

    public bool isActive;
    /// <summary>
    /// True when the next solid column has to open a collider of its own instead of lying under the
    /// one opened earlier.
    /// </summary>
    public bool needToGenerateCollider;
    public bool isChalangeMode;
    public bool justSpawnedAir;
    /// <summary>
    /// Set by a spiked piece and cleared only by a gap, so plain pieces that follow a spike without
    /// a gap are still added with the flag on.
    /// </summary>
    public bool spikedPlatfromIsSpawningNow;
    /// <summary>
    /// One height per background row, carried from column to column so that the skyline changes
    /// gradually.
    /// </summary>
    public float[] currentLineHeights = Array.Empty<float>();
    public float nextSpawnHeight, relaxZoneStartPoint;
    public float prevPlatformHeight;
    public int nextLinePositionX;
    public int chalangeFinishSpawnPoint;
    /// <summary>
    /// Columns still to place before the next combo mark is chosen; SpawnLine lowers it by one per
    /// column.
    /// </summary>
    public int distToNextComboPlatform;

    /// <summary>Where each queued column came from, kept in step with <see cref="spawnQueue"/> (for the course dump).</summary>
    private readonly List<ColumnOrigin> _origins = new(64);
    private WaitUntil? _nextLineWait;
    /// <summary>
    /// Kept so that a relaunch can stop the routine of the previous launch.
    /// </summary>
    private Routine? _generation;

    private struct ColumnOrigin
    {
        public int levelNumber;
        /// <summary>
        /// True on the first column of an appended stretch only; placing that column is what
        /// records the stretch in _placedStretches.
        /// </summary>
        public bool stretchStart;
        public StretchKind kind;
    }

    /// <summary>The placed stretches, newest last, as far back as the view reaches: where each begins and what built it.</summary>
    private readonly (int x, StretchKind kind, int level)[] _placedStretches = new (int, StretchKind, int)[PlacedStretchesKept];
    /// <summary>
    /// Counts every stretch placed since launch and is not wrapped; the slot is the count modulo
    /// 64. With 66 placed, the newest sits in slot 65 % 64 = 1 and the two oldest are overwritten.
    /// </summary>
    private int _placedStretchCount;
    private const int PlacedStretchesKept = 64;

    // Where the last warning signs were placed, newest last (the camera widens its view for them).
    private readonly float[] _warningSigns = new float[WarningSignsKept];
    private int _warningSignCount;
    private const int WarningSignsKept = 8;

    /// <summary>Notes a warning sign placed at <paramref name="x"/>.</summary>
    public void AddWarningSign(float x) => _warningSigns[_warningSignCount++ % WarningSignsKept] = x;

    /// <summary>The x of the furthest warning sign placed between <paramref name="fromX"/> and <paramref name="toX"/>, or NaN.</summary>
    public float WarningSignBetween(float fromX, float toX)
    {
        // NaN doubles as "nothing found yet". The test !(x <= found) is true against NaN, so the
        // first sign in range is accepted, whereas x > found would reject every one.
        float found = float.NaN;
        int n = Math.Min(_warningSignCount, WarningSignsKept);
        for (int i = 0; i < n; i++)
        {
            float x = _warningSigns[i];
            if (x >= fromX && x <= toX && !(x <= found)) found = x;
        }
        return found;
    }

    /// <summary>What built the placed column at <paramref name="x"/> (the stretch it belongs to), and its level; false when it is not known.</summary>
    public bool TryGetStretchAt(float x, out StretchKind kind, out int level) => TryGetStretchAt(x, out kind, out level, out _);

    /// <summary>The same, with the x of the stretch's first column.</summary>
    public bool TryGetStretchAt(float x, out StretchKind kind, out int level, out int startX)
    {
        // Walks from the newest stretch back, so the first one that starts at or before x is the
        // owner. A column reaches half a unit to each side: with stretches starting at 0 and 15, x
        // = 14.6 belongs to the one at 15 and x = 14.4 to the one at 0. An x beyond the last
        // placed column still yields the newest stretch.
        int n = Math.Min(_placedStretchCount, PlacedStretchesKept);
        for (int i = 0; i < n; i++)
        {
            var s = _placedStretches[(_placedStretchCount - 1 - i) % PlacedStretchesKept];
            if (s.x - 0.5f <= x)
            {
                kind = s.kind;
                level = s.level;
                startX = s.x;
                return true;
            }
        }
        // Reached when nothing is placed yet or x lies before the oldest stretch kept; the out
        // values are then only placeholders.
        kind = StretchKind.Start;
        level = 0;
        startX = int.MinValue;
        return false;
    }

    public bool Active
    {
        get => isActive;
        // Only sets the flag. Once the generation routine has seen false and ended, setting true
        // again does not restart it; a launch does.
        set => isActive = value;
    }

    protected override void Awake()
    {
        // Registered first, so the service is available while the rest of Awake runs.
        instance = this;
        MovingPlatformSpawnSettings.Prepare();
        foreach (var t in Enum.GetValues<PlatformType>()) platformsPools[(int)t] = Find(PoolNames.ForPlatform(t));
        foreach (var k in Enum.GetValues<PowerUpType>()) powerUpsPools[(int)k] = Find(PoolNames.ForPowerUp(k));
        backgroundPlatformsPool = Find(PoolNames.BackgroundPlatform);
        platformMobsPool = Find(PoolNames.PlatformMob);
        warningSignPool = Find(PoolNames.WarningSign);
        portalInPool = Find(PoolNames.PortalIn);
        portalOutPool = Find(PoolNames.PortalOut);
        powerUpDisablerPool = Find(PoolNames.PowerUpDisabler);
        canyonPassedTriggerPool = Find(PoolNames.CanyonPassedTrigger);
        flyingCliffPool = Find(PoolNames.FlyingCliff);
        levelBorderPool = Find(PoolNames.LevelBorder);
    }

    // A missing pool is reported when something is first taken from it, not here.
    private static Pool? Find(string name) => Runtime.Current.Pools.TryGetPool(name, out var pool) ? pool : null;

    protected override void OnDestroy()
    {
        // Clears the registration only if it is still this controller's, so a successor that has
        // already registered is left in place.
        if (instance == this) instance = null;
    }

    // ---- launch ---------------------------------------------------------------------------

    public void LaunchOnInfiniteMode()
    {
        isChalangeMode = false;
        if (spawnSetings == null)
        {
            Log.Error("SpawnController has no spawn settings; the course is not generated.");
            return;
        }
        LaunchSpawnController(spawnSetings);
    }

    public void LaunchOnChalangeMode(SpawnSettingsHandler spawnSettings, int finishPosition)
    {
        isChalangeMode = true;
        chalangeFinishSpawnPoint = finishPosition;
        LaunchSpawnController(spawnSettings);
    }

    public void LaunchSpawnController(SpawnSettingsHandler spawnSettings)
    {
        // Must be true before StartGeneration, because both the initial fill and the routine stop
        // on a false flag. Init likewise comes first, since generation starts reading from the
        // handler at once.
        isActive = true;
        currentSpawnSettings = spawnSettings;
        spawnSettings.Init();
        StartGeneration();
    }

    /// <summary>Replaces what is still queued with the revive stretch; returns the x above its first plain columns.</summary>
    public float SpawnRevivePlatform()
    {
        // Only queued columns are dropped. Placed ones stay and nextLinePositionX is unchanged, so
        // the revive stretch continues right where the course ends.
        spawnQueue.Clear();
        _origins.Clear();
        Append(SpawnSettingsHandler.ReviveSpawnQueue, StretchKind.Revive);
        return nextLinePositionX + 3;
    }

    private void StartGeneration()
    {
        var settings = currentSpawnSettings!;
        // Start position and background rows have to be ready before GenerateStartPlatforms, which
        // already places columns. The new array puts each row at 0, and a negative depth gives no
        // rows.
        nextLinePositionX = settings.spawnStartPointX;
        currentLineHeights = new float[Math.Max(0, settings.backgroundDepth)];
        needToGenerateCollider = true;
        GenerateStartPlatforms();
        // Without this, a second launch would leave two routines taking columns from the same
        // queue.
        if (_generation != null) StopCoroutine(_generation);
        _generation = StartCoroutine(GenerationRoutine());
    }

    private void GenerateStartPlatforms()
    {
        spawnQueue.Clear();
        _origins.Clear();
        // Forgets the stretches and warning signs of the previous launch, whose x values would
        // otherwise be matched against the new course.
        _placedStretchCount = 0;
        _warningSignCount = 0;
        Append(StartPlatformsQueue, StretchKind.Start);
        // Delays the first combo choice until as many columns as the start stretch holds have been
        // placed.
        distToNextComboPlatform = StartPlatformsQueue.Length;
        // The visible course is filled in one go.
        while (RightEdgeX + 1f > nextLinePositionX && isActive)
        {
            // With the right edge at 16 the loop places columns up to x = 16 and stops at 17; the
            // routine then carries on from 17.
            GenerateLine();
            SpawnLine();
        }
    }

    private IEnumerator GenerationRoutine()
    {
        // One wait object serves all passes and later launches. The !isActive term lets a stopped
        // controller leave the wait, so that the routine can get back to its exit check.
        _nextLineWait ??= new WaitUntil(() => RightEdgeX + 1f >= nextLinePositionX || !isActive);
        while (true)
        {
            if (!isActive) yield break;
            // Checked before the wait, so ordinary columns still queued when the finish is reached
            // are discarded instead of being placed beyond it.
            if (isChalangeMode && nextLinePositionX >= chalangeFinishSpawnPoint)
            {
                spawnQueue.Clear();
                _origins.Clear();
                Append(SpawnSettingsHandler.ChalangeFinishSpawnQueue, StretchKind.Finish);
            }
            yield return _nextLineWait;
            // The refill comes first because SpawnLine looks ahead in the queue, both to size a
            // collider and to choose a combo column.
            GenerateLine();
            SpawnLine();
        }
    }

    /// <summary>
    /// Without a marker this is minus infinity: the initial fill places nothing and the routine
    /// keeps waiting until it is deactivated.
    /// </summary>
    private float RightEdgeX => rightSpawnOriginTransform != null ? rightSpawnOriginTransform.position.X : float.NegativeInfinity;

    // ---- queue ----------------------------------------------------------------------------

    internal void GenerateLine()
    {
        // The handler appends to the queue directly and returns how many columns it added.
        // Arguments are evaluated left to right, so lastStretchKind is read after the append and
        // describes the new stretch.
        if (spawnQueue.Count <= MinQueueLookahead && currentSpawnSettings != null)
            AddOrigins(currentSpawnSettings.AppendNextSpawnQueue(spawnQueue), currentSpawnSettings.lastStretchKind);
    }

    private void Append(QueueElement[] stretch, StretchKind kind)
    {
        spawnQueue.AddRange(stretch);
        AddOrigins(stretch.Length, kind);
    }

    // The level is read after the stretch is built: a stretch that opens a level belongs to it.
    private void AddOrigins(int columns, StretchKind kind)
    {
        // Falls back to level 0 when no launch has set the settings yet.
        int level = currentSpawnSettings?.currentLevelNumber ?? 0;
        for (int i = 0; i < columns; i++) _origins.Add(new ColumnOrigin { levelNumber = level, stretchStart = i == 0, kind = kind });
    }

    // ---- one column -----------------------------------------------------------------------

    internal void SpawnLine()
    {
        // An empty queue leaves nextLinePositionX alone, so no hole appears in the course; the
        // same x is tried again on the next call.
        if (spawnQueue.Count == 0) return;
        var e = spawnQueue[0];
        int x = nextLinePositionX;
        float h = e.platformHeight;
        var position = new Vector3(x, h, 0f);
        BoxCollider2D? enabledCollider = null;

        if (e.platformID >= 0 && e.platformID != QueueElement.AirID)
        {
            var piece = TakePlatform(e.platformID, position);
            lastSpawnedColumn = piece;
            var platform = piece?.GetComponent<Platform>();
            // A platform is a run of touching columns of equal height. For heights 0, 0, 2 the
            // third column starts a new platform and a new collider; after a gap even an equal
            // height does. The comparison is exact, so heights meant to join must be the same
            // float.
            if (h != prevPlatformHeight || justSpawnedAir)
            {
                needToGenerateCollider = true;
                currentPlatformStart = platform;
            }
            bool spiked = e.platformID == (int)PlatformType.Spiked;
            if (spiked)
            {
                needToGenerateCollider = true;
                spikedPlatfromIsSpawningNow = true;
            }
            // The starting piece is added to itself as the first part, because
            // currentPlatformStart was set just above.
            if (currentPlatformStart != null && platform != null) currentPlatformStart.AddPlatformPart(platform, spikedPlatfromIsSpawningNow);
            // Has to run before the entry is removed from the queue: the moving-group check looks
            // at index 1 as the neighbour of this column.
            if (e.specialSpawnItem != null) SpawnSpecialItem(e, x);
            if (needToGenerateCollider)
            {
                prevPlatformHeight = h;
                // Null when the piece is missing or has no box. The flags below still advance as
                // if a collider had been opened.
                var box = platform?.boxCollider ?? piece?.GetComponent<BoxCollider2D>();
                if (spiked)
                {
                    // Every spiked piece keeps its own collider; the next piece starts a new one.
                    if (box != null) box.enabled = true;
                }
                else
                {
                    // The box sits on the first column but spans the whole run. For three columns
                    // the width is 3 and the x offset 3 * 0.5 - 0.5 = 1, the middle column; height
                    // 2 with offset -1 puts its top exactly at the platform height.
                    int n = CountColliderRun(h);
                    if (box != null)
                    {
                        box.size = new Vector2(n, 2f);
                        box.offset = new Vector2(n * 0.5f - 0.5f, -1f);
                        box.enabled = true;
                    }
                    needToGenerateCollider = false;
                }
                // Stays null for columns covered by an earlier collider, so the dump shows a box
                // only where one was opened.
                enabledCollider = box;
                justSpawnedAir = false;
            }
            if (e.isComboPlatform && platform != null) platform.InitializeCombo();
        }
        else if (e.IsAir)
        {
            // A gap still places a piece from the shield pool, then ends the running collider so
            // the next solid column opens a new one. An id below -1 matches neither branch: it
            // places no piece but still uses up its x.
            Take(platformsPools[(int)PlatformType.Shield], ShieldPoolName, position);
            needToGenerateCollider = true;
            justSpawnedAir = true;
            spikedPlatfromIsSpawningNow = false;
            if (e.specialSpawnItem != null) SpawnSpecialItem(e, x);
        }

        // Written before the removal below, because WriteDump takes the level and the stretch
        // start from the front origin.
        if (courseDump != null) WriteDump(x, e, enabledCollider);

        spawnQueue.RemoveAt(0);
        if (_origins.Count > 0)
        {
            var origin = _origins[0];
            // Stretches are recorded when their first column is placed, not when queued, so a
            // stretch dropped from the queue never shows up in TryGetStretchAt.
            if (origin.stretchStart) _placedStretches[_placedStretchCount++ % PlacedStretchesKept] = (x, origin.kind, origin.levelNumber);
            _origins.RemoveAt(0);
        }
        SpawnBGLine(x);
        nextLinePositionX++;
        distToNextComboPlatform--;
        // Runs after the removal, so index 0 in the combo search is the next column to be placed.
        if (distToNextComboPlatform <= 0) InsertNextComboPlatformAtQueue();
    }

    /// <summary>Columns at the queue front (the current one included) that one collider covers.</summary>
    private int CountColliderRun(float h)
    {
        // The current column is still at index 0, so a plain solid column counts at least itself.
        // The run ends at the first gap, spiked piece or different height.
        int n = 0;
        for (int i = 0; i < spawnQueue.Count; i++)
        {
            var q = spawnQueue[i];
            if (q.platformID < 0 || q.platformID == (int)PlatformType.Spiked || q.platformID == QueueElement.AirID || q.platformHeight != h) break;
            n++;
        }
        return n;
    }

    private void SpawnSpecialItem(QueueElement e, int x)
    {
        var item = e.specialSpawnItem!;
        if (item.type == SpecialSpawnItem.Type.Object && item is ObjectSpawnSettings obj)
        {
            // Items on a jump column sit 0.2 higher: at height 1 the item's base is 1.2, before
            // its own offset is added.
            float y = e.platformID == (int)PlatformType.Jump ? e.platformHeight + 0.2f : e.platformHeight;
            var position = new Vector3(x, y, 0f) + obj.additionalPosition;
            switch (obj.objectType)
            {
                case ObjectSpawnSettings.ObjectType.PowerUp:
                    // Skipped for good while the booster runs, except an energy field: it is not
                    // used up, and the energy-field canyon cannot be crossed without it.
                    if (obj is PowerUpSpawnSettings powerUp && (!PlayerController.IsBoosterActive || powerUp.powerUpType == PowerUpType.EnergyField))
                        Take(PowerUpPool(powerUp.powerUpType), PoolNames.ForPowerUp(powerUp.powerUpType), position);
                    break;
                case ObjectSpawnSettings.ObjectType.WarningSign:
                    Take(warningSignPool, PoolNames.WarningSign, position);
                    // Records the final x, offset included, so that WarningSignBetween matches
                    // where the sign really stands.
                    AddWarningSign(position.X);
                    break;
                case ObjectSpawnSettings.ObjectType.PowerUpDisabler:
                    Take(powerUpDisablerPool, PoolNames.PowerUpDisabler, position);
                    break;
                case ObjectSpawnSettings.ObjectType.CanyonPassedTrigger:
                    Take(canyonPassedTriggerPool, PoolNames.CanyonPassedTrigger, position);
                    break;
                case ObjectSpawnSettings.ObjectType.PortalIn:
                    lastSpawnedPortalIn = Take(portalInPool, PoolNames.PortalIn, position);
                    break;
                case ObjectSpawnSettings.ObjectType.PortalOut:
                    var exit = Take(portalOutPool, PoolNames.PortalOut, position);
                    // Links one way only: the latest entrance gets this exit, or null when the
                    // exit could not be taken. The exit itself is not pointed back here.
                    var entrance = lastSpawnedPortalIn != null ? lastSpawnedPortalIn.GetComponent<Portal>() : null;
                    if (entrance != null) entrance.otherSidePortal = exit != null ? exit.GetComponent<Portal>() : null;
                    break;
                case ObjectSpawnSettings.ObjectType.LevelBorder:
                    var border = Take(levelBorderPool, PoolNames.LevelBorder, position);
                    var behaviour = border?.GetComponent<LevelBorderBehaviour>();
                    if (behaviour != null && obj is LevelBorderSpawnSettings borderSettings)
                        behaviour.PreferedColorsPreset = borderSettings.preferedPreset;
                    break;
            }
            return;
        }
        var at = new Vector3(x, e.platformHeight, 0f);
        if (e.platformID == (int)PlatformType.Moving)
        {
            // A payload of another type gives null; the piece is then initialised without a group
            // and nothing is released.
            var group = item as MovingPlatformSpawnSettings;
            lastSpawnedColumn?.GetComponent<MovingPlatformBehaviour>()?.Init(group);
            Take(platformsPools[(int)PlatformType.Shield], ShieldPoolName, at);
            // The group's pieces are queued side by side: after the last one nothing refers to it.
            if (group != null && (spawnQueue.Count < 2 || !ReferenceEquals(spawnQueue[1].specialSpawnItem, group)))
                MovingPlatformSpawnSettings.Release(group);
        }
        else if (e.platformID == (int)PlatformType.Mob)
        {
            var mob = Take(platformMobsPool, PoolNames.PlatformMob, at)?.GetComponent<MobBehaviour>();
            if (mob == null) return;
            // The mob gets its settings first and is then attached to the platform's starting
            // piece, not to the piece of its own column.
            mob.Init(item as MobSpawnSettings, x);
            currentPlatformStart?.SetMobReference(mob);
        }
    }

    // ---- combo marks ----------------------------------------------------------------------

    internal void InsertNextComboPlatformAtQueue()
    {
        // Marks the eligible column nearest to the wanted spacing and corrects the countdown by
        // the shift. With spacing 10 and a gap at index 10, an eligible index 11 is marked and the
        // countdown becomes 11, so it runs out just as the marked column reaches the front and the
        // next spacing is measured from it.
        int spacing = currentSpawnSettings?.GetNextComboSpacing() ?? SpawnSettingsHandler.minDistToNextComboPlatform;
        distToNextComboPlatform = spacing;
        if (spawnQueue.Count == 0) return;
        int max = SpawnSettingsHandler.MaxAllowedPlatformsOffset;
        int min = SpawnSettingsHandler.minDistToNextComboPlatform;
        // Keeps the index inside the queue. The wanted column itself is not tested against min and
        // max; they bound only the search around it.
        int idx = Math.Clamp(spacing, 0, spawnQueue.Count - 1);
        if (IsAllowedToBeComboForPlatform(spawnQueue[idx].platformID))
        {
            SetQueueElementAsCombo(idx);
            return;
        }
        // Widens one step at a time and tries ahead before behind at equal distance. If nothing
        // within the bounds is eligible, no column is marked and the next attempt comes after the
        // full spacing.
        for (int k = 1; idx + k <= max || idx - k >= min; k++)
        {
            int ahead = idx + k;
            if (ahead <= max && ahead < spawnQueue.Count && IsAllowedToBeComboForPlatform(spawnQueue[ahead].platformID))
            {
                SetQueueElementAsCombo(ahead);
                distToNextComboPlatform += k;
                return;
            }
            int behind = idx - k;
            if (behind >= min && IsAllowedToBeComboForPlatform(spawnQueue[behind].platformID))
            {
                SetQueueElementAsCombo(behind);
                distToNextComboPlatform -= k;
                return;
            }
        }
    }

    public static bool IsAllowedToBeComboForPlatform(int platformID) =>
        platformID is (int)PlatformType.Normal or (int)PlatformType.Moving or (int)PlatformType.Invisible;

    private void SetQueueElementAsCombo(int index)
    {
        // The list returns a copy of the struct, so the changed element has to be written back.
        var e = spawnQueue[index];
        e.isComboPlatform = true;
        spawnQueue[index] = e;
    }

    // ---- background -----------------------------------------------------------------------

    private void SpawnBGLine(int x)
    {
        var settings = currentSpawnSettings;
        if (settings == null) return;
        UpdateHeightArray(currentLineHeights, settings.minBgHeight, settings.maxBgHeight, settings.landSmooth);
        for (int i = 0; i < currentLineHeights.Length; i++)
        {
            // Each row lies 0.5 higher and one unit deeper than the row before, and odd rows are
            // shifted by 0.1. Row 3 lands at x + 0.1, y = 1.5 plus its height, z = 4 plus the
            // offset.
            var position = new Vector3(x + (i % 2 == 1 ? 0.1f : 0f), i * 0.5f + currentLineHeights[i], i + settings.backgroundOffset + 1);
            var bg = Take(backgroundPlatformsPool, PoolNames.BackgroundPlatform, position);
            // The random value is drawn even when no piece was placed, so a missing pool does not
            // change how many values are used.
            if (GameRandom.value < 0.2f) bg?.GetComponent<BackgroundPlatformData>()?.StartMovement();
        }
    }

    /// <summary>One step of the skyline: each row eases toward a random height, then is pushed by its neighbours.</summary>
    public static void UpdateHeightArray(float[] heights, float lo, float hi, float smooth)
    {
        int last = heights.Length - 1;
        for (int i = 0; i <= last; i++)
        {
            // With lo 0, hi 4, smooth 0.5, two rows at 0 and a draw of 4, row 0 eases to 2; its
            // lead of 2 over row 1 gives d2 = 1 and a push of 0.5, so it ends at 2.5. The push
            // drives rows apart and can take a height outside lo to hi.
            float r = GameRandom.Range(lo, hi);
            heights[i] += (r - heights[i]) * smooth;
            // Rows are updated in place: the row before already has its new height, the row after
            // still its old one.
            float d1 = i == 0 ? 0f : (heights[i] - heights[i - 1]) * (1f - smooth);
            float d2 = i == last ? 0f : (heights[i] - heights[i + 1]) * (1f - smooth);
            heights[i] += Math.Clamp((d1 + d2) * 0.5f, lo - hi, hi - lo);
        }
    }

    // ---- helpers --------------------------------------------------------------------------

    private static readonly string ShieldPoolName = PoolNames.ForPlatform(PlatformType.Shield);

    /// <summary>
    /// Checks only the upper bound; the caller has already ruled out negative ids.
    /// </summary>
    private Pool? PoolFor(int platformID) => platformID < platformsPools.Length ? platformsPools[platformID] : null;

    // The name is looked up only for the message: Enum.IsDefined allocates the enum's table again
    // after any collection (the runtime holds it weakly), so a column would allocate now and then.
    private GameObject? TakePlatform(int platformID, Vector3 position)
    {
        var pool = PoolFor(platformID);
        return pool != null ? pool.GetPooledObject(position) : Take(null, PoolNameFor(platformID), position);
    }

    private static string PoolNameFor(int platformID) =>
        Enum.IsDefined((PlatformType)platformID) ? PoolNames.ForPlatform((PlatformType)platformID) : "platform type " + platformID;

    private Pool? PowerUpPool(PowerUpType type) => (int)type >= 0 && (int)type < powerUpsPools.Length ? powerUpsPools[(int)type] : null;

    /// <summary>
    /// Created on the first missing pool, so a complete scene never allocates it.
    /// </summary>
    private HashSet<string>? _reportedMissingPools;

    private GameObject? Take(Pool? pool, string poolName, Vector3 position)
    {
        if (pool != null) return pool.GetPooledObject(position);
        // The scene must provide every pool; say so once per pool and place nothing.
        if ((_reportedMissingPools ??= new()).Add(poolName))
            Log.Error($"Pool '{poolName}' does not exist; its objects are not placed.");
        return null;
    }

    private void WriteDump(int x, in QueueElement e, BoxCollider2D? collider)
    {
        // With no origin left, the column is written with the current level and not as a stretch
        // start.
        var origin = _origins.Count > 0 ? _origins[0] : new ColumnOrigin { levelNumber = currentSpawnSettings?.currentLevelNumber ?? 0 };
        courseDump!.WriteColumn(x, e, collider != null, collider?.size ?? default, collider?.offset ?? default, origin.levelNumber, origin.stretchStart);
    }

    private static QueueElement[] BuildStartQueue()
    {
        // Three platforms of three columns at height 0 (indices 2-4, 7-9 and 12-14), each preceded
        // by a gap of two.
        var q = new QueueElement[15];
        for (int i = 0; i < q.Length; i++)
            q[i] = i is 0 or 1 or 5 or 6 or 10 or 11 ? QueueElement.Air : new QueueElement(PlatformType.Normal, 0f);
        return q;
    }
}
