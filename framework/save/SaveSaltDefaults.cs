namespace Tarnix.GameSave;

/// <summary>
/// The product's built-in save salt (hex). The save format depends on it: it must never change
/// between versions. The settings asset may name it; never log it.
/// </summary>
public static class SaveSaltDefaults
{
    public const string Value = "2dd177a733dec43fe2f2ac50e640003a8479cd9f282a8d0739e2bb71de75a508";
}
