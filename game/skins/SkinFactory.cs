using System.Globalization;
using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Engine.Data;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Bounce.Game.Player;
using Bounce.Game.Presentation;
using Bounce.Game.Store;

namespace Bounce.Game.Skins;

/// <summary>
/// Turns the skin assets into store products: the product of the asset's kind with its model,
/// trail and hit-effect templates built and its sounds loaded. Templates live outside every
/// scene, so products built once serve every scene load.
/// </summary>
public static class SkinFactory
{
    /// <summary>Folder of the sound files named by skins.</summary>
    public const string SoundsFolder = "sounds";

    /// <summary>
    /// The products listed in <paramref name="catalogPath"/>, in its order. A missing catalog or a
    /// bad skin file is logged in one line and left out.
    /// </summary>
    public static List<StoreProduct> LoadProducts(string catalogPath = SkinCatalog.AssetPath) => CreateProducts(ReadSkins(catalogPath));

    /// <summary>
    /// The skin files <paramref name="catalogPath"/> lists, read but not built, in its order; a missing
    /// catalog or a bad skin file is logged in one line and left out. Only reads, so any thread may.
    /// </summary>
    public static List<(string path, SkinAsset asset)> ReadSkins(string catalogPath = SkinCatalog.AssetPath)
    {
        var skins = new List<(string path, SkinAsset asset)>();
        SkinCatalog catalog;
        try { catalog = Assets.Load<SkinCatalog>(catalogPath); }
        catch (AssetException e)
        {
            Log.Error(e.Message + " The store has no skins.");
            return skins;
        }
        var folder = Path.GetDirectoryName(catalogPath)?.Replace('\\', '/') ?? "";
        foreach (var file in catalog.skins)
        {
            if (string.IsNullOrWhiteSpace(file)) continue;
            var path = folder.Length == 0 ? file : folder + "/" + file;
            try { skins.Add((path, Assets.Load<SkinAsset>(path))); }
            catch (AssetException e) { Log.Error(e.Message + " The skin is left out."); }
        }
        return skins;
    }

    /// <summary>The products of skins read by <see cref="ReadSkins"/>, in their order: builds their templates and loads their sounds.</summary>
    public static List<StoreProduct> CreateProducts(IReadOnlyList<(string path, SkinAsset asset)> skins)
    {
        var products = new List<StoreProduct>(skins.Count);
        var sounds = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        foreach (var (path, asset) in skins)
            if (CreateProduct(asset, path, sounds) is { } p) products.Add(p);
        return products;
    }

    /// <summary>One skin file as a product; null (and one logged error) when the file is missing or malformed.</summary>
    public static StoreProduct? LoadProduct(string path, Dictionary<string, AudioClip?>? soundCache = null)
    {
        SkinAsset asset;
        try { asset = Assets.Load<SkinAsset>(path); }
        catch (AssetException e)
        {
            Log.Error(e.Message + " The skin is left out.");
            return null;
        }
        return CreateProduct(asset, path, soundCache);
    }

