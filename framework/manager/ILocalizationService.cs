namespace Tarnix.Manager;

/// <summary>What the manager needs of the localisation service: the language chosen for the run.</summary>
public interface ILocalizationService
{
    /// <summary>Simplified Chinese was chosen (fixed, or by the device language).</summary>
    bool isChinese { get; }

    /// <summary>The text of <paramref name="key"/> in the chosen language; the key itself when the table lacks it.</summary>
    string GetLocalizedValue(string key);
}
