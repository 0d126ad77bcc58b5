/*
 * Turns a PieceLooks data object into template objects and fills the scene's pools from them. Load
 * reads the looks and hands them to the constructor, and CreatePools then walks PoolNamesServed,
 * skips pools that already exist, gets a template from CreateForPool and registers it with its
 * warm-up count. CreateForPool sends platform names to Create, which switches on the type, and
 * other names to one builder per object. The builders share only the looks and the materials made
 * from them, and assemble their objects through Child, AddBox and AddTrigger. CreatePools works on
 * Runtime.Current.Pools, so a current runtime must exist before it is called.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Animation;
using Bounce.Engine.Data;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.Presentation;

namespace Bounce.Game.World;

/// <summary>
/// Builds the pooled course objects as templates (outside every scene) from the designers' looks:
/// one per platform type and one per course object kind, each with its components, tag, collider
/// and renderers. Colliders of solid pieces start disabled: the spawn controller enables and sizes them.
/// </summary>
public sealed class PlatformTemplates
{
    public const string LooksAsset = "game/world/pieces.json";

    /// <summary>
    /// A name listed here also needs an arm in CreateForPool: without one the template comes back
    /// null and CreatePools passes over the pool without a message.
    /// </summary>
    private static readonly string[] ObjectPools =
    {
        PoolNames.PlatformMob, PoolNames.WarningSign, PoolNames.CanyonPassedTrigger, PoolNames.FlyingCliff,
        PoolNames.LevelBorder, PoolNames.SpikesBreakParticle,
        MovingPlatformBehaviour.LeftGuidelinePool, MovingPlatformBehaviour.CentralGuidelinePool, MovingPlatformBehaviour.RightGuidelinePool,
    };

    public PlatformTemplates(PieceLooks looks)
    {
        this.looks = looks;
        // The material set is built from these looks once, so a builder's material names are
        // resolved against the same data that named them.
        materials = new WorldMaterials(looks.materials);
    }

    public PieceLooks looks { get; }
    public WorldMaterials materials { get; }

    /// <summary>Loads the looks; a missing or broken file is logged and gives empty looks.</summary>
    public static PlatformTemplates Load(string asset = LooksAsset)
    {
        PieceLooks looks;
        // Only AssetException is handled, any other exception reaches the caller. After a failed
        // load the caller still gets a working factory, and pools that the empty looks do not list
        // fall back to one object in WarmUpCount.
        try { looks = Assets.Load<PieceLooks>(asset); }
        catch (AssetException e)
        {
            Log.Error(e.Message);
            looks = new PieceLooks();
        }
        return new PlatformTemplates(looks);
    }

    /// <summary>Every pool this factory fills: one per platform type, then the course objects.</summary>
    public IEnumerable<string> PoolNamesServed
    {
        get
        {
            // Driven by the enum, so a new PlatformType is served without a change here, and
            // Create builds it through its default case until it gets one of its own. The sequence
            // is lazy: names are produced while the caller iterates.
            foreach (var t in Enum.GetValues<PlatformType>()) yield return PoolNames.ForPlatform(t);
            foreach (var n in ObjectPools) yield return n;
        }
    }

    /// <summary>Warm-up count of a pool from the looks; an unlisted pool gets 1 and a warning.</summary>
    public int WarmUpCount(string pool)
    {
        // Zero is a valid count and creates an empty pool request, while a negative count is
        // treated like a missing entry: 0 returns 0, but -2 logs the warning and returns 1.
        if (looks.warmUp.TryGetValue(pool, out var n) && n >= 0) return n;
        Log.Warning($"Piece looks give no warm-up count for pool \"{pool}\"; 1 is used.");
        return 1;
    }

    /// <summary>Creates every pool this factory serves that the scene does not have yet, each filled with its warm-up count.</summary>
    public void CreatePools(Transform? parent = null)
    {
        var manager = Runtime.Current.Pools;
        foreach (var name in PoolNamesServed)
        {
            if (manager.HasPool(name)) continue; // a pool the scene made from another template set wins
            var template = CreateForPool(name);
            // WarmUpCount is asked only once a template exists, so its warning appears just for
            // pools that are really being created.
            if (template != null) manager.CreatePool(name, template, WarmUpCount(name), parent);
        }
    }

    /// <summary>The template for a pool name, or null when this factory does not make it.</summary>
    public GameObject? CreateForPool(string pool)
    {
        // Platform pool names come from a method, not from constants, so they cannot be switch
        // patterns and are compared one by one before the switch below.
        foreach (var t in Enum.GetValues<PlatformType>())
            if (pool == PoolNames.ForPlatform(t)) return Create(t);
        // The guideline arms pass the name on because CreateGuideline chooses between rail and
        // post by it.
        return pool switch
        {
            PoolNames.PlatformMob => CreateMob(),
            PoolNames.WarningSign => CreateWarningSign(),
            PoolNames.CanyonPassedTrigger => CreateCanyonPassedTrigger(),
            PoolNames.FlyingCliff => CreateFlyingCliff(),
            PoolNames.LevelBorder => CreateLevelBorder(),
            PoolNames.SpikesBreakParticle => CreateSpikesBreakParticle(),
            MovingPlatformBehaviour.LeftGuidelinePool => CreateGuideline(pool),
            MovingPlatformBehaviour.CentralGuidelinePool => CreateGuideline(pool),
            MovingPlatformBehaviour.RightGuidelinePool => CreateGuideline(pool),
            _ => null,
        };
    }

    // ---- platforms ----------------------------------------------------------------------

    /// <summary>The template of a platform piece of <paramref name="type"/>, named after its pool.</summary>
    public GameObject Create(PlatformType type)
    {
        var go = GameObject.CreateTemplate(PoolNames.ForPlatform(type));
        // A default that the Shield and Background cases overwrite, the other cases keep it.
        go.tag = GameTags.Platform;
        switch (type)
        {
            case PlatformType.Jump:
            {
                var p = go.AddComponent<JumpPlatfromBehaviour>();
                Setup(p, type, AddColumn(go, looks.column));
                // Raised by half its height so that the pad stands on the column's top at y = 0: a
                // pad 0.2 high is centred at 0.1 and spans 0 to 0.2.
                var pad = AddBox(go, "Pad", looks.jumpPad.size, new Vector3(0f, looks.jumpPad.size.Y * 0.5f, 0f), looks.jumpPad.material);
                // The clip finds the pad by its path under the root, so the name is taken from the
                // object itself and the two cannot drift apart.
                p.animator = AddPadAnimator(go, pad.gameObject.name);
                AddSolidCollider(go);
                break;
            }
            case PlatformType.Spiked:
            {
                var p = go.AddComponent<Platform>();
                Setup(p, type, AddColumn(go, looks.column));
                // Kept as a separate object so that Platform.DestroySpikes can hide the spikes
                // without touching the column, and DisablePlatform can switch them on again for
                // the next use.
                p.spikesObject = AddSpikes(go);
                AddSolidCollider(go);
                break;
            }
            case PlatformType.Moving:
            {
                var p = go.AddComponent<Platform>();
                Setup(p, type, AddColumn(go, looks.movingBlock));
                go.AddComponent<MovingPlatformBehaviour>();
                AddSolidCollider(go);
                break;
            }
            case PlatformType.Shield:
            {
                go.tag = GameTags.ShieldPlatform;
                var p = go.AddComponent<ShieldPlaformBehaviour>();
                var s = looks.shield;
                var glow = AddBox(go, "Glow", s.size, new Vector3(0f, -s.size.Y * 0.5f, 0f), s.material);
                glow.enabled = false; // shown on the first bounce
                // Setup is not used since there is no column: type and renderer are set by hand,
                // with the glow serving as both renderers.
                p.type = type;
                p.graphicsRenderer = glow;
                p.meshRenderer = glow;
                // Gaps catch the player only through this trigger; the spawn controller never touches it.
                var c = go.AddComponent<BoxCollider2D>();
                // Platform.DisablePlatform leaves the collider of Shield pieces alone, so
                // recycling does not switch this trigger off.
                c.isTrigger = true;
                c.size = s.colliderSize;
                c.offset = s.colliderOffset;
                break;
            }
            case PlatformType.Invisible:
            {
                var p = go.AddComponent<InvisiblePlatformBehaviour>();
                // The column has the normal dimensions and only its material is overridden. The
                // look's own material is stored two lines below, so the piece holds both
                // materials.
                Setup(p, type, AddColumn(go, looks.column, WorldMaterials.Invisible));
                p.invisiblePlMaterial = materials.Get(WorldMaterials.Invisible);
                p.normalPlMaterial = materials.Get(looks.column.material);
                p.colliderRef = AddSolidCollider(go);
                break;
            }
            case PlatformType.Background:
            {
                go.tag = "Untagged";
                var p = go.AddComponent<Platform>();
                // No collider is added for this type. The type itself matters to
                // Platform.UpdatesEachFrame, which leaves the per-frame check to the background
                // controller when there is one.
                Setup(p, type, AddColumn(go, looks.backgroundColumn));
                var bg = go.AddComponent<BackgroundPlatformData>();
                bg.movingSpeed = looks.background.movingSpeed;
                bg.maxOffset = looks.background.maxOffset;
                break;
            }
            default: // Normal and Mob pieces look alike; the mob is a separate object.
            {
                // Types without a case of their own land here too. The type is still stored, and
                // that is what lets Platform.SetMobReference accept a mob on Mob pieces only.
                var p = go.AddComponent<Platform>();
                Setup(p, type, AddColumn(go, looks.column));
                AddSolidCollider(go);
                break;
            }
        }
        return go;
    }

    /// <summary>
    /// Must run for each Platform with a column, because recycling, spikes, mobs and background
    /// checks all branch on type. Platform.ResetForNewBuild copies type back from the template, so
    /// the value set here is also the one a reused piece returns to.
    /// </summary>
    private static void Setup(Platform p, PlatformType type, MeshRenderer renderer)
    {
        p.type = type;
        p.meshRenderer = renderer;
    }

    /// <summary>
    /// The box hangs below the root, which puts the top surface at y = 0 whatever the height: a
    /// column 6 high is centred at -3 and spans -6 to 0.
    /// </summary>
    private MeshRenderer AddColumn(GameObject parent, ColumnLook look, string? materialOverride = null) =>
        AddBox(parent, "Column", new Vector3(look.width, look.height, look.depth), new Vector3(0f, -look.height * 0.5f, 0f), materialOverride ?? look.material);

    // The spawn controller sizes and enables it for the head of a run (or a spiked piece).
    private static BoxCollider2D AddSolidCollider(GameObject go)
    {
        var c = go.AddComponent<BoxCollider2D>();
        // One unit wide and reaching from y = -2 to 0, level with the column's top.
        // Platform.PieceUnder rounds the width to a number of pieces, so width 1 means a single
        // piece and a resized collider must keep to whole units.
        c.size = new Vector2(1f, 2f);
        c.offset = new Vector2(0f, -1f);
        c.enabled = false;
        return c;
    }

    /// <summary>
    /// All cones are parts of one model on one child, so a single SetActive on the returned object
    /// shows or hides the whole set.
    /// </summary>
    private GameObject AddSpikes(GameObject parent)
    {
        var s = looks.spikes;
        var spikes = Child(parent, "Spikes", Vector3.Zero);
        var model = spikes.AddComponent<CompositeModel>();
        var mat = materials.Get(s.material);
        var size = new Vector3(s.radius * 2f, s.height, s.radius * 2f);
        for (int ix = 0; ix < s.countX; ix++)
            for (int iz = 0; iz < s.countZ; iz++)
            {
                // Centres the grid on the piece: with countX = 3 and spacingX = 0.3 the columns
                // stand at -0.3, 0 and 0.3, and a count of 1 gives 0. A count of zero adds no
                // spikes.
                float x = (ix - (s.countX - 1) * 0.5f) * s.spacingX;
                float z = (iz - (s.countZ - 1) * 0.5f) * s.spacingZ;
                model.AddPart($"Spike{ix}{iz}", PrimitiveMesh.Cone, mat, new Vector3(x, s.height * 0.5f, z), size);
            }
        return spikes;
    }

    private Animator AddPadAnimator(GameObject go, string padPath)
    {
        var j = looks.jumpPad;
        // Two tweens back to back, the second starting where the first ends: with pressTime 0.05
        // and releaseTime 0.15 the clip lasts 0.2 and the release begins at 0.05.
        var clip = new AnimationClip("Press", j.pressTime + j.releaseTime)
            .AddTween(padPath, AnimatedProperty.LocalScaleY, 1f, j.pressedScaleY, 0f, j.pressTime)
            .AddTween(padPath, AnimatedProperty.LocalScaleY, j.pressedScaleY, 1f, j.pressTime, j.releaseTime);
        var controller = new AnimatorController("JumpPad");
        controller.AddParameter(JumpPlatfromBehaviour.JumpTriggerName, AnimatorControllerParameterType.Trigger);
        var idle = controller.AddState("Idle");
        var press = controller.AddState("Press", clip);
        controller.defaultState = idle;
        var t = controller.AddAnyStateTransition(press).WhenTrigger(JumpPlatfromBehaviour.JumpTriggerName);
        // Lets a new trigger restart Press while it is still playing, so a quick second jump is
        // not left without its animation.
        t.canTransitionToSelf = true;
        var back = press.AddTransition(idle);
        back.hasExitTime = true;
        // Exit time is a fraction of the clip, so 1 lets the whole press and release play before
        // returning to Idle.
        back.exitTime = 1f;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    // ---- course objects -----------------------------------------------------------------

    /// <summary>A patrolling mob: trigger tagged "Mob", with a body, eyes looking its way and feet.</summary>
    public GameObject CreateMob()
    {
        var m = looks.mob;
        var go = GameObject.CreateTemplate(PoolNames.PlatformMob);
        go.tag = GameTags.Mob;
        var mob = go.AddComponent<MobBehaviour>();
        mob.movingSpeed = m.movingSpeed;
        var model = Child(go, "Model", Vector3.Zero).AddComponent<CompositeModel>();
        var body = materials.Get(m.bodyMaterial);
        var eye = materials.Get(m.eyeMaterial);
        // The body rests on the feet: with bodySize 0.6 and feet 0.1 high the centre is at 0.4 and
        // the body spans 0.1 to 0.7. Eyes are spread along z and feet along x.
        model.AddPart("Body", PrimitiveMesh.Sphere, body, new Vector3(0f, m.bodySize * 0.5f + m.footSize.Y, 0f), new Vector3(m.bodySize));
        model.AddPart("EyeL", PrimitiveMesh.Sphere, eye, m.eyeOffset + new Vector3(0f, 0f, -m.eyeSpacing * 0.5f), new Vector3(m.eyeSize));
        model.AddPart("EyeR", PrimitiveMesh.Sphere, eye, m.eyeOffset + new Vector3(0f, 0f, m.eyeSpacing * 0.5f), new Vector3(m.eyeSize));
        model.AddPart("FootL", PrimitiveMesh.Box, body, new Vector3(-m.footSpacing * 0.5f, m.footSize.Y * 0.5f, 0f), m.footSize);
        model.AddPart("FootR", PrimitiveMesh.Box, body, new Vector3(m.footSpacing * 0.5f, m.footSize.Y * 0.5f, 0f), m.footSize);
        // Placed on the root, next to the tag and MobBehaviour, and not on the model child.
        AddTrigger(go, m.colliderSize, m.colliderOffset);
        return go;
    }

    /// <summary>A warning sign on a post ahead of a canyon.</summary>
    public GameObject CreateWarningSign()
    {
        var w = looks.warningSign;
        var go = GameObject.CreateTemplate(PoolNames.WarningSign);
        var model = Child(go, "Model", Vector3.Zero).AddComponent<CompositeModel>();
        model.AddPart("Post", PrimitiveMesh.Cylinder, materials.Get(w.postMaterial), new Vector3(0f, w.postHeight * 0.5f, 0f), new Vector3(w.postRadius * 2f, w.postHeight, w.postRadius * 2f));
        // Puts the plate's centre half a plate above the post: a post of 1 and a plate of 0.4 give
        // 1.2. The 45 degree turn below makes the square a diamond, whose lower corner reaches
        // about 0.28 down and so overlaps the post's top.
        float plateY = w.postHeight + w.plateSize * 0.5f;
        model.AddPart("Plate", PrimitiveMesh.Box, materials.Get(w.plateMaterial), new Vector3(0f, plateY, 0f), new Vector3(w.plateSize, w.plateSize, w.plateThickness), Mathf.Euler(0f, 0f, 45f));
        var mark = materials.Get(w.markMaterial);
        // The plate's face is half a thickness from its centre, so a full thickness towards
        // negative z brings the centres of mark and dot out in front of it.
        model.AddPart("Mark", PrimitiveMesh.Box, mark, new Vector3(0f, plateY + w.markSize.Y * 0.25f, -w.plateThickness), w.markSize);
        model.AddPart("Dot", PrimitiveMesh.Box, mark, new Vector3(0f, plateY - w.markSize.Y * 0.55f, -w.plateThickness), w.dotSize);
        // Only so the disabler behind the view catches it.
        AddTrigger(go, w.colliderSize, new Vector2(0f, w.colliderSize.Y * 0.5f));
        return go;
    }

    /// <summary>An invisible trigger marking the end of a canyon.</summary>
    public GameObject CreateCanyonPassedTrigger()
    {
        var go = GameObject.CreateTemplate(PoolNames.CanyonPassedTrigger);
        AddTrigger(go, looks.canyonPassedTrigger.colliderSize, looks.canyonPassedTrigger.colliderOffset);
        return go;
    }

    /// <summary>A floating rock (its pool is looked up but not used by the generator).</summary>
    public GameObject CreateFlyingCliff()
    {
        var f = looks.flyingCliff;
        var go = GameObject.CreateTemplate(PoolNames.FlyingCliff);
        var model = Child(go, "Model", Vector3.Zero).AddComponent<CompositeModel>();
        var mat = materials.Get(f.material);
        // Sizes and offsets are paired by index and the shorter list decides: three sizes with two
        // offsets give two blocks. Empty lists give a rock with only its trigger.
        int n = Math.Min(f.blockSizes.Length, f.blockOffsets.Length);
        for (int i = 0; i < n; i++) model.AddPart($"Block{i}", PrimitiveMesh.Box, mat, f.blockOffsets[i], f.blockSizes[i]);
        AddTrigger(go, f.colliderSize, Vector2.Zero);
        return go;
    }

    /// <summary>The level-border trigger with its glowing gate.</summary>
    public GameObject CreateLevelBorder()
    {
        var l = looks.levelBorder;
        var go = GameObject.CreateTemplate(PoolNames.LevelBorder);
        go.tag = GameTags.LevelBorder;
        go.AddComponent<LevelBorderBehaviour>();
        AddBox(go, "Gate", l.gateSize, l.gateOffset, l.material);
        AddTrigger(go, l.colliderSize, l.colliderOffset);
        return go;
    }

    /// <summary>A guideline of a moving group: posts at the ends, a rail (scaled along x by the group) in the middle.</summary>
    public GameObject CreateGuideline(string pool)
    {
        var g = looks.guideline;
        var go = GameObject.CreateTemplate(pool);
        // The rail is one unit long before scaling, so the x scale that the group applies is
        // directly its length.
        if (pool == MovingPlatformBehaviour.CentralGuidelinePool)
            AddBox(go, "Rail", new Vector3(1f, g.railThickness, g.railThickness), Vector3.Zero, g.material);
        else
        {
            // Sinks the post so that its top ends one rail thickness above the origin: height 2
            // and thickness 0.1 centre it at -0.9, spanning -1.9 to 0.1. It is put together here
            // because AddBox makes only boxes.
            var post = Child(go, "Post", new Vector3(0f, -g.postHeight * 0.5f + g.railThickness, 0f));
            post.transform.localScale = new Vector3(g.postRadius * 2f, g.postHeight, g.postRadius * 2f);
            var r = post.AddComponent<MeshRenderer>();
            r.mesh = PrimitiveMesh.Cylinder;
            r.sharedMaterial = materials.Get(g.material);
        }
        return go;
    }

    /// <summary>The burst of broken spikes and smashed mobs; it switches itself off when done.</summary>
    public GameObject CreateSpikesBreakParticle()
    {
        var b = looks.breakParticle;
        var go = GameObject.CreateTemplate(PoolNames.SpikesBreakParticle);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.playOnAwake = true;
        // Duration equals the particle lifetime: the single burst at time 0 is over just as the
        // system ends, and the stop action then switches the object off.
        ps.main.duration = b.lifetime;
        ps.main.startLifetime = b.lifetime;
        ps.main.startSpeed = b.speed;
        ps.main.startSize = b.size;
        ps.main.gravityModifier = b.gravity;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.stopAction = ParticleSystemStopAction.Disable;
        // No steady emission, the burst below is the sole source of particles.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, b.burstCount));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = b.radius;
        ps.material = materials.Get(b.material);
        return go;
    }

    // ---- helpers ------------------------------------------------------------------------

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = GameObject.CreateTemplate(name);
        // Parented without keeping the world position, so the local position set next is relative
        // to the parent alone.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>
    /// The size goes into the child's local scale, not the root's, so colliders and other children
    /// on the root are not stretched by it. The box is centred on localPosition, which is why
    /// callers shift it by half a height to align an edge.
    /// </summary>
    private MeshRenderer AddBox(GameObject parent, string name, Vector3 size, Vector3 localPosition, string material)
    {
        var go = Child(parent, name, localPosition);
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Box;
        r.sharedMaterial = materials.Get(material);
        return r;
    }

    /// <summary>
    /// Unlike AddSolidCollider it leaves the collider's enabled state alone, so no later step has
    /// to switch the trigger on.
    /// </summary>
    private static BoxCollider2D AddTrigger(GameObject go, Vector2 size, Vector2 offset)
    {
        var c = go.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = size;
        c.offset = offset;
        return c;
    }
}
