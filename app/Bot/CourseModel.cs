using System.Numerics;
using System.Runtime.CompilerServices;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Game.Flow;
using Bounce.Game.Generation;
using Bounce.Game.World;

namespace Bounce.App.Bot;

/// <summary>A solid platform box as the ball meets it: its top, its x range and what landing on it does.</summary>
public struct CourseBox
{
    public float minX, maxX, top, bottom;
    /// <summary>Y of the platform object, which decides whether a contact from below counts.</summary>
    public float objectY;
    /// <summary>The kind of the box's first piece; <see cref="CourseModel.TypeAt"/> tells the piece under a point.</summary>
    public PlatformType type;
    /// <summary>Where the kinds of the box's pieces, one a column from its left edge, start in the model's list (count 0: all <see cref="type"/>).</summary>
    public int typesFrom, typesCount;
    /// <summary>From the spawn queue: not placed yet, so its payload (a mob) is unknown.</summary>
    public bool queued;
    // Horizontal shuttling of moving pieces: the object's x now, its speed (signed) and its range.
    public float objectX, speed, rangeMin, rangeMax;

    public readonly bool Moves => speed != 0f && rangeMax > rangeMin;
}

/// <summary>A patrolling mob's trigger box and its patrol.</summary>
public struct CourseMob
{
    public float minX, maxX, minY, maxY;
    public float objectX, speed, rangeMin, rangeMax;
}

/// <summary>A trigger that changes the flight: an energy field pushes the ball on, a portal moves it to its exit.</summary>
public struct CourseTrigger
{
    public float minX, maxX, minY, maxY;
    public bool portal;
    public Vector2 exit;
}

/// <summary>
/// The course ahead of the ball, read from the scene each frame (placed pieces and mobs) and from
/// the spawn queue (columns still to place), with a column grid so the flight needs no search.
/// Buffers are reused; reading the course allocates nothing once they have grown.
/// </summary>
public sealed class CourseModel
{
    /// <summary>
    /// How far behind and ahead of the ball pieces are read: ahead as far as the course is laid, so a
    /// booster (which flies some 80 units) is ended while a dive still finds ground.
    /// </summary>
    public const float Behind = 4f, Ahead = 96f;
    // The grid spans everything read, with room for the reach of boxes at either end.
    private const int Cells = 104, PerCell = 6;
    /// <summary>Half a column plus the ball and the contact skin: boxes a ball in a cell can touch.</summary>
    private const float CellReach = 0.3f;

    private CourseBox[] _boxes = new CourseBox[64];
    private CourseMob[] _mobs = new CourseMob[8];
    private CourseTrigger[] _triggers = new CourseTrigger[8];
    private PlatformType[] _types = new PlatformType[256];
    private int _typeCount;
    private readonly int[] _cell = new int[Cells * PerCell];
    private readonly int[] _cellCount = new int[Cells];
    // The highest top among each cell's boxes: a ball well above it touches none of them.
    private readonly float[] _cellTop = new float[Cells];
    private readonly Stack<Transform> _walk = new(64);
    private int _boxCount, _mobCount, _triggerCount, _gridBase;
    private bool _gridDirty = true;

    public int BoxCount => _boxCount;

    /// <summary>The right end of the furthest box read: beyond it nothing is known yet.</summary>
    public float KnownTo
    {
        get
        {
            float to = float.NegativeInfinity;
            for (int i = 0; i < _boxCount; i++) to = MathF.Max(to, _boxes[i].maxX);
            return to;
        }
    }
    public int MobCount => _mobCount;
    public ref readonly CourseBox Box(int i) => ref _boxes[i];
    public ref readonly CourseMob Mob(int i) => ref _mobs[i];
    public int TriggerCount => _triggerCount;
    public ref readonly CourseTrigger Trigger(int i) => ref _triggers[i];

    public void Clear()
    {
        _boxCount = 0;
        _mobCount = 0;
        _triggerCount = 0;
        _typeCount = 0;
        _gridDirty = true;
    }

