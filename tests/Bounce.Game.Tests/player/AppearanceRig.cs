/*
 * Builds a complete player scene in memory for tests of skins, appearing, sounds and achievements.
 * The constructor hands Compose to PlayerRig, and Compose installs the sound, store and
 * achievement services in that rig's runtime, attaches the appearance objects to the player and
 * stores the last used skin. Tests then drive time through Step, Run or Appear and read results
 * through the public fields and the small query methods. No frame is run by the constructor, so a
 * test can still change the setup before its first Step. Dispose ends the underlying rig and has
 * to be called by the test.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Engine.Rendering;
using Bounce.Engine.Storage;
using Bounce.Game.Achievements;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.Presentation;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;
using Bounce.Game.World;

namespace Bounce.Game.Tests.Player;

/// <summary>
/// The player rig with its shared effects, a store of two skins made in code (a plain one that
/// uses every default, and a fancy one with its own sounds, effect, trail and rotation mode) and an
/// achievements manager with the ids the player and the game flow report to.
/// </summary>
internal sealed class AppearanceRig : IDisposable
{
    public const int PlainId = 0, FancyId = 7;
    public static readonly Color PlainColor = new(0.2f, 0.6f, 1f, 1f);

    /// <summary>
    /// Assigned only once the PlayerRig constructor has returned, so code that runs during
    /// composition has to use the rig it is handed. The player, game and registry properties read
    /// through this field and have the same limit.
    /// </summary>
    public readonly PlayerRig rig;
    public StoreController store = null!;
    public AchievementsManager achievements = null!;
    public StoreProduct plain = null!, fancy = null!;
    public SoundController audio = null!;

    public PlayerController player => rig.player;
    public GameController game => rig.game;
    public ReferenceController registry => rig.registry;

    /// <param name="storedSkin">Written under "LAST_SKIN_ID" before the first frame; null writes nothing.</param>
    /// <param name="withSkins">False gives a store without products.</param>
    /// <param name="achievementsFile">The achievements file found at start; null for none.</param>
    public AppearanceRig(int? storedSkin = PlainId, bool withSkins = true, float gravityScale = 0f, string? achievementsFile = null)
    {
        rig = new PlayerRig(gravityScale, extra: r => Compose(r, storedSkin, withSkins, achievementsFile));
    }

    /// <summary>
    /// Fills the fields declared with null!, and works on r instead of the rig field, which may
    /// still be null while PlayerRig is being constructed.
    /// </summary>
    private void Compose(PlayerRig r, int? storedSkin, bool withSkins, string? achievementsFile)
    {
        var dir = r.rt.DataDirectory;
        // The file has to exist before the manager is created with the same path further down, or
        // a test's saved progress would not be there to find. The directory is created first
        // because WriteAllText does not create one.
        if (achievementsFile != null)
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "achievements.json"), achievementsFile);
        }
        // Both products are built even for a store without any, so a test can still pass plain or
        // fancy to the player directly.
        plain = Plain();
        fancy = Fancy();
        var products = withSkins ? new[] { plain, fancy } : Array.Empty<StoreProduct>();
        // The services are installed before CreateAppearance, so they are in place for anything
        // the appearance objects look up.
        audio = SoundController.Install(r.rt, new SoundController(Sounds()));
        store = StoreController.Install(r.rt, new StoreController(products, Path.Combine(dir, "store.json")));
        achievements = AchievementsManager.Install(r.rt, new AchievementsManager(Achievements(), Path.Combine(dir, "achievements.json")));
        PlayerFactory.CreateAppearance(Settings(), r.player, r.registry);
        // Null leaves the key absent, which is a different case from storing PlainId, since that
        // id is 0.
        if (storedSkin.HasValue) PlayerPrefs.SetInt(GameKeys.LastSkinId, storedSkin.Value);
    }

    private static PlayerAppearanceSettings Settings()
    {
        // A function and not a shared value, so the four effects get separate ParticleLook objects
        // and changing one cannot alter the others.
        static ParticleLook Look() => new() { startSize = 0.1f, startLifetime = 0.3f, startSpeed = 1f, rate = 10f, duration = 1f, loop = true, radius = 0.1f };
        return new PlayerAppearanceSettings { defaultHitEffect = Look(), appearing = Look(), appearAbsorptionSparks = Look(), appearCircle = Look() };
    }

    /// <summary>
    /// Sets no trail, hit effect or sounds, so a test with this skin exercises the fallbacks: the
    /// hit sound heard should be default_hit, for example.
    /// </summary>
    private static StoreProduct Plain() => new StoreSkinDefault
    {
        id = PlainId,
        productName = "Plain",
        skinTemplate = GameObject.CreateTemplate("PlainModel"),
        hitEffectColor = PlainColor,
        rotationMode = PlayerController.RotationMode.Physics,
    };

    private static StoreProduct Fancy()
    {
        var trail = GameObject.CreateTemplate("FancyTrail");
        trail.AddComponent<TrailRenderer>();
        var setuper = trail.AddComponent<ParticleSetuper>();
        // With automatic colouring off, the trail keeps its own colours when the skin's colour is
        // applied.
        setuper.autoColorSetup = false;
        var sparks = GameObject.CreateTemplate("FancySparks");
        sparks.transform.SetParent(trail.transform, false);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.emission.rateOverTime = 25f;
        // Only systems listed here are offered for emission changes; their starting rate is 25 per
        // second, which gives tests a known base value.
        setuper.particlesWithChangableEmission = new[] { ps };

        var hit = GameObject.CreateTemplate("FancyHit").AddComponent<ParticleSystem>();
        // Keeps a copy of the effect from playing merely because it was created or activated.
        hit.main.playOnAwake = false;

        return new StoreSkinDefault
        {
            id = FancyId,
            productName = "Fancy",
            skinTemplate = GameObject.CreateTemplate("FancyModel"),
            hitEffectColor = Color.White,
            rotationMode = PlayerController.RotationMode.Velocity,
            specialHitEffectTemplate = hit,
            trailTemplate = trail,
            hitSounds = new[] { Clip("fancy_hit_1"), Clip("fancy_hit_2") },
            gameOverSound = Clip("fancy_over"),
        };
    }

    /// <summary>The sound set a skin without its own sounds falls back to.</summary>
    private static AudioSettings Sounds()
    {
        // The same clip is the single hit sound and the only entry of the list, so either way of
        // choosing a default gives default_hit.
        var hit = Clip("default_hit");
        return new AudioSettings { sounds = new SoundSet { defaultHitSound = hit, defaultHitSounds = new[] { hit }, gameOverSound = Clip("default_over") } };
    }

    /// <summary>
    /// Eight zero samples are enough, because tests tell clips apart by name and not by what is
    /// heard.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[8], 1, 8000);

    /// <summary>
    /// The class chosen for an id fixes how its reports are handled: progress, value or single. The
    /// target of 10000 keeps the first two kinds locked through the small amounts a test reports,
    /// so State can be read as a plain counter.
    /// </summary>
    private static List<Achievement> Achievements()
    {
        var list = new List<Achievement>();
        foreach (var id in new[] { 1, 2, 3, 4, 10, 12, 13, 15, 16, 17, 21 })
            list.Add(new AchievementProgress { id = id, requiredState = 10000 });
        foreach (var id in new[] { 5, 6 })
            list.Add(new AchievementValue { id = id, requiredState = 10000 });
        foreach (var id in new[] { 14, 22 })
            list.Add(new AchievementSingle { id = id });
        return list;
    }

    /// <summary>
    /// The id must be one from Achievements() whose class keeps a state; an unknown id fails on the
    /// null result and another class fails on the cast.
    /// </summary>
    public int State(int achievementId) => ((AchievementWithState)achievements.GetAchievement(achievementId)!).currentState;
    public bool Unlocked(int achievementId) => achievements.GetAchievement(achievementId)!.IsUnlocked;

    /// <summary>The models under the skin holder, hidden ones included.</summary>
    public List<GameObject> Models()
    {
        // Destroyed models are left out because they can still be listed under the holder after a
        // skin change.
        var list = new List<GameObject>();
        var holder = player.skinHolder!;
        for (int i = 0; i < holder.childCount; i++)
            if (!holder.GetChild(i).gameObject.IsDestroyed) list.Add(holder.GetChild(i).gameObject);
        return list;
    }

    public GameObject DefaultTrail => registry.defaultTrailObject!;

    public void Step(int frames = 1) => rig.Step(frames);

    /// <summary>Frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => rig.Step((int)MathF.Round(seconds / Time.fixedDeltaTime));

    /// <summary>First frame, then past the appearing animation.</summary>
    public void Appear()
    {
        Step();
        Run(1.5f);
    }

    public void Dispose() => rig.Dispose();
}
