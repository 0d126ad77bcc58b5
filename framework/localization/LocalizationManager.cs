using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.UI;
using Tarnix.Manager;

namespace Tarnix.Localization;

/// <summary>
/// Picks simplified Chinese or the other language once, reads that language's text table and
/// answers lookups. It lives below the framework manager, which publishes it as
/// <see cref="TarnixManager.localizationManager"/>.
/// </summary>
public sealed class LocalizationManager : Component, ILocalizationService
{
    public Language defaultyLanguage = Language.NONE;
    /// <summary>Table asset paths.</summary>
    public string? localizationChineseSimplified, localizationOthers;
    public Font? fontChinese, fontOthers;

    private Dictionary<string, string> _localizedText = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private bool _loaded, _tableRead;

    /// <summary>
    /// True once the table was read, or found missing or broken: a bad table must not leave texts
    /// waiting for a language that never comes; they show their keys instead.
    /// </summary>
    public bool isReady { get; private set; }

    /// <summary>The table in use; empty when it could not be read.</summary>
    public IReadOnlyDictionary<string, string> localizedText => _localizedText;

    private bool? _chosenChinese;

    /// <summary>The language choice; fixed for the run once the table is read.</summary>
    public bool isChinese => _chosenChinese ?? LanguageChoice.IsChinese(defaultyLanguage);

    public Font? font => isChinese ? fontChinese : fontOthers;

    /// <summary>Copies the designers' values; call before the manager starts.</summary>
    public void Configure(LocalizationSettings settings)
    {
        defaultyLanguage = settings.defaultyLanguage;
        localizationChineseSimplified = settings.localizationChineseSimplified;
        localizationOthers = settings.localizationOthers;
        fontChinese = FontOf(settings.fontChinese);
        fontOthers = FontOf(settings.fontOthers);
    }

    protected override void Start() => Load();

    /// <summary>Reads the chosen table once; lookups before the start step read it too.</summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        _chosenChinese = LanguageChoice.IsChinese(defaultyLanguage);
        var path = isChinese ? localizationChineseSimplified : localizationOthers;
        if (string.IsNullOrEmpty(path))
            Log.Warning($"No {(isChinese ? "Chinese" : "English")} text table is set; texts show their keys.");
        else
        {
            try
            {
                _localizedText = LocalizationData.Load(path);
                _tableRead = true;
            }
            catch (AssetException e)
            {
                // A missing file is a packaging slip; a broken one (not a table at all) is a data error.
                if (Assets.Exists(path)) Log.Error(e.Message + " Texts show their keys.");
                else Log.Warning(e.Message + " Texts show their keys.");
            }
        }
        isReady = true;
    }

    /// <summary>The text of <paramref name="key"/>; the key itself (and one warning per key) when the table lacks it.</summary>
    public string GetLocalizedValue(string key)
    {
        if (string.IsNullOrEmpty(key)) return key ?? "";
        Load();
        if (_localizedText.TryGetValue(key, out var text)) return text;
        // A table that failed to load was reported once already; don't repeat it for every key.
        if (_tableRead && _warned.Add(key))
            Log.Warning($"The text key \"{key}\" is not in {(isChinese ? localizationChineseSimplified : localizationOthers)}; showing the key.");
        return key;
    }

    private static Font? FontOf(string? path) =>
        string.IsNullOrEmpty(path) ? null : new Font(Path.GetFileNameWithoutExtension(path), path) { hasCjk = true };
}