    /// <summary>
    /// The kind of the piece under <paramref name="x"/> (the box standing where it was read): one
    /// collider spans a run that may mix kinds, and the game types a landing by the piece it touches.
    /// </summary>
    public PlatformType TypeAt(in CourseBox b, float x)
    {
        if (b.typesCount <= 1) return b.type;
        int along = Math.Clamp((int)MathF.Floor(x - b.minX), 0, b.typesCount - 1);
        return _types[b.typesFrom + along];
    }

    /// <summary>Starts the list of piece kinds for the next box added; returns where it begins.</summary>
    private int AddType(PlatformType type)
    {
        if (_typeCount == _types.Length) Array.Resize(ref _types, _types.Length * 2);
        _types[_typeCount] = type;
        return _typeCount++;
    }

    /// <summary>A still box with its top at <paramref name="top"/> spanning [minX, maxX].</summary>
    public void AddBox(float minX, float maxX, float top, PlatformType type, float bottom = float.NaN, bool queued = false)
    {
        AddBox(new CourseBox
        {
            minX = minX, maxX = maxX, top = top, bottom = float.IsNaN(bottom) ? top - 2f : bottom,
            objectY = top, type = type, queued = queued, objectX = minX,
        });
    }

    /// <summary>A still run of one piece a column from <paramref name="minX"/>, of the kinds given, under one collider.</summary>
    public void AddRun(float minX, float top, ReadOnlySpan<PlatformType> kinds)
    {
        var box = new CourseBox
        {
            minX = minX, maxX = minX + kinds.Length, top = top, bottom = top - 2f,
            objectY = top, type = kinds[0], objectX = minX, typesFrom = _typeCount, typesCount = kinds.Length,
        };
        foreach (var kind in kinds) AddType(kind);
        AddBox(box);
    }

    public void AddBox(in CourseBox box)
    {
        if (_boxCount == _boxes.Length) Array.Resize(ref _boxes, _boxes.Length * 2);
        _boxes[_boxCount++] = box;
        _gridDirty = true;
    }

    public void AddMob(in CourseMob mob)
    {
        if (_mobCount == _mobs.Length) Array.Resize(ref _mobs, _mobs.Length * 2);
        _mobs[_mobCount++] = mob;
    }

    public void AddTrigger(in CourseTrigger trigger)
    {
        if (_triggerCount == _triggers.Length) Array.Resize(ref _triggers, _triggers.Length * 2);
        _triggers[_triggerCount++] = trigger;
    }

    // ---- reading the scene ----------------------------------------------------------------

    /// <summary>
    /// Reads the pieces and mobs of the loaded scenes around <paramref name="ballX"/>, then the columns
    /// the spawn controller still has queued.
    /// </summary>
    public void Read(Runtime rt, float ballX) => Read(rt, ballX, float.PositiveInfinity);

    /// <summary>The same, seeing nothing that begins beyond <paramref name="horizon"/> (what a person has on screen).</summary>
    public void Read(Runtime rt, float ballX, float horizon)
    {
        Clear();
        float lo = ballX - Behind, hi = MathF.Min(ballX + Ahead, horizon);
        var scenes = rt.Scenes;
        WalkScene(scenes.activeScene, lo, hi);
        if (!ReferenceEquals(scenes.persistentScene, scenes.activeScene)) WalkScene(scenes.persistentScene, lo, hi);
        var spawn = SpawnController.instance;
        if (spawn != null && !spawn.IsDestroyed) AddQueued(spawn, hi);
        if (AssumeGroundBeyond && hi < ballX + Ahead) AssumeGround(hi, ballX + Ahead);
    }

    /// <summary>
    /// A person does not fear what lies beyond the screen: read up to a horizon, the course is taken
    /// to go on there as flat ground at the height of the last platform seen.
    /// </summary>
    public bool AssumeGroundBeyond { get; set; }

