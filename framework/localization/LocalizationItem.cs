namespace Tarnix.Localization;

/// <summary>One entry of a text table.</summary>
public sealed class LocalizationItem
{
    public string key = "";
    public string value = "";
}
