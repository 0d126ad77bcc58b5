using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Game.Achievements;
using Bounce.Game.Flow;

namespace Bounce.Game.TemplateKit;

/// <summary>
/// Keeps the achievement records by id: unlocks, counted advances and best values, with its own
/// save file in the data directory. One manager lives per runtime, as a runtime system, so it
/// outlives scene loads; <see cref="instance"/> creates it on first use from the designers'
/// definitions. Changes are written a moment after they happen (many arrive together at game over)
/// and at scene changes, pause and shutdown.
/// </summary>
public sealed class AchievementsManager : IEngineSystem
{
    public const string SaveFileName = "achievements.json";
    /// <summary>Real seconds a change waits before it is written, so a burst of changes is one write.</summary>
    public const float SaveDelay = 1f;

    private readonly Dictionary<int, Achievement> _byId = new();
    private readonly List<Achievement> _ordered = new();
    // Stored records of achievements the definitions no longer name: written back untouched.
    private readonly List<AchievementRecord> _unknownRecords = new();
    // What another version wrote into the file and into each record, written back as it was.
    private Dictionary<string, System.Text.Json.JsonElement>? _otherMembers;
    private readonly Dictionary<int, Dictionary<string, System.Text.Json.JsonElement>> _otherRecordMembers = new();
    private readonly HashSet<int> _warned = new();
    private readonly StoredSnapshot<AchievementsSave> _file;
    private bool _dirty;
    private float _dirtyFor;

    public AchievementsManager(IEnumerable<Achievement> achievements, string savePath)
    {
        SavePath = savePath;
        foreach (var a in achievements)
        {
            if (_byId.TryAdd(a.id, a)) _ordered.Add(a);
            else Log.Error($"Achievement {a.id} is given twice; the later one is ignored.");
        }
        Load();
        _file = new StoredSnapshot<AchievementsSave>(savePath, "achievements", new AchievementsSave(), new AchievementsSave(), FillSave);
    }

    /// <summary>The runtime's manager (null when none is installed; see <see cref="GameServices.Install"/>).</summary>
    public static AchievementsManager? instance => Runtime.CurrentOrNull?.GetService<AchievementsManager>();

    /// <summary>A manager over the designers' definitions, saving in <paramref name="dataDirectory"/>.</summary>
    public static AchievementsManager Create(string dataDirectory) =>
        new(AchievementDefinitions.Load(), Path.Combine(dataDirectory, SaveFileName));

    /// <summary>Makes <paramref name="manager"/> the runtime's manager.</summary>
    public static AchievementsManager Install(Runtime rt, AchievementsManager manager)
    {
        rt.AddSystem(manager);
        return manager;
    }

    public string SavePath { get; }

    /// <summary>Raised once per achievement when it becomes unlocked.</summary>
    public event Action<Achievement>? AchievementUnlocked;

    public IReadOnlyList<Achievement> Achievements => _ordered;

    /// <summary>Whether changes wait to be written.</summary>
    public bool HasUnsavedChanges => _dirty;

    public Achievement? GetAchievement(int id) => _byId.TryGetValue(id, out var a) ? a : null;

    /// <summary>Unlocks any kind of achievement.</summary>
    public void UnlockAchievement(int id)
    {
        var a = Find(id);
        if (a != null) Unlocked(a);
    }

    /// <summary>Adds <paramref name="amount"/> to a counted achievement that is still locked.</summary>
    public void IncrementProgress(int id, int amount = 1)
    {
        if (amount <= 0) return;
        var a = Find(id);
        if (a == null || a.IsUnlocked) return;
        if (a is not AchievementProgress counted) { WrongKind(a, AchievementType.Progress); return; }
        bool reached = counted.Advance(amount);
        MarkDirty();
        if (reached) Unlocked(a);
    }

    /// <summary>Offers a value to a best-value achievement that is still locked; only a higher one counts.</summary>
    public void SetProgress(int id, int value)
    {
        var a = Find(id);
        if (a == null || a.IsUnlocked) return;
        if (a is not AchievementValue best) { WrongKind(a, AchievementType.Value); return; }
        bool reached = best.Offer(value, out bool changed);
        if (changed) MarkDirty();
        if (reached) Unlocked(a);
    }

    /// <summary>Locks every achievement again and clears its progress.</summary>
    public void ForgetAll()
    {
        foreach (var a in _ordered) a.Forget();
        MarkDirty();
    }

    /// <summary>Writes the file now.</summary>
    public void Save()
    {
        // A failed write is logged; retrying every moment would only repeat the error.
        _file.Write();
        _dirty = false;
        _dirtyFor = 0f;
    }

    // The first entries are this record's own, one per achievement, refilled each time; the stored
    // records of unknown achievements follow, as they were read.
    private void FillSave(AchievementsSave save)
    {
        var list = save.achievements;
        int n = _ordered.Count;
        if (list.Count > n) list.RemoveRange(n, list.Count - n);
        while (list.Count < n) list.Add(new AchievementRecord());
        for (int i = 0; i < n; i++)
        {
            _ordered[i].SaveInto(list[i]);
            list[i].otherMembers = _otherRecordMembers.GetValueOrDefault(list[i].id);
        }
        for (int i = 0; i < _unknownRecords.Count; i++) list.Add(_unknownRecords[i]);
        save.otherMembers = _otherMembers;
    }

    /// <summary>Writes the file if something changed since the last write.</summary>
    public void Flush()
    {
        if (_dirty) Save();
    }

    private void Load()
    {
        var save = StoredFile.Read<AchievementsSave>(SavePath, "achievements", AchievementsSave.Problem);
        _otherMembers = save.otherMembers;
        foreach (var r in save.achievements)
        {
            if (r.otherMembers != null) _otherRecordMembers[r.id] = r.otherMembers;
            if (_byId.TryGetValue(r.id, out var a)) a.LoadObject(r);
            else _unknownRecords.Add(r);
        }
    }

    private Achievement? Find(int id)
    {
        if (_byId.TryGetValue(id, out var a)) return a;
        if (_warned.Add(id)) Log.Warning($"Achievement {id} is not defined; reports for it are ignored.");
        return null;
    }

    private void WrongKind(Achievement a, AchievementType wanted)
    {
        if (_warned.Add(a.id))
            Log.Warning($"Achievement {a.id} is of type {a.Type}, not {wanted}; reports for it as {wanted} are ignored.");
    }

    private void Unlocked(Achievement a)
    {
        if (!a.Unlock()) return;
        MarkDirty();
        var handlers = AchievementUnlocked;
        if (handlers == null) return;
        foreach (Action<Achievement> h in handlers.GetInvocationList())
        {
            // A failing listener must not stop the others nor the caller's game over.
            try { h(a); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    private void MarkDirty() => _dirty = true;

    void IEngineSystem.OnUpdate(float deltaTime, float unscaledDeltaTime)
    {
        if (!_dirty) return;
        _dirtyFor += unscaledDeltaTime;
        if (_dirtyFor >= SaveDelay) Save();
    }

    void IEngineSystem.OnSceneUnloading(Scene scene) => Flush();

    void IEngineSystem.OnApplicationPause(bool paused)
    {
        if (paused) Flush();
    }

    void IEngineSystem.OnShutdown() => Flush();
}
