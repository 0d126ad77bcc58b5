/*
 * Checks AdsConfig.TryParse by property testing with CsCheck. GenSource and GenConfig build valid
 * configurations, which must survive a write and a read unchanged. GenDamaged and the shared file
 * mutations then spoil the written JSON, and the reader may either accept the result or refuse it
 * with a reason. Accepted results go through AssertUsable, so that method is where the reader's
 * promises are stated.
 */
using CsCheck;
using Tarnix.Bridge;

namespace Tarnix.Tests.Bridge;

/// <summary>The one reader of the advert configuration, against generated configurations and damaged copies of them.</summary>
public class AdsConfigPropertyTests
{
    /// <summary>
    /// Both ranges include their ends, so weight 0 and empty placement lists are generated too; a
    /// count of 2 gives id0 and id1.
    /// </summary>
    private static readonly Gen<AdsIds> GenIds =
        Gen.Select(Gen.Int[0, 5], Gen.Int[0, 2], (weight, count) => new AdsIds { weight = weight, adsIds = Enumerable.Range(0, count).Select(i => "id" + i).ToArray() });

    private static readonly Gen<AdsData> GenSource =
        Gen.Select(Gen.String[Gen.Char["a-z"], 1, 6], GenIds, GenIds, GenIds, GenIds, (key, b, i, r, n) =>
            new AdsData { key = key, appid = key + "-app", bannerAds = b, interstitialAds = i, rewardedVideoAds = r, nativeAds = n });

    private static readonly Gen<AdsConfig> GenConfig =
        Gen.Select(Gen.Int[0, 1000], GenSource.Array[1, 4], (version, sources) =>
        {
            sources[0].rewardedVideoAds.adsIds = new[] { "always" }; // at least one placement
            return new AdsConfig { version = version, adsDatas = sources };
        });

    /// <summary>What every accepted configuration promises its readers.</summary>
    private static void AssertUsable(AdsConfig c)
    {
        Assert.NotNull(c.adsDatas);
        // An empty list is the server switching adverts off; otherwise some source has a placement.
        if (c.adsDatas.Length > 0)
            Assert.Contains(c.adsDatas, d => d.bannerAds.hasPlacements || d.interstitialAds.hasPlacements || d.rewardedVideoAds.hasPlacements || d.nativeAds.hasPlacements);
        foreach (var d in c.adsDatas)
        {
            Assert.False(string.IsNullOrEmpty(d.key));
            Assert.NotNull(d.appid);
            // GenSource does not set splashAds, yet it is read here like the other four, so an
            // accepted source must have a non-null entry for it as well.
            foreach (var ids in new[] { d.bannerAds, d.interstitialAds, d.rewardedVideoAds, d.nativeAds, d.splashAds })
            {
                Assert.True(ids.weight >= 0);
                Assert.All(ids.adsIds, id => Assert.NotNull(id));
            }
        }
    }

    [Fact]
    public void Every_generated_configuration_reads_back_as_written()
    {
        GenConfig.Sample(config =>
        {
            var json = config.ToJson();
            Assert.True(AdsConfig.TryParse(json, out var read, out var error), error);
            AssertUsable(read);
            // Comparing the rewritten text covers version, source order, weights and ids in one
            // step.
            Assert.Equal(json, read.ToJson());
        }, iter: 300);
    }

    // Damage: cut the text, drop or insert one character, or put a hostile value in place of one.
    private static readonly string[] Hostile = { "null", "-1", "\"\"", "[]", "{}", "1e400", "true", "[null]" };

    private static readonly Gen<string> GenDamaged =
        Gen.Select(GenConfig, Gen.Int[0, 3], Gen.Double[0, 1], Gen.Char["{}[]\",:-0a \\"], Gen.Int[0, Hostile.Length - 1], (config, kind, at, c, h) =>
        {
            var json = config.ToJson();
            // Since at lies in 0 to 1, i runs from 0 to the last index, which keeps Remove(i, 1)
            // within the text.
            int i = (int)(at * (json.Length - 1));
            switch (kind)
            {
                case 0: return json[..i];
                case 1: return json.Remove(i, 1);
                case 2: return json.Insert(i, c.ToString());
                default:
                    // Replace the value after the i-th colon.
                    int colon = json.IndexOf(':', i);
                    if (colon < 0) return json;
                    // Finds the end of the value by bracket depth: a comma or closing bracket at
                    // depth 0 belongs to the enclosing object or array. With i = 0 and the value
                    // null, {"version":7,"adsDatas":[]} becomes {"version":null,"adsDatas":[]}.
                    // Quotes are not tracked, which works because the generated strings hold no
                    // commas or brackets.
                    int end = colon + 1, depth = 0;
                    for (; end < json.Length; end++)
                    {
                        char ch = json[end];
                        if (ch is '[' or '{') depth++;
                        else if (ch is ']' or '}') { if (depth == 0) break; depth--; }
                        else if (ch == ',' && depth == 0) break;
                    }
                    return json[..(colon + 1)] + Hostile[h] + json[end..];
            }
        });

    [Fact]
    public void A_damaged_configuration_is_refused_with_a_reason_or_read_as_usable_never_thrown()
    {
        GenDamaged.Sample(text =>
        {
            if (AdsConfig.TryParse(text, out var config, out var error)) AssertUsable(config);
            else Assert.False(string.IsNullOrWhiteSpace(error));
        }, iter: 2000);
    }

    [Fact]
    public void The_shared_file_damage_never_throws_out_of_the_reader_either()
    {
        var valid = GenConfig.Single().ToJson();
        Bounce.Tests.Support.FileMutations.Of(valid).Sample(m =>
        {
            // Mutated bytes may be invalid UTF-8; GetString turns those into replacement
            // characters instead of throwing, so an exception here comes from the reader.
            var text = System.Text.Encoding.UTF8.GetString(m.bytes);
            if (AdsConfig.TryParse(text, out var config, out var error)) AssertUsable(config);
            else Assert.False(string.IsNullOrWhiteSpace(error));
        }, iter: 1000);
    }
}