    /// <summary>The product of the asset's kind with its templates and sounds.</summary>
    public static StoreProduct? CreateProduct(SkinAsset asset, string source, Dictionary<string, AudioClip?>? soundCache = null)
    {
        StoreProduct product;
        switch (asset.productBehaviourType)
        {
            case BehaviourType.Default:
                product = new StoreSkinDefault();
                break;
            case BehaviourType.Achievement:
                product = new StoreSkinProduct { achievementID = asset.achievementID };
                break;
            case BehaviourType.Ads:
                int views = asset.requiredViews;
                if (views < 1)
                {
                    Log.Error($"{source}: requiredViews must be at least 1 (is {views}); 3 are used.");
                    views = 3;
                }
                var ads = new StoreSkinAdsProduct { requiredViews = views };
                // The count starts at the authored number of views, not the constructor's default.
                ads.SetSpecialFieldValue(StoreSkinAdsProduct.SPECIAL_FIELD_VIEWS, views.ToString(CultureInfo.InvariantCulture));
                product = ads;
                break;
            case BehaviourType.Share:
                product = new StoreSkinShareProduct { shareKey = asset.shareKey ?? "" };
                break;
            default:
                Log.Error($"{source}: unknown productBehaviourType {(int)asset.productBehaviourType} (0 default, 1 achievement, 2 ads, 3 share); the skin is left out.");
                return null;
        }
        if (!Enum.IsDefined(asset.rotationMode))
        {
            Log.Error($"{source}: unknown rotationMode {(int)asset.rotationMode} (0 physics, 1 velocity); physics is used.");
            asset.rotationMode = PlayerController.RotationMode.Physics;
        }

        product.id = asset.id;
        product.productName = asset.productName ?? "";
        product.rotationMode = asset.rotationMode;
        product.hitEffectColor = ParseColor(asset.hitEffectColor, source, "hitEffectColor");
        product.backgroundColorsPreset = asset.backgroundColorsPreset ?? "";
        product.icon = LoadIcon(asset.icon, source);
        foreach (var f in asset.specialFields)
            if (f != null && !string.IsNullOrEmpty(f.name)) product.SetSpecialFieldValue(f.name, f.value ?? "");

        var name = string.IsNullOrEmpty(product.productName) ? $"Skin{product.id}" : product.productName;
        if (asset.skinTemplate == null) Log.Error($"{source}: the skin has no skinTemplate; it is drawn as a plain sphere.");
        product.skinTemplate = CreateModelTemplate(asset.skinTemplate ?? new SkinModelData(), name, source);
        if (asset.trailTemplate != null) product.trailTemplate = CreateTrailTemplate(asset.trailTemplate, name, source);
        if (asset.specialHitEffectTemplate != null)
            product.specialHitEffectTemplate = CreateHitEffectTemplate(asset.specialHitEffectTemplate, name, source);

        soundCache ??= new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        var hits = new List<AudioClip>(asset.hitSounds.Count);
        foreach (var s in asset.hitSounds)
        {
            var clip = LoadSound(s, source, soundCache);
            if (clip != null) hits.Add(clip);
        }
        product.hitSounds = hits.ToArray();
        product.gameOverSound = string.IsNullOrEmpty(asset.gameOverSound) ? null : LoadSound(asset.gameOverSound, source, soundCache);
        return product;
    }

    /// <summary>
    /// The model as a template: a root object "<paramref name="name"/>" with a
    /// <see cref="CompositeModel"/> whose parts are child objects, centred on the root.
    /// </summary>
    public static GameObject CreateModelTemplate(SkinModelData model, string name, string source)
    {
        var root = GameObject.CreateTemplate(name);
        var composite = root.AddComponent<CompositeModel>();
        var materials = new Dictionary<SkinMaterialData, Material>(ReferenceEqualityComparer.Instance);
        foreach (var part in SkinModels.Layout(model, source))
        {
            if (!materials.TryGetValue(part.material, out var material))
            {
                material = CreateMaterial(part.material, $"{name} {part.name}", source);
                materials[part.material] = material;
            }
            var renderer = composite.AddPart(part.name, part.mesh, material, part.position, part.scale, part.rotation);
            if (part.name == "Body" && model.outlineWidth > 0f)
            {
                renderer.outlineWidth = model.outlineWidth;
                renderer.outlineColor = ParseColor(model.outlineColor, source, "skinTemplate.outlineColor");
            }
        }
        return root;
    }

    /// <summary>
    /// The trail as a template: a <see cref="TrailRenderer"/> and the trail's
    /// <see cref="ParticleSetuper"/> (the player sets the sparks' rate through it).
    /// </summary>
    public static GameObject CreateTrailTemplate(SkinTrailData trail, string name, string source)
    {
        var go = GameObject.CreateTemplate($"{name} Trail");
        var r = go.AddComponent<TrailRenderer>();
        r.time = trail.time;
        r.startWidth = trail.startWidth;
        r.endWidth = trail.endWidth;
        r.colorGradient = Gradient.FromTo(ParseColor(trail.startColor, source, "trailTemplate.startColor"),
            ParseColor(trail.endColor, source, "trailTemplate.endColor"));
        if (!string.IsNullOrEmpty(trail.shader)) r.sharedMaterial = new Material(trail.shader) { name = $"{name} Trail", transparent = true };

        var setuper = go.AddComponent<ParticleSetuper>();
        setuper.type = ParticleSetuper.ObjectType.PlayerTrail;
        if (trail.sparks != null)
        {
            var sparks = GameObject.CreateTemplate($"{name} Sparks");
            sparks.transform.SetParent(go.transform, false);
            var ps = AddParticles(sparks, trail.sparks, source, "trailTemplate.sparks");
            setuper.particlesWithChangableEmission = new[] { ps };
        }
        return go;
    }

