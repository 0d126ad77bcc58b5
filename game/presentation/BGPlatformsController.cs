using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game;

/// <summary>
/// Bobs the registered background platforms every physics step, and recycles the background pieces
/// that fall behind the disabler, in the order they were placed.
/// </summary>
public class BGPlatformsController : Component
{
    public static BGPlatformsController? instance;

    public List<BackgroundPlatformData> backgroundPlatformDatas = new();
    public bool randomMovementActive;

    // The background pieces in play, in the order they were placed; an entry whose ticket no longer
    // matches its piece's was switched off since (and maybe placed again, later in the list).
    private readonly List<(Platform piece, int ticket)> _pieces = new(256);
    private int _tickets;

    internal void Track(Platform piece)
    {
        piece.backgroundTicket = ++_tickets;
        _pieces.Add((piece, piece.backgroundTicket));
    }

    protected override void Update()
    {
        // What each piece's own update did, piece by piece: a started piece behind the disabler goes back to its pool.
        int kept = 0;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var entry = _pieces[i];
            var piece = entry.piece;
            if (piece.backgroundTicket != entry.ticket) continue;
            if (piece.hasStarted && piece.IsBehindDisabler(piece.transform.position))
            {
                piece.DisablePlatform();
                continue;
            }
            _pieces[kept++] = entry;
        }
        _pieces.RemoveRange(kept, _pieces.Count - kept);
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
