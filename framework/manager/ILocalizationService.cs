namespace Tarnix.Manager;

/// <summary>What the manager needs of the localisation service: the language chosen for the run.</summary>
public interface ILocalizationService
{
    /// <summary>Simplified Chinese was chosen (fixed, or by the device language).</summary>
    bool isChinese { get; }
}
