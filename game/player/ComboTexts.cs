namespace Bounce.Game;

/// <summary>The combo texts, built once per number so showing one allocates nothing.</summary>
internal static class ComboTexts
{
    public const string Break = "错过";
    private const string StepPrefix = "连击";
    private const string BasicPrefix = "精彩!\nX";
    private const string MiddlePrefix = "狂热!\nX";
    private const string UltraPrefix = "极度狂热!\nX";
    private const string PerfectLandingPrefix = "完美的着陆!\nX";

    private static string[] _step = Array.Empty<string>(), _basic = Array.Empty<string>(), _middle = Array.Empty<string>(),
        _ultra = Array.Empty<string>(), _perfect = Array.Empty<string>();

    public static string Step(int combo) => Cached(ref _step, StepPrefix, combo);
    public static string Basic(int combo) => Cached(ref _basic, BasicPrefix, combo);
    public static string Middle(int combo) => Cached(ref _middle, MiddlePrefix, combo);
    public static string Ultra(int combo) => Cached(ref _ultra, UltraPrefix, combo);
    public static string PerfectLanding(int combo) => Cached(ref _perfect, PerfectLandingPrefix, combo);

    private static string Cached(ref string[] cache, string prefix, int n)
    {
        if (n < 0) return prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (n >= cache.Length) Array.Resize(ref cache, Math.Max(n + 1, cache.Length * 2));
        return cache[n] ??= prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
