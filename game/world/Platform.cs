using System.Collections;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;
using Bounce.Engine.Rendering;
using Bounce.Engine.Tweening;
using Bounce.Game.Flow;
using Bounce.Game.Presentation;

namespace Bounce.Game.World;

/// <summary>
/// One unit-wide course piece. The first piece of a same-height run (its head) keeps the run's
/// pieces and plays the combo dip wave over them.
/// </summary>
public class Platform : Component
{
    public const float ComboWaveStep = 0.06f;
    public const float ComboDipTime = 0.1f;
    public const float ComboDipDepth = 0.12f;
    public const float UltraComboDipDepth = 0.32f;
    public const float UltraMobReach = 0.7f;

    // The walk from a piece to its head never needs more than a couple of hops; the cap keeps a
    // stale self-reference on a reused piece from looping forever.
    private const int MaxHeadHops = 8;

    private static readonly WaitForSeconds WaveStepWait = new(ComboWaveStep);

    public PlatformType type;
    public MeshRenderer? meshRenderer;
    public GameObject? spikesObject;
    public bool isComboPlatform;
    public MaterialPropertyBlock? propertyBlock;
    // Sized past the longest run up front: a pooled piece that starts a longer run than before
    // would otherwise grow its list in the middle of play.
    internal const int RunCapacity = 64;

    public List<GameObject> platformParts = new(RunCapacity);
    public Transform? disablerTransform;
    public BoxCollider2D? boxCollider;
    public Pool? comboTriggerPool;
    public Pool? spikesBreakPool;
    public ComboTrigger? comboTrigger;
    public Platform? startColumnRef;
    public MobBehaviour? mobRef;
    /// <summary>First piece of the unbroken row of this piece's kind within its run (pads press and
    /// invisible pieces reveal by row, whatever kind heads the run).</summary>
    public Platform? segmentHead;
    public bool supportsApperaingZoneAnimation;
    public bool appearingZoneAnimationActive;
    public bool skipFirstOnEnable = true;
    public bool isComboAnimationAvailable = true;
    public float appearingZoneNormalHeight;
    public float appearingZoneStartHeight = -4.5f;
    public float appearingZoneAnimFinishDifference = 5f;
    public float appearingZoneAnimStartDifference = 10f;
    public float appearingZoneAnimOneDivByDifferenceDelta;
    public Ease appearingEasingFunction = Ease.InCubic;

    /// <summary>True while this piece is dipping in a combo wave.</summary>
    public bool IsDipping { get; private set; }

    // A background piece only checks each frame whether it is behind the disabler: with a
    // background controller in the scene, that controller checks its pieces in one pass instead
    // (in the order they were placed, as their own updates would have run).
    private bool _checkedByBackground;
    internal bool hasStarted;
    /// <summary>This piece's place in the background controller's list, or -1.</summary>
    internal int backgroundSlot = -1;

    protected override bool UpdatesEachFrame
    {
        get
        {
            _checkedByBackground = type == PlatformType.Background && BGPlatformsController.instance != null;
            return !_checkedByBackground;
        }
    }

    // ---- life cycle ---------------------------------------------------------------------

    protected override void Awake()
    {
        supportsApperaingZoneAnimation = !gameObject.name.Contains("Back", StringComparison.Ordinal);
        boxCollider = GetComponent<BoxCollider2D>();
        appearingEasingFunction = Ease.InCubic;
        propertyBlock = new MaterialPropertyBlock();
        // Made with the piece, so a pooled piece's first wave or dip in play allocates nothing.
        _dip = new DipMotion(this);
        _wave = new ComboWave(this);
    }

    // A reload of the game scene takes up recycled pieces: nothing of their last run may remain.
    protected override bool ResetsForNewBuild => true;

