namespace Tarnix.Localization;

/// <summary>The language a run may be fixed to; NONE follows the system language. Stored as numbers in settings.</summary>
public enum Language
{
    NONE = 0,
    ENGLISH = 1,
    CHINESE = 2,
}
