using System.Globalization;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Player;

/// <summary>
/// The combo texts from the word table, built once per number and language so showing one
/// allocates nothing.
/// </summary>
internal static class ComboTexts
{
    public const string BreakKey = "combo.missed";
    public const string StepKey = "combo.step";
    public const string BasicKey = "combo.basic";
    public const string MiddleKey = "combo.middle";
    public const string UltraKey = "combo.ultra";
    public const string PerfectLandingKey = "combo.perfectLanding";

    // The texts built so far belong to the runtime, as its word table does.
    private sealed class Caches
    {
        public readonly Cache step = new(StepKey), basic = new(BasicKey), middle = new(MiddleKey),
            ultra = new(UltraKey), perfect = new(PerfectLandingKey);
    }

    private static Caches C => Bounce.Engine.Runtime.Current.Values<Caches>();

    public static string Break => WordTable.Get(BreakKey);
    public static string Step(int combo) => C.step.Get(combo);
    public static string Basic(int combo) => C.basic.Get(combo);
    public static string Middle(int combo) => C.middle.Get(combo);
    public static string Ultra(int combo) => C.ultra.Get(combo);
    public static string PerfectLanding(int combo) => C.perfect.Get(combo);

    /// <summary>
    /// "{0}" in the word stands for the number; a word without it gets the number appended, so a
    /// translation that drops or breaks the placeholder still shows the count.
    /// </summary>
    internal static string Format(string word, int n)
    {
        var number = n.ToString(CultureInfo.InvariantCulture);
        if (!word.Contains("{0}", StringComparison.Ordinal)) return word + number;
        try { return string.Format(CultureInfo.InvariantCulture, word, number); }
        catch (FormatException) { return word.Replace("{0}", number, StringComparison.Ordinal); }
    }

    private sealed class Cache
    {
        private readonly string _key;
        private string? _word;
        private string[] _texts = Array.Empty<string>();

        public Cache(string key) { _key = key; }

        public string Get(int n)
        {
            var word = WordTable.Get(_key);
            if (!ReferenceEquals(word, _word)) { _word = word; _texts = Array.Empty<string>(); } // the language changed
            if (n < 0) return Format(word, n);
            if (n >= _texts.Length) Array.Resize(ref _texts, Math.Max(n + 1, _texts.Length * 2));
            return _texts[n] ??= Format(word, n);
        }
    }
}