    protected override void ResetForNewBuild(Component template)
    {
        var t = (Platform)template;
        type = t.type;
        isComboPlatform = t.isComboPlatform;
        platformParts.Clear();
        disablerTransform = t.disablerTransform;
        comboTriggerPool = t.comboTriggerPool;
        spikesBreakPool = t.spikesBreakPool;
        comboTrigger = t.comboTrigger;
        startColumnRef = t.startColumnRef;
        mobRef = t.mobRef;
        segmentHead = t.segmentHead;
        appearingZoneAnimationActive = t.appearingZoneAnimationActive;
        skipFirstOnEnable = t.skipFirstOnEnable;
        isComboAnimationAvailable = t.isComboAnimationAvailable;
        appearingZoneNormalHeight = t.appearingZoneNormalHeight;
        appearingZoneStartHeight = t.appearingZoneStartHeight;
        appearingZoneAnimFinishDifference = t.appearingZoneAnimFinishDifference;
        appearingZoneAnimStartDifference = t.appearingZoneAnimStartDifference;
        appearingZoneAnimOneDivByDifferenceDelta = t.appearingZoneAnimOneDivByDifferenceDelta;
        IsDipping = false;
        _checkedByBackground = false;
        hasStarted = false;
        backgroundSlot = -1;
        // What Awake made, emptied.
        propertyBlock?.Clear();
        _dip?.Clear();
        _wave?.Clear();
        _dipRoutine = null;
        _waveRoutine = null;
    }

    protected override void Start()
    {
        appearingZoneAnimOneDivByDifferenceDelta = 1f / (appearingZoneAnimStartDifference - appearingZoneAnimFinishDifference);
        disablerTransform = WorldRefs.DisablerTransform;
        hasStarted = true;
    }

    protected override void OnDisable()
    {
        if (backgroundSlot >= 0) BGPlatformsController.Untrack(this);
    }

    protected override void OnEnable()
    {
        if (skipFirstOnEnable)
        {
            // The pool's warm-up activation.
            skipFirstOnEnable = false;
            return;
        }
        if (supportsApperaingZoneAnimation && WorldRefs.CurrentZone == Zone.Appearing)
        {
            var p = transform.position;
            appearingZoneNormalHeight = p.Y;
            transform.position = new Vector3(p.X, appearingZoneStartHeight, p.Z);
            appearingZoneAnimationActive = true;
        }
        if (_checkedByBackground) BGPlatformsController.instance?.Track(this);
        isComboAnimationAvailable = true;
        IsDipping = false;
        segmentHead = null;
        if (comboTriggerPool == null)
        {
            var pools = Runtime.Current.Pools;
            comboTriggerPool = pools.GetPoolByName(PoolNames.ComboTrigger);
            spikesBreakPool = pools.GetPoolByName(PoolNames.SpikesBreakParticle);
        }
    }

    protected override void Update()
    {
        var p = transform.position;
        if (IsBehindDisabler(p))
        {
            DisablePlatform();
            return;
        }
        if (appearingZoneAnimationActive) UpdateRise(p);
    }

    internal bool IsBehindDisabler(Vector3 p) => disablerTransform != null && p.X < disablerTransform.position.X;

    private void UpdateRise(Vector3 p)
    {
        float d = Math.Clamp(p.X - WorldRefs.PlayerPosition.X, appearingZoneAnimFinishDifference, appearingZoneAnimStartDifference);
        if (d == appearingZoneAnimStartDifference) return;
        float t = (d - appearingZoneAnimFinishDifference) * appearingZoneAnimOneDivByDifferenceDelta;
        float y = Mathf.LerpUnclamped(appearingZoneNormalHeight, appearingZoneStartHeight, Easing.Evaluate(appearingEasingFunction, t));
        transform.position = new Vector3(p.X, y, p.Z);
        if (d == appearingZoneAnimFinishDifference) appearingZoneAnimationActive = false;
    }

    /// <summary>Recycles the piece: collider off, spikes back, combo look off, parts cleared, back to its pool.</summary>
    public virtual void DisablePlatform()
    {
        if (type != PlatformType.Shield && type != PlatformType.Background)
        {
            if (boxCollider != null) boxCollider.enabled = false;
            if (type == PlatformType.Spiked && spikesObject != null) spikesObject.SetActive(true);
        }
        if (isComboPlatform)
        {
            isComboPlatform = false;
            if (comboTrigger != null) comboTrigger.FastDisable();
        }
        platformParts.Clear();
        gameObject.SetActive(false);
    }

    // ---- runs ---------------------------------------------------------------------------

    /// <summary>Adds a piece to this head's run (the head itself first).</summary>
    public virtual void AddPlatformPart(GameObject platform, bool isItSpawnPlatformPart)
    {
        platformParts.Add(platform);
        var piece = platform.GetComponent<Platform>();
        if (piece == null) return;
        if (isItSpawnPlatformPart) piece.startColumnRef = this;
        // Runs can mix kinds (stretches of one height meet without a gap): a row of one kind
        // gathers on its first piece.
        var before = platformParts.Count > 1 ? platformParts[^2].GetComponent<Platform>() : null;
        var row = before != null && before.type == piece.type && before.segmentHead != null ? before.segmentHead : piece;
        piece.segmentHead = row;
        row.AddSegmentPart(piece);
    }

