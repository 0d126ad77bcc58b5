using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.Presentation;

namespace Bounce.Game.World;

/// <summary>
/// Builds the pickups, portals, power-up disablers and coins as pool templates and their pickup
/// effects, from the designers' looks (the player's side builds the power-ups' scene objects from
/// the same looks: <c>PowerUpSceneFactory</c>).
/// </summary>
public sealed class PickupTemplates
{
    public const string LooksAsset = "game/world/pickups.json";
    /// <summary>The material the pickups share with the level colours (the colour presets tint it).</summary>
    public const string PowerUpsMaterial = "powerUps";

    public PickupTemplates(PickupLooks looks)
    {
        this.looks = looks;
        materials = new WorldMaterials(looks.materials);
    }

    public PickupLooks looks { get; }
    public WorldMaterials materials { get; }

    /// <summary>The shared pickup material for the colour presets, or null when the looks define none.</summary>
    public Material? powerUpsMaterial => materials.all.GetValueOrDefault(PowerUpsMaterial);

    /// <summary>Loads the looks; a missing or broken file is logged and gives empty looks.</summary>
    public static PickupTemplates Load(string asset = LooksAsset)
    {
        PickupLooks looks;
        try { looks = Assets.Load<PickupLooks>(asset); }
        catch (AssetException e)
        {
            Log.Error(e.Message);
            looks = new PickupLooks();
        }
        return new PickupTemplates(looks);
    }

    /// <summary>Every pool this factory fills, effects first (coins look theirs up when they are made).</summary>
    public IEnumerable<string> PoolNamesServed
    {
        get
        {
            yield return PoolNames.PowerUpsPickUp;
            yield return PoolNames.CoinPickUpParticle;
            yield return PoolNames.CoinPickUpRelaxParticle;
            foreach (var t in Enum.GetValues<PowerUpType>()) yield return PoolNames.ForPowerUp(t);
            yield return PoolNames.PortalIn;
            yield return PoolNames.PortalOut;
            yield return PoolNames.PowerUpDisabler;
        }
    }

    /// <summary>Warm-up count of a pool from the looks; an unlisted pool gets 1 and a warning.</summary>
    public int WarmUpCount(string pool)
    {
        if (looks.warmUp.TryGetValue(pool, out var n) && n >= 0) return n;
        Log.Warning($"Pickup looks give no warm-up count for pool \"{pool}\"; 1 is used.");
        return 1;
    }

    /// <summary>Creates every pool this factory serves that the scene does not have yet.</summary>
    public void CreatePools(Transform? parent = null)
    {
        var manager = Runtime.Current.Pools;
        foreach (var name in PoolNamesServed)
        {
            if (manager.HasPool(name)) continue;
            var template = CreateForPool(name);
            if (template != null) manager.CreatePool(name, template, WarmUpCount(name), parent);
        }
    }

    /// <summary>The template for a pool name, or null when this factory does not make it.</summary>
    public GameObject? CreateForPool(string pool) => pool switch
    {
        PoolNames.PowerUpsPickUp => FollowTheme(CreateBurst(pool, looks.pickUpParticle), ParticleSetuper.ObjectType.PowerUp),
        PoolNames.CoinPickUpParticle => CreateBurst(pool, looks.coinPickUpParticle),
        PoolNames.CoinPickUpRelaxParticle => CreateBurst(pool, looks.coinPickUpRelaxParticle),
        PoolNames.PortalIn => CreatePortal(pool, looks.portalIn, GameTags.Portal),
        PoolNames.PortalOut => CreatePortal(pool, looks.portalOut, null),
        PoolNames.PowerUpDisabler => CreatePowerUpDisabler(),
        _ when pool == PoolNames.ForPowerUp(PowerUpType.Shield) => CreateShieldPickUp(),
        _ when pool == PoolNames.ForPowerUp(PowerUpType.Booster) => CreateBoosterPickUp(),
        _ when pool == PoolNames.ForPowerUp(PowerUpType.EnergyField) => CreateEnergyField(),
        _ => null,
    };

