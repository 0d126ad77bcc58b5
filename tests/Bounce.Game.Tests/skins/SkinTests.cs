/*
 * Tests skins from their JSON files to the objects a player wears. Some tests read the
 * repository's catalogue through the store that GameServices installs; others point Assets.Root at
 * a small folder of their own to feed in chosen content. SkinFactory turns files into products and
 * SkinModels lays out their parts, while problems are expected in the captured log and not as
 * exceptions. The fixture owns the runtime, the log and the scratch directory, and puts
 * Assets.Root back when disposed.
 */
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.Presentation;
using Bounce.Game.Skins;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;
using Bounce.Game.Tests.Store;

namespace Bounce.Game.Tests.Skins;

public class SkinTests : IDisposable
{
    private readonly StoreFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// The fixture field is initialised before this body runs, so the runtime is ready. Installing
    /// the services here gives each test a store of its own.
    /// </summary>
    public SkinTests() => GameServices.Install(f.rt);

    private static SkinAsset Asset(string file) => Assets.Load<SkinAsset>("game/skins/" + file);

    [Fact]
    public void The_skins_load_cleanly_and_cover_every_kind_and_look_option()
    {
        var store = StoreController.instance!;
        var products = store.Products;
        Assert.Empty(f.log.Errors);
        Assert.Empty(f.log.Warnings);
        Assert.True(products.Count >= 8);
        // Ids have to be unique because products are looked up by id.
        Assert.Equal(products.Count, products.Select(p => p.id).Distinct().Count());
        Assert.NotNull(store.GetProduct(StoreController.StartingProductId));
        Assert.True(store.GetProduct(StoreController.StartingProductId)!.IsOpened());
        // The enum is walked instead of listed, so a newly added kind fails here until some skin
        // uses it. Rotation modes below work the same way.
        foreach (BehaviourType kind in Enum.GetValues<BehaviourType>())
            Assert.Contains(products, p => p.ProductBehaviourType == kind);
        foreach (var mode in Enum.GetValues<PlayerController.RotationMode>())
            Assert.Contains(products, p => p.rotationMode == mode);
        Assert.Contains(products, p => p.trailTemplate == null);
        Assert.Contains(products, p => p.trailTemplate != null);
        Assert.Contains(products, p => p.hitSounds.Length == 0);
        Assert.Contains(products, p => p.hitSounds.Length > 1);
        Assert.Contains(products, p => p.specialHitEffectTemplate != null);
        Assert.Contains(products, p => p.gameOverSound != null);
        // Every achievement skin names a defined achievement.
        Assert.All(products.OfType<StoreSkinProduct>(), p => Assert.NotNull(p.achievement));
    }

    [Fact]
    public void The_authored_view_count_is_where_an_ads_skin_starts()
    {
        var asset = Asset("ice.json");
        var p = (StoreSkinAdsProduct)SkinFactory.CreateProduct(asset, "ice.json")!;
        // The counter holds the views still to go, so a new skin starts at the full authored
        // number with progress 0.
        Assert.Equal(asset.requiredViews, p.GetCurrentViews());
        Assert.Equal(0f, p.Progress());
        Assert.NotEqual(3, asset.requiredViews); // the case where the default would show
    }

    [Fact]
    public void Authored_special_fields_replace_the_kinds_starting_values()
    {
        var root = Path.Combine(f.dataDir, "assets");
        Directory.CreateDirectory(root);
        // The file asks for 4 views but sets the counter to 1. The special field has to win over
        // the starting value taken from requiredViews, and an unknown field such as note has to be
        // kept.
        File.WriteAllText(Path.Combine(root, "ads.json"), """
            { "id": 3, "productBehaviourType": 2, "requiredViews": 4, "skinTemplate": {},
              "specialFields": [ { "name": "skinAdsAmount", "value": "1" }, { "name": "note", "value": "x" } ] }
            """);
        Assets.Root = root;
        var p = (StoreSkinAdsProduct)SkinFactory.LoadProduct("ads.json")!;
        Assert.Equal(1, p.GetCurrentViews());
        // Three of the four views are done: (4 - 1) / 4 = 0.75.
        Assert.Equal(0.75f, p.Progress());
        Assert.Equal("x", p.GetSpecialFieldValue("note", ""));
    }

    [Fact]
    public void Every_skin_dresses_a_holder_and_runs()
    {
        // One holder serves all skins. Models are destroyed at the end of each pass, while trails
        // and effects stay and keep running beside the later ones.
        var holder = new GameObject("SkinHolder");
        foreach (var p in StoreController.instance!.Products)
        {
            // Templates are only ever copied here; Instantiate makes the object that is worn and
            // later destroyed.
            Assert.True(p.skinTemplate!.isTemplate);
            var model = GameObject.Instantiate(p.skinTemplate, holder.transform);
            var parts = model.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(parts);
            Assert.All(parts, r => Assert.NotNull(r.sharedMaterial));
            if (p.trailTemplate != null)
            {
                var trail = GameObject.Instantiate(p.trailTemplate, holder.transform);
                Assert.NotNull(trail.GetComponent<TrailRenderer>());
                trail.GetComponent<ParticleSetuper>()!.SetEmissionRate(0f);
            }
            if (p.specialHitEffectTemplate != null)
            {
                var effect = GameObject.Instantiate(p.specialHitEffectTemplate.gameObject, holder.transform).GetComponent<ParticleSystem>()!;
                effect.Play();
            }
            f.rt.Advance(0.1f);
            model.Destroy();
        }
        // Gives the last destroyed model and the remaining trails and effects time to log an error
        // before the log is checked.
        f.rt.Advance(0.1f);
        Assert.Empty(f.log.Errors);
    }

