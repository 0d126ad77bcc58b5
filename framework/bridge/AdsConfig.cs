using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Bounce.Engine.Data;

namespace Tarnix.Bridge;

/// <summary>
/// The advert configuration: which sources exist, their placements and weights. The same JSON
/// comes built into the settings, from the makers' server and from the preference cache, and all
/// three go through <see cref="TryParse"/>.
/// </summary>
[Serializable]
public sealed class AdsConfig
{
    /// <summary>A server copy replaces the one in use only when its version is greater.</summary>
    public int version;
    /// <summary>One entry per source, in priority order.</summary>
    public AdsData[] adsDatas = Array.Empty<AdsData>();

    public string ToJson() => Json.Serialize(this);

    /// <summary>
    /// Reads and checks a configuration. It is usable when it parses, no weight is negative, every
    /// source has a key and at least one source has a placement of some advert type, or when it
    /// has an empty "adsDatas" list (the server switching adverts off); missing records and lists
    /// inside a source read as empty. Otherwise false with a one-line reason.
    /// </summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out AdsConfig? config, [NotNullWhen(false)] out string? error)
    {
        config = null;
        if (string.IsNullOrWhiteSpace(text)) { error = "the text is empty"; return false; }
        AdsConfig parsed;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "the text is not a JSON object"; return false; }
            parsed = doc.RootElement.Deserialize(Json.Info<AdsConfig>(Json.ReadOptions)) ?? new AdsConfig();
            // Adverts are switched off only by a list that is there and empty, never by a list lost to a damaged name.
            if (!doc.RootElement.TryGetProperty("adsDatas", out var sources) || sources.ValueKind != JsonValueKind.Array)
            {
                error = "it has no \"adsDatas\" list";
                return false;
            }
        }
        catch (JsonException e) { error = Json.Describe(e); return false; }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException) { error = e.Message; return false; }

        error = parsed.Normalise();
        if (error != null) return false;
        config = parsed;
        return true;
    }

    // Fills missing parts with empties; returns why the configuration is unusable, or null.
    private string? Normalise()
    {
        adsDatas ??= Array.Empty<AdsData>();
        bool anyPlacement = false;
        for (int i = 0; i < adsDatas.Length; i++)
        {
            var d = adsDatas[i];
            if (d == null) return $"source {i} is null";
            if (string.IsNullOrEmpty(d.key)) return $"source {i} has no key";
            d.appid ??= "";
            d.bannerAds ??= new AdsIds();
            d.interstitialAds ??= new AdsIds();
            d.rewardedVideoAds ??= new AdsIds();
            d.nativeAds ??= new AdsIds();
            d.splashAds ??= new AdsIds();
            foreach (var ids in new[] { d.bannerAds, d.interstitialAds, d.rewardedVideoAds, d.nativeAds, d.splashAds })
            {
                ids.adsIds ??= Array.Empty<string>();
                if (ids.weight < 0) return $"source \"{d.key}\" has a negative weight";
                foreach (var id in ids.adsIds)
                    if (id == null) return $"source \"{d.key}\" has a null placement id";
            }
            anyPlacement |= d.bannerAds.hasPlacements || d.interstitialAds.hasPlacements || d.rewardedVideoAds.hasPlacements || d.nativeAds.hasPlacements;
        }
        // No source at all is how the server switches adverts off; sources without a placement are a mistake.
        return anyPlacement || adsDatas.Length == 0 ? null : "no source has any placement";
    }
}