    // ---- pickups ------------------------------------------------------------------------

    public GameObject CreateShieldPickUp()
    {
        var s = looks.shieldPickUp;
        var go = GameObject.CreateTemplate(PoolNames.ForPowerUp(PowerUpType.Shield));
        go.tag = GameTags.Shield;
        var model = Child(go, "Model", new Vector3(0f, s.height, 0f)).AddComponent<CompositeModel>();
        model.AddPart("Core", PrimitiveMesh.Sphere, materials.Get(s.coreMaterial), Vector3.Zero, new Vector3(s.coreSize));
        model.AddPart("Shell", PrimitiveMesh.Sphere, materials.Get(s.shellMaterial), Vector3.Zero, new Vector3(s.shellSize));
        FollowTheme(go, ParticleSetuper.ObjectType.PowerUp, AddEffect(go, "Sparkle", s.sparkle, new Vector3(0f, s.height, 0f)));
        AddTrigger(go, s.colliderSize, new Vector2(0f, s.height));
        return go;
    }

    public GameObject CreateBoosterPickUp()
    {
        var b = looks.boosterPickUp;
        var go = GameObject.CreateTemplate(PoolNames.ForPowerUp(PowerUpType.Booster));
        go.tag = GameTags.Booster;
        var model = Child(go, "Model", new Vector3(0f, b.height, 0f)).AddComponent<CompositeModel>();
        var arrow = materials.Get(b.arrowMaterial);
        // The cone stands along +y; turned a quarter to point forward.
        var forward = Mathf.Euler(0f, 0f, -90f);
        model.AddPart("Head", PrimitiveMesh.Cone, arrow, new Vector3(b.shaftSize.X * 0.5f, 0f, 0f), new Vector3(b.coneRadius * 2f, b.coneLength, b.coneRadius * 2f), forward);
        model.AddPart("Shaft", PrimitiveMesh.Box, arrow, new Vector3(-b.shaftSize.X * 0.25f, 0f, 0f), b.shaftSize);
        model.AddPart("Shell", PrimitiveMesh.Sphere, materials.Get(b.shellMaterial), Vector3.Zero, new Vector3(b.shellSize));
        FollowTheme(go, ParticleSetuper.ObjectType.PowerUp, AddEffect(go, "Sparkle", b.sparkle, new Vector3(0f, b.height, 0f)));
        AddTrigger(go, b.colliderSize, new Vector2(0f, b.height));
        return go;
    }

    /// <summary>An energy field: a glowing column that flares when the player enters it and stays.</summary>
    public GameObject CreateEnergyField()
    {
        var e = looks.energyField;
        var go = GameObject.CreateTemplate(PoolNames.ForPowerUp(PowerUpType.EnergyField));
        go.tag = GameTags.EnergyField;
        var field = go.AddComponent<EnergyFieldBehaviour>();
        // The column is centred on the trigger, so what the player sees is what pushes it.
        var center = new Vector3(e.colliderOffset, 0f);
        AddBox(go, "Column", e.size, center, e.material);
        field.normalParticleObject = AddEffect(go, "Idle", e.idleParticle, center - new Vector3(0f, e.size.Y * 0.5f, 0f)).gameObject;
        var flare = AddEffect(go, "Flare", e.activeParticle, center);
        flare.main.playOnAwake = true;
        field.onBecameActiveParticle = flare.gameObject;
        flare.gameObject.SetActive(false);
        AddTrigger(go, e.colliderSize, e.colliderOffset);
        return go;
    }