    /// <summary>A piece joins the row of its kind that this piece starts (itself first).</summary>
    protected virtual void AddSegmentPart(Platform piece) { }

    /// <summary>
    /// The piece under world x among those this piece's collider spans: one collider covers a whole
    /// run, so a landing is told by the piece it touches, not by the run's first piece.
    /// </summary>
    public Platform PieceUnder(float x)
    {
        var head = platformParts.Count > 0 ? this : startColumnRef ?? this;
        if (head.platformParts.Count == 0) return this;
        int span = boxCollider != null ? Math.Max(1, (int)MathF.Round(boxCollider.size.X)) : 1;
        float ownX = transform.position.X;
        int along = Math.Clamp((int)MathF.Floor(x - (ownX - 0.5f)), 0, span - 1);
        int index = (int)MathF.Round(ownX + along - head.transform.position.X);
        if ((uint)index >= (uint)head.platformParts.Count) return this;
        return head.platformParts[index].GetComponent<Platform>() ?? this;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var piece = PieceUnder(WorldRefs.PlayerPosition.X);
        (piece.segmentHead ?? piece).OnSegmentContact(collision);
    }

    /// <summary>A contact began on the piece of this row under the player.</summary>
    protected virtual void OnSegmentContact(Collision2D collision) { }

    public void AddPlatformPart(Platform platform, bool isItSpawnPlatformPart) => AddPlatformPart(platform.gameObject, isItSpawnPlatformPart);

    // ---- combo --------------------------------------------------------------------------

    /// <summary>Makes the piece a combo platform carrying a combo trigger.</summary>
    public void InitializeCombo()
    {
        isComboPlatform = true;
        if (comboTriggerPool == null)
        {
            Log.Warning($"'{gameObject.name}': no \"{PoolNames.ComboTrigger}\" pool; the combo mark has no trigger.");
            return;
        }
        var go = comboTriggerPool.GetPooledObject(transform.position, true);
        comboTrigger = go.GetComponent<ComboTrigger>();
        comboTrigger?.Initialize(this);
    }

    public void DisableComboLook(bool manualDisable)
    {
        if (!isComboPlatform) return;
        isComboPlatform = false;
        if (manualDisable && comboTrigger != null) comboTrigger.Disable();
    }

    /// <summary>A landing on this piece: the dip wave starts on the run's head.</summary>
    public void RunComboAnimation(ComboState comboState)
    {
        var piece = this;
        for (int hop = 0; hop < MaxHeadHops && piece != null; hop++)
        {
            if (piece.platformParts.Count > 0)
            {
                piece.StartComboAnimation(comboState);
                return;
            }
            piece = piece.startColumnRef;
        }
    }

    public void StartComboAnimation(ComboState comboState)
    {
        if (!isComboAnimationAvailable) return;
        float minX = boxCollider != null ? boxCollider.bounds.min.X : transform.position.X - 0.5f;
        int startIndex = (int)(WorldRefs.PlayerPosition.X - minX);
        var wave = _wave != null && _waveRoutine?.IsRunning != true ? _wave : _wave = new ComboWave(this);
        wave.Begin(startIndex, comboState == ComboState.Ultra);
        _waveRoutine = StartCoroutine(wave);
        isComboAnimationAvailable = false;
    }

    private ComboWave? _wave;
    private Routine? _waveRoutine;

    /// <summary>
    /// The combo wave as a routine body, kept and reused: from the piece under the player outwards,
    /// one piece each way per wave step.
    /// </summary>
    private sealed class ComboWave : IEnumerator
    {
        private readonly Platform _owner;
        private int _start, _left, _right;
        private bool _ultra, _begun;

        public ComboWave(Platform owner) { _owner = owner; }

        public void Begin(int startIndex, bool isUltra)
        {
            _start = startIndex; _ultra = isUltra; _begun = false;
        }

        public object? Current => WaveStepWait;

