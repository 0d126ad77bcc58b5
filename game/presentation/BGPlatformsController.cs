using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Game.World;

namespace Bounce.Game.Presentation;

/// <summary>
/// Bobs the registered background platforms every physics step, and recycles the background pieces
/// that fall behind the disabler, in the order they were placed.
/// </summary>
public class BGPlatformsController : Component
{
    public static BGPlatformsController? instance { get => Runtime.CurrentOrNull?.GetService<BGPlatformsController>(); set => Runtime.Current.SetService(value); }

    public List<BackgroundPlatformData> backgroundPlatformDatas = new();
    public bool randomMovementActive;

    /// <summary>
    /// A background piece in play. Its x is kept here, so the pass over them reads one array instead
    /// of every piece: background pieces never move sideways once placed (they only bob up and
    /// down), and a piece that looks behind the disabler is checked at its real position.
    /// </summary>
    private struct Tracked
    {
        public Platform? piece;
        public Transform? disabler;
        public float x;
        public bool started;
    }

    // In the order the pieces were placed; a switched-off piece leaves a hole until the list is packed.
    private Tracked[] _tracked = new Tracked[256];
    private int _count, _holes;
    // What the last pass found: when every piece has started, they all share one disabler and it is
    // not past the smallest kept x, no piece can be behind it and the pass can be skipped.
    private int _unstarted;
    private float _minX = float.NegativeInfinity;
    private Transform? _sharedDisabler;

    internal void Track(Platform piece)
    {
        if (_count == _tracked.Length)
        {
            if (_holes > 0) Pack();
            else Array.Resize(ref _tracked, _count * 2);
        }
        piece.backgroundSlot = _count;
        float x = piece.transform.position.X;
        _tracked[_count++] = new Tracked { piece = piece, x = x };
        _unstarted++;
        if (x < _minX) _minX = x;
    }

    internal static void Untrack(Platform piece)
    {
        int slot = piece.backgroundSlot;
        piece.backgroundSlot = -1;
        var self = instance;
        if (self == null || slot >= self._count || !ReferenceEquals(self._tracked[slot].piece, piece)) return;
        if (!self._tracked[slot].started) self._unstarted--;
        self._tracked[slot] = default;
        self._holes++;
    }

    protected override void Update()
    {
        // What each piece's own update did, piece by piece in the order they were placed: a started
        // piece behind its disabler goes back to its pool.
        if (_unstarted == 0 && _sharedDisabler != null && _sharedDisabler.position.X <= _minX) return;
        Transform? lastDisabler = null, shared = null;
        bool mixed = false;
        float limit = 0f, minX = float.PositiveInfinity;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            ref var t = ref _tracked[i];
            var piece = t.piece;
            if (piece == null) continue;
            if (!t.started)
            {
                if (!piece.hasStarted) { minX = MathF.Min(minX, t.x); continue; }
                t.started = true;
                _unstarted--;
                t.disabler = piece.disablerTransform;
            }
            if (t.disabler == null) { mixed = true; continue; }
            if (!ReferenceEquals(t.disabler, lastDisabler)) { lastDisabler = t.disabler; limit = lastDisabler.position.X; }
            if (shared == null) shared = t.disabler;
            else if (!ReferenceEquals(shared, t.disabler)) mixed = true;
            if (t.x >= limit) { minX = MathF.Min(minX, t.x); continue; }
            t.x = piece.transform.position.X;
            if (t.x < limit) piece.DisablePlatform();
            else minX = MathF.Min(minX, t.x);
        }
        // Pieces placed while the pass ran (none in play) count too.
        for (int i = n; i < _count; i++) if (_tracked[i].piece != null) minX = MathF.Min(minX, _tracked[i].x);
        _minX = minX;
        _sharedDisabler = mixed ? null : shared;
        if (_holes > 0 && _holes * 2 >= _count) Pack();
    }

    private void Pack()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_tracked[r].piece is not { } piece) continue;
            if (w != r) { _tracked[w] = _tracked[r]; piece.backgroundSlot = w; }
            w++;
        }
        Array.Clear(_tracked, w, _count - w);
        _count = w;
        _holes = 0;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => randomMovementActive = true;

    public void AddPlatform(BackgroundPlatformData platformData)
    {
        if (!backgroundPlatformDatas.Contains(platformData)) backgroundPlatformDatas.Add(platformData);
    }

    public void RemovePlatform(BackgroundPlatformData platformData) => backgroundPlatformDatas.Remove(platformData);

    protected override void FixedUpdate()
    {
        // The bobbing only shows: nothing collides with the skyline.
        if (!randomMovementActive || !RenderRegistry.Viewed) return;
        for (int i = 0; i < backgroundPlatformDatas.Count; i++) backgroundPlatformDatas[i].Step();
    }
}