    /// <summary>The skin's own hit effect as a particle system template; it plays when a landing asks for it.</summary>
    public static ParticleSystem CreateHitEffectTemplate(SkinParticleData effect, string name, string source)
    {
        var go = GameObject.CreateTemplate($"{name} HitEffect");
        var ps = AddParticles(go, effect, source, "specialHitEffectTemplate");
        ps.main.playOnAwake = false;
        return ps;
    }

    private static ParticleSystem AddParticles(GameObject go, SkinParticleData d, string source, string what)
    {
        var ps = go.AddComponent<ParticleSystem>();
        var c = ParseColor(d.color, source, what + ".color");
        ps.main.startColor = c;
        ps.main.startSize = d.startSize;
        ps.main.startLifetime = d.startLifetime;
        ps.main.startSpeed = d.startSpeed;
        ps.main.duration = d.duration;
        ps.main.loop = d.loop;
        ps.main.gravityModifier = d.gravityModifier;
        ps.main.simulationSpace = d.worldSpace ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
        ps.emission.rateOverTime = d.rate;
        if (d.burst > 0) ps.emission.SetBursts(new ParticleBurst(0f, d.burst));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = d.radius;
        if (d.fadeOut)
        {
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = new Gradient(
                new[] { new GradientColorKey(c, 0f), new GradientColorKey(c, 1f) },
                new[] { new GradientAlphaKey(c.a, 0f), new GradientAlphaKey(0f, 1f) });
        }
        if (!string.IsNullOrEmpty(d.shader)) ps.material = new Material(d.shader) { name = go.name, color = c, transparent = true };
        return ps;
    }

    private static Material CreateMaterial(SkinMaterialData d, string name, string source)
    {
        var shader = string.IsNullOrWhiteSpace(d.shader) ? "Standard" : d.shader;
        var m = new Material(shader) { name = name, transparent = d.transparent };
        m.color = ParseColor(d.color, source, "material colour");
        foreach (var (property, hex) in d.colors) m.SetColor(property, ParseColor(hex, source, property));
        foreach (var (property, value) in d.floats) m.SetFloat(property, value);
        return m;
    }

    private static Sprite? LoadIcon(string? icon, string source)
    {
        if (string.IsNullOrEmpty(icon)) return null;
        if (!Assets.Exists(icon))
        {
            Log.Error($"{source}: icon \"{icon}\" is not in the assets folder; the skin has no picture.");
            return null;
        }
        return Sprite.FromAsset(icon);
    }

    private static AudioClip? LoadSound(string? file, string source, Dictionary<string, AudioClip?> cache)
    {
        if (string.IsNullOrWhiteSpace(file)) return null;
        if (cache.TryGetValue(file, out var cached)) return cached;
        var relative = SoundsFolder + "/" + file;
        AudioClip? clip = null;
        if (!Assets.Exists(relative)) Log.Error($"{source}: sound \"{file}\" is not in {SoundsFolder}/; it is left out.");
        else clip = AudioClipLoader.Load(Assets.FullPath(relative));
        cache[file] = clip;
        return clip;
    }

    private static Color ParseColor(string? hex, string source, string what)
    {
        if (Color.TryParseHex(hex, out var c)) return c;
        Log.Error($"{source}: {what} \"{hex}\" is not a colour (#RRGGBB or #RRGGBBAA); white is used.");
        return Color.White;
    }
}