    [Fact]
    public void No_two_skins_look_alike()
    {
        // Describes a skin by the mesh type and colour of each part. Sorting makes the order of
        // parts irrelevant, and hidden parts are included. Skins differing only in size, position
        // or trail therefore count as alike and fail the test.
        static string Look(StoreProduct p) => string.Join(";", p.skinTemplate!.GetComponentsInChildren<MeshRenderer>(true)
            .Select(r => $"{r.mesh!.type}:{r.sharedMaterial!.color.ToHex()}").Order());
        var looks = StoreController.instance!.Products.Select(Look).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Theory]
    [InlineData(SkinModelData.Sphere, 0, 1)]
    [InlineData(SkinModelData.Cube, 0, 1)]
    [InlineData(SkinModelData.Faceted, 0, 4)]
    [InlineData(SkinModelData.Tiled, 0, 1)]
    [InlineData(SkinModelData.Ringed, 0, 3)]
    [InlineData(SkinModelData.Parts, 2, 2)]
    [InlineData("Faceted", 1, 5)] // kind names are not case-sensitive
    public void Model_kinds_lay_out_their_parts(string kind, int extra, int expected)
    {
        // Each kind gets the same 4 facets and 2 rings, so the expected counts show which kinds
        // use them: Faceted gives 4 parts, Ringed gives 2 rings and a body, and Sphere stays at 1.
        // Extra parts are added on top, as in 4 + 1 = 5, except that Parts has no body of its own.
        var model = new SkinModelData { kind = kind, facets = 4, rings = 2 };
        for (int i = 0; i < extra; i++) model.parts.Add(new SkinPartData { mesh = "Cone" });
        Assert.Equal(expected, SkinModels.Layout(model, "m.json").Count);
        Assert.Empty(f.log.Errors);
    }

    [Fact]
    public void Rings_are_turned_apart()
    {
        var parts = SkinModels.Layout(new SkinModelData { kind = SkinModelData.Ringed, rings = 2, ringTilt = 30f }, "m.json");
        // Turning the up vector by a ring's rotation gives the direction of its axis. Two rings
        // with the same tilt would give the same vector and a distance of 0.
        var up = parts.Where(p => p.name.StartsWith("Ring")).Select(p => System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, p.rotation)).ToList();
        Assert.True(System.Numerics.Vector3.Distance(up[0], up[1]) > 0.1f);
    }

    [Theory]
    [InlineData("{ \"id\": 3, ", "is not a valid SkinAsset")]
    [InlineData("{ \"id\": 3, \"productBehaviourType\": 7 }", "unknown productBehaviourType 7")]
    [InlineData("{ \"id\": 3, \"skinTemplate\": { \"kind\": \"blob\" } }", "unknown model kind \"blob\"")]
    [InlineData("{ \"id\": 3, \"skinTemplate\": { \"parts\": [ { \"mesh\": \"Torus\" } ] } }", "unknown mesh \"Torus\"")]
    [InlineData("{ \"id\": 3, \"skinTemplate\": {}, \"hitSounds\": [ \"boing.wav\" ] }", "sound \"boing.wav\" is not in sounds/")]
    [InlineData("{ \"id\": 3, \"skinTemplate\": {}, \"hitEffectColor\": \"pink\" }", "hitEffectColor \"pink\" is not a colour")]
    [InlineData("{ \"id\": 3, \"skinTemplate\": {}, \"productBehaviourType\": 2, \"requiredViews\": 0 }", "requiredViews must be at least 1")]
    [InlineData(null, "is missing")]
    public void A_bad_skin_file_gives_one_line_naming_it(string? content, string fragment)
    {
        var root = Path.Combine(f.dataDir, "assets");
        Directory.CreateDirectory(Path.Combine(root, "game/skins"));
        // A good skin stands beside the bad one, to show that one broken file does not cost the
        // store the others.
        File.Copy(Path.Combine(RepoAssets.Root, "game/skins/classic.json"), Path.Combine(root, "game/skins/classic.json"));
        // For the null case nothing is written, yet the catalogue still names bad.json, which
        // makes it a missing file.
        if (content != null) File.WriteAllText(Path.Combine(root, "game/skins/bad.json"), content);
        File.WriteAllText(Path.Combine(root, "game/skins/skins.json"), "{ \"skins\": [ \"classic.json\", \"bad.json\" ] }");
        Assets.Root = root;

        var products = SkinFactory.LoadProducts();
        // Single matters: a bad file must not set off a chain of follow-up errors.
        var error = Assert.Single(f.log.Errors);
        Assert.Contains("game/skins/bad.json", error);
        Assert.Contains(fragment, error);
        Assert.DoesNotContain('\n', error);
        Assert.Contains(products, p => p.id == 0);
    }

    [Fact]
    public void A_missing_catalogue_gives_an_empty_store_and_one_error()
    {
        // The fresh data directory holds no catalogue, so loading has nothing to find.
        Assets.Root = f.dataDir;
        // The store from the constructor was already filled from the repository's assets, so
        // another has to be created after the root changes.
        StoreController.Install(f.rt, StoreController.Create(f.dataDir));
        var store = StoreController.instance!;
        Assert.Equal(0, store.GetProductsCount());
        Assert.Null(store.GetSelectedProduct());
        Assert.Contains(f.log.Errors, e => e.Contains(SkinCatalog.AssetPath));
    }
}