        public bool MoveNext()
        {
            var parts = _owner.platformParts;
            if (!_begun)
            {
                _begun = true;
                if (parts.Count == 0) return false;
                int index = Math.Clamp(_start, 0, parts.Count - 1);
                _owner.PlatformComboAnimation(parts[index], _ultra);
                _left = index - 1; _right = index + 1;
            }
            else
            {
                if (_left >= 0) _owner.PlatformComboAnimation(parts[_left--], _ultra);
                if (_right < parts.Count) _owner.PlatformComboAnimation(parts[_right++], _ultra);
            }
            return _left >= 0 || _right < parts.Count;
        }

        public void Reset() => _begun = false;

        public void Clear() { _start = _left = _right = 0; _ultra = _begun = false; }
    }

    private void PlatformComboAnimation(GameObject piece, bool isUltra)
    {
        if (piece == null || !piece.activeInHierarchy) return;
        var platform = piece.GetComponent<Platform>();
        if (platform != null && !platform.IsDipping)
            platform.StartDip(isUltra ? UltraComboDipDepth : ComboDipDepth);
        if (!isUltra) return;
        if (piece.name.Contains("Spiked", StringComparison.Ordinal))
        {
            platform?.DestroySpikes();
        }
        else if (type == PlatformType.Mob && mobRef != null && Math.Abs(mobRef.transform.position.X - piece.transform.position.X) <= UltraMobReach)
        {
            mobRef.gameObject.SetActive(false);
            spikesBreakPool?.GetPooledObject(piece.transform.position, true);
            mobRef = null;
        }
    }

    private DipMotion? _dip;
    private Routine? _dipRoutine;

    // Down by depth and back up, 0.1 s each way, linear. The motion is kept and reused: combo
    // waves dip pieces all through a run.
    private void StartDip(float depth)
    {
        var dip = _dip != null && _dipRoutine?.IsRunning != true ? _dip : _dip = new DipMotion(this);
        dip.Begin(depth);
        _dipRoutine = StartCoroutine(dip);
    }

    /// <summary>The dip as a routine body: each step waits one frame, as a loop yielding null would.</summary>
    private sealed class DipMotion : IEnumerator
    {
        private readonly Platform _owner;
        private float _baseY, _lowY, _from, _to, _t;
        private int _phase; // -1 not begun, 0 down, 1 up, 2 done

        public DipMotion(Platform owner) { _owner = owner; }

        public void Begin(float depth)
        {
            _baseY = float.NaN;
            _lowY = depth;
            _phase = -1;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            var tr = _owner.transform;
            if (_phase == -1)
            {
                _owner.IsDipping = true;
                float depth = _lowY;
                _baseY = tr.position.Y;
                _lowY = _baseY - depth;
                return StartLeg(0, _baseY, _lowY);
            }
            if (_phase > 1) return false;
            _t += Time.deltaTime;
            var p = tr.position;
            tr.position = new Vector3(p.X, Mathf.Lerp(_from, _to, _t / ComboDipTime), p.Z);
            if (_t < ComboDipTime) return true;
            if (_phase == 0) return StartLeg(1, _lowY, _baseY);
            _phase = 2;
            _owner.IsDipping = false;
            return false;
        }

        private bool StartLeg(int phase, float from, float to)
        {
            _phase = phase; _from = from; _to = to; _t = 0f;
            return true;
        }

        public void Reset() => _phase = -1;

        public void Clear() { _baseY = _lowY = _from = _to = _t = 0f; _phase = 0; }
    }

    // ---- payload ------------------------------------------------------------------------

    public void DestroySpikes()
    {
        if (type != PlatformType.Spiked) return;
        spikesObject?.SetActive(false);
        spikesBreakPool?.GetPooledObject(transform.position, true);
    }

    public void SetMobReference(MobBehaviour mob)
    {
        if (type != PlatformType.Mob) return;
        mobRef = mob;
    }

    // ---- shader helpers -----------------------------------------------------------------

    protected static readonly int AlphaId = Shader.PropertyToID("_Alpha");

    /// <summary>Writes "_Alpha" on a renderer through this piece's block (read, set, write back).</summary>
    protected void WriteAlpha(Renderer? renderer, float alpha)
    {
        if (renderer == null) return;
        propertyBlock ??= new MaterialPropertyBlock();
        renderer.GetPropertyBlock(propertyBlock);
        propertyBlock.SetFloat(AlphaId, alpha);
        renderer.SetPropertyBlock(propertyBlock);
    }
}