    /// <summary>A portal: an entrance is tagged "Portal"; an exit carries no tag, only a trigger so the disabler behind the view recycles it.</summary>
    public GameObject CreatePortal(string pool, PortalLook p, string? tag)
    {
        var go = GameObject.CreateTemplate(pool);
        if (tag != null) go.tag = tag;
        go.AddComponent<Portal>();
        var center = new Vector3(0f, p.height, 0f);
        var model = Child(go, "Model", center).AddComponent<CompositeModel>();
        var ring = materials.Get(p.ringMaterial);
        int n = Math.Max(3, p.ringSegments);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            var at = new Vector3(MathF.Cos(a) * p.ringRadius, MathF.Sin(a) * p.ringRadius, 0f);
            model.AddPart($"Ring{i}", PrimitiveMesh.Box, ring, at, p.segmentSize, Mathf.Euler(0f, 0f, a * Mathf.Rad2Deg + 90f));
        }
        // The cylinder's axis is y; turned to face the camera.
        model.AddPart("Disc", PrimitiveMesh.Cylinder, materials.Get(p.discMaterial), Vector3.Zero,
            new Vector3(p.discSize, p.discThickness, p.discSize), Mathf.Euler(90f, 0f, 0f));
        FollowTheme(go, ParticleSetuper.ObjectType.Portal, AddEffect(go, "Swirl", p.swirl, center));
        AddTrigger(go, p.colliderSize, new Vector2(0f, p.height));
        return go;
    }

    /// <summary>The gate that ends the running power-ups.</summary>
    public GameObject CreatePowerUpDisabler()
    {
        var d = looks.powerUpDisabler;
        var go = GameObject.CreateTemplate(PoolNames.PowerUpDisabler);
        go.tag = GameTags.PowerUpDisabler;
        AddBox(go, "Gate", d.size, d.offset, d.material);
        AddTrigger(go, d.colliderSize, d.colliderOffset);
        return go;
    }

    /// <summary>A coin tagged "Coin" with its sparkle; put it in a pool after the coin effect pools exist.</summary>
    public GameObject CreateCoin(string name = "Coin")
    {
        var c = looks.coin;
        var go = GameObject.CreateTemplate(name);
        go.tag = GameTags.Coin;
        var coin = go.AddComponent<CoinBehaviour>();
        var face = Child(go, "Face", Vector3.Zero);
        face.transform.localScale = new Vector3(c.diameter, c.thickness, c.diameter);
        face.transform.localRotation = Mathf.Euler(90f, 0f, 0f);
        var r = face.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Cylinder;
        r.sharedMaterial = materials.Get(c.material);
        coin.particleRef = AddEffect(go, "Sparkle", c.sparkle, Vector3.Zero).gameObject;
        AddTrigger(go, c.colliderSize, Vector2.Zero);
        return go;
    }

    /// <summary>A one-shot burst that switches itself off (back to its pool) when done.</summary>
    public GameObject CreateBurst(string name, ParticleLook look)
    {
        var go = GameObject.CreateTemplate(name);
        var ps = look.AddTo(go);
        ps.main.loop = false;
        ps.main.playOnAwake = true;
        ps.main.stopAction = ParticleSystemStopAction.Disable;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        return go;
    }

    // ---- around the player --------------------------------------------------------------

    // ---- helpers ------------------------------------------------------------------------

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    internal static GameObject SceneChild(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    internal void AddRenderer(GameObject go, PrimitiveMesh mesh, Vector3 size, string material)
    {
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = materials.Get(material);
    }

    private void AddBox(GameObject parent, string name, Vector3 size, Vector3 localPosition, string material) =>
        AddRenderer(Child(parent, name, localPosition), PrimitiveMesh.Box, size, material);

    /// <summary>Colours <paramref name="systems"/> (or the object's own system) from the colour preset each time the pool hands the object out.</summary>
    private static GameObject FollowTheme(GameObject go, ParticleSetuper.ObjectType type, params ParticleSystem[] systems)
    {
        var setuper = go.AddComponent<ParticleSetuper>();
        setuper.type = type;
        setuper.particlesWithChangableColor = systems.Length > 0 ? systems : new[] { go.GetComponent<ParticleSystem>()! };
        return go;
    }

    private static ParticleSystem AddEffect(GameObject parent, string name, ParticleLook look, Vector3 localPosition) =>
        look.AddTo(Child(parent, name, localPosition));

    private static void AddTrigger(GameObject go, Vector2 size, Vector2 offset)
    {
        var c = go.AddComponent<BoxCollider2D>();
        c.isTrigger = true;
        c.size = size;
        c.offset = offset;
    }
}