    private void AssumeGround(float from, float to)
    {
        float top = float.NaN, right = float.NegativeInfinity;
        for (int i = 0; i < _boxCount; i++)
            if (_boxes[i].maxX > right) { right = _boxes[i].maxX; top = _boxes[i].top; }
        if (float.IsNaN(top)) return;
        float start = MathF.Max(from, right);
        AddBox(MathF.Floor(start) + 0.5f, to, top, PlatformType.Normal, queued: true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WalkScene(Scene? scene, float lo, float hi)
    {
        if (scene == null) return;
        var roots = scene.rootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            if (!roots[i].activeSelf) continue;
            _walk.Push(roots[i].transform);
        }
        while (_walk.Count > 0)
        {
            var t = _walk.Pop();
            var go = t.gameObject;
            if (go.CompareTag(GameTags.Platform))
            {
                var platform = go.GetComponent<Platform>();
                if (platform != null)
                {
                    ReadPiece(platform, lo, hi);
                    continue; // its children are its looks and its combo trigger
                }
            }
            else if (go.CompareTag(GameTags.Mob))
            {
                var mob = go.GetComponent<MobBehaviour>();
                if (mob != null)
                {
                    ReadMob(mob, lo, hi);
                    continue;
                }
            }
            else if (go.CompareTag(GameTags.EnergyField))
            {
                ReadTrigger(go, null, lo, hi);
                continue;
            }
            else if (go.CompareTag(GameTags.Portal))
            {
                // An entrance whose exit is not placed yet lets the ball pass.
                var exit = go.GetComponent<Portal>()?.otherSidePortal;
                if (exit != null && !exit.IsDestroyed && exit.gameObject.activeInHierarchy) ReadTrigger(go, exit.transform, lo, hi);
                continue;
            }
            // Background columns and shield gaps hold only their looks (and at most a combo trigger):
            // four in five of the objects the walk met, none of them ever a piece, mob or trigger.
            if (go.CompareTag(GameTags.ShieldPlatform) || go.name == PoolNames.BackgroundPlatform) continue;
            for (int c = 0; c < t.childCount; c++)
            {
                var child = t.GetChild(c);
                if (child.gameObject.activeSelf) _walk.Push(child);
            }
        }
    }

    private void ReadPiece(Platform platform, float lo, float hi)
    {
        var box = platform.boxCollider ?? platform.GetComponent<BoxCollider2D>();
        if (box == null || !box.enabled || box.isTrigger) return;
        var b = box.bounds;
        if (b.max.X < lo || b.min.X > hi) return;
        var p = platform.transform.position;
        // A piece rising in the appearing zone is met at the height it rises to.
        float lift = platform.appearingZoneAnimationActive ? platform.appearingZoneNormalHeight - p.Y : 0f;
        var cb = new CourseBox
        {
            minX = b.min.X, maxX = b.max.X, top = b.max.Y + lift, bottom = b.min.Y + lift,
            objectY = p.Y + lift, type = platform.type, objectX = p.X,
        };
        // The kinds of the pieces the collider spans, as the game finds the piece under the ball.
        int span = Math.Max(1, (int)MathF.Round(b.max.X - b.min.X));
        if (span > 1)
        {
            cb.typesFrom = _typeCount;
            bool mixed = false;
            for (int c = 0; c < span; c++)
            {
                var kind = platform.PieceUnder(b.min.X + c + 0.5f).type;
                mixed |= kind != platform.type;
                AddType(kind);
            }
            if (mixed) cb.typesCount = span;
            else _typeCount = cb.typesFrom;
        }
        var moving = platform.GetComponent<MovingPlatformBehaviour>();
        if (moving != null && moving.active)
        {
            cb.speed = moving.movingSpeed * moving.speedSign;
            cb.rangeMin = moving.minPositionX;
            cb.rangeMax = moving.maxPositionX;
        }
        AddBox(cb);
    }

    private void ReadMob(MobBehaviour mob, float lo, float hi)
    {
        var trigger = mob.GetComponent<BoxCollider2D>();
        if (trigger == null || !trigger.enabled) return;
        var b = trigger.bounds;
        if (b.max.X < lo || b.min.X > hi) return;
        AddMob(new CourseMob
        {
            minX = b.min.X, maxX = b.max.X, minY = b.min.Y, maxY = b.max.Y,
            objectX = mob.transform.position.X,
            speed = mob.active ? mob.movingSpeed * mob.speedSign : 0f,
            rangeMin = mob.minPositionX, rangeMax = mob.maxPositionX,
        });
    }

    private void ReadTrigger(GameObject go, Transform? exit, float lo, float hi)
    {
        var trigger = go.GetComponent<BoxCollider2D>();
        if (trigger == null || !trigger.enabled || !trigger.isTrigger) return;
        var b = trigger.bounds;
        if (b.max.X < lo || b.min.X > hi) return;
        var e = exit?.position ?? Vector3.Zero;
        AddTrigger(new CourseTrigger
        {
            minX = b.min.X, maxX = b.max.X, minY = b.min.Y, maxY = b.max.Y,
            portal = exit != null, exit = new Vector2(e.X, e.Y),
        });
    }

    /// <summary>
    /// Queued columns become boxes the way the spawn controller will size their colliders: a run of
    /// same-height pieces is one box (with the kind of each of its pieces), every spiked piece its own.
    /// Columns a placed collider already reaches over are left to it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddQueued(SpawnController spawn, float hi)
    {
        var queue = spawn.spawnQueue;
        int x0 = spawn.nextLinePositionX;
        int placed = _boxCount;
        int i = 0;
        while (i < queue.Count && x0 + i - 0.5f <= hi)
        {
            var e = queue[i];
            int x = x0 + i;
            if (e.IsAir || e.platformID < 0 || e.platformID == (int)PlatformType.Background || CoveredByPlaced(x, placed))
            {
                i++;
                continue;
            }
            int n = 1;
            bool mixed = false;
            if (e.platformID != (int)PlatformType.Spiked)
            {
                while (i + n < queue.Count)
                {
                    var q = queue[i + n];
                    if (q.IsAir || q.platformID < 0 || q.platformID == (int)PlatformType.Spiked || q.platformHeight != e.platformHeight) break;
                    mixed |= q.platformID != e.platformID;
                    n++;
                }
            }
            var box = new CourseBox
            {
                minX = x - 0.5f, maxX = x + n - 0.5f, top = e.platformHeight, bottom = e.platformHeight - 2f,
                objectY = e.platformHeight, type = (PlatformType)e.platformID, queued = true, objectX = x - 0.5f,
            };
            if (mixed)
            {
                box.typesFrom = _typeCount;
                box.typesCount = n;
                for (int c = 0; c < n; c++) AddType((PlatformType)queue[i + c].platformID);
            }
            AddBox(box);
            i += n;
        }
    }

    private bool CoveredByPlaced(int x, int placedCount)
    {
        for (int b = 0; b < placedCount; b++)
        {
            ref var box = ref _boxes[b];
            if (box.minX < x && x < box.maxX) return true;
        }
        return false;
    }

    /// <summary>
    /// A digest of what the ball can meet between <paramref name="lo"/> and <paramref name="hi"/>: equal
    /// digests mean a plan made on one reading holds on the other. Things that shuttle enter by their
    /// range and speed, not by where they happened to be when read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Signature(float lo, float hi)
    {
        var h = new HashCode();
        for (int i = 0; i < _boxCount; i++)
        {
            ref var b = ref _boxes[i];
            if (b.Moves)
            {
                if (b.rangeMax + (b.maxX - b.objectX) < lo || b.rangeMin + (b.minX - b.objectX) > hi) continue;
                h.Add(b.maxX - b.minX); h.Add(MathF.Abs(b.speed)); h.Add(b.rangeMin); h.Add(b.rangeMax);
            }
            else
            {
                if (b.maxX < lo || b.minX > hi) continue;
                h.Add(b.minX); h.Add(b.maxX);
            }
            h.Add(b.top); h.Add(b.bottom); h.Add(b.objectY); h.Add((int)b.type); h.Add(b.queued);
            for (int c = 0; c < b.typesCount; c++) h.Add((int)_types[b.typesFrom + c]);
        }
        for (int i = 0; i < _mobCount; i++)
        {
            ref var m = ref _mobs[i];
            float left = m.speed != 0f ? m.rangeMin - (m.objectX - m.minX) : m.minX;
            float right = m.speed != 0f ? m.rangeMax + (m.maxX - m.objectX) : m.maxX;
            if (right < lo || left > hi) continue;
            if (m.speed != 0f) { h.Add(MathF.Abs(m.speed)); h.Add(m.rangeMin); h.Add(m.rangeMax); }
            else { h.Add(m.minX); }
            h.Add(m.maxX - m.minX); h.Add(m.minY); h.Add(m.maxY);
        }
        for (int i = 0; i < _triggerCount; i++)
        {
            ref var t = ref _triggers[i];
            if (t.maxX < lo || t.minX > hi) continue;
            h.Add(t.minX); h.Add(t.maxX); h.Add(t.minY); h.Add(t.maxY); h.Add(t.portal); h.Add(t.exit);
        }
        return h.ToHashCode();
    }

    // ---- lookup ---------------------------------------------------------------------------

    /// <summary>Indices of the boxes a ball centred at <paramref name="x"/> may touch (empty outside the grid).</summary>
    public ReadOnlySpan<int> Near(float x)
    {
        if (_gridDirty) BuildGrid();
        int c = (int)MathF.Floor(x) - _gridBase;
        if ((uint)c >= Cells) return ReadOnlySpan<int>.Empty;
        return new ReadOnlySpan<int>(_cell, c * PerCell, _cellCount[c]);
    }

    /// <summary>
    /// The highest top among the boxes <see cref="Near"/> gives for <paramref name="x"/> (negative
    /// infinity when there are none), and the stretch [<paramref name="minX"/>, <paramref name="maxX"/>) that shares them.
    /// </summary>
    public float TopNear(float x, out float minX, out float maxX)
    {
        if (_gridDirty) BuildGrid();
        float floor = MathF.Floor(x);
        minX = floor;
        maxX = floor + 1f;
        int c = (int)floor - _gridBase;
        return (uint)c < Cells ? _cellTop[c] : float.NegativeInfinity;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildGrid()
    {
        _gridDirty = false;
        Array.Clear(_cellCount);
        Array.Fill(_cellTop, float.NegativeInfinity);
        float first = float.PositiveInfinity;
        for (int i = 0; i < _boxCount; i++) first = MathF.Min(first, Reach(i, out _, out _));
        _gridBase = float.IsFinite(first) ? (int)MathF.Floor(first) : 0;
        for (int i = 0; i < _boxCount; i++)
        {
            Reach(i, out float lo, out float hi);
            int c0 = Math.Max(0, (int)MathF.Floor(lo) - _gridBase);
            int c1 = Math.Min(Cells - 1, (int)MathF.Floor(hi) - _gridBase);
            for (int c = c0; c <= c1; c++)
            {
                if (_cellCount[c] == PerCell) continue; // never seen on the course; the cell keeps its first boxes
                _cell[c * PerCell + _cellCount[c]++] = i;
                _cellTop[c] = MathF.Max(_cellTop[c], _boxes[i].top);
            }
        }
    }

    // The x range a box can cover while it shuttles, widened by what a ball can reach.
    private float Reach(int i, out float lo, out float hi)
    {
        ref var b = ref _boxes[i];
        lo = b.minX - CellReach;
        hi = b.maxX + CellReach;
        if (b.Moves)
        {
            lo += b.rangeMin - b.objectX;
            hi += b.rangeMax - b.objectX;
        }
        return lo;
    }

    /// <summary>Where an object shuttling at <paramref name="speed"/> between the range ends stands after <paramref name="t"/> seconds.</summary>
    public static float Shuttle(float x, float speed, float min, float max, float t)
    {
        float length = max - min;
        if (speed == 0f || length <= 0f) return x;
        float u = Math.Clamp(x - min, 0f, length);
        float s = speed > 0f ? u : 2f * length - u;
        s = (s + MathF.Abs(speed) * t) % (2f * length);
        return s <= length ? min + s : min + 2f * length - s;
    }

    /// <summary>The box's x offset from where it was read, <paramref name="t"/> seconds later.</summary>
    public static float OffsetAt(in CourseBox b, float t) =>
        b.Moves ? Shuttle(b.objectX, b.speed, b.rangeMin, b.rangeMax, t) - b.objectX : 0f;

    public static float OffsetAt(in CourseMob m, float t) =>
        m.speed != 0f ? Shuttle(m.objectX, m.speed, m.rangeMin, m.rangeMax, t) - m.objectX : 0f;

    public static Vector2 Centre(in CourseBox b) => new((b.minX + b.maxX) * 0.5f, (b.top + b.bottom) * 0.5f);
}
