using Bounce.Game.Store;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Skins;

/// <summary>
/// A skin's name as the player reads it: the word tables' "skin.ID" in the chosen language. A skin
/// the tables lack (a warning names its key) shows its asset's product name.
/// </summary>
public static class SkinNames
{
    public static string Key(int id) => "skin." + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Of(StoreProduct product)
    {
        var key = Key(product.id);
        var words = WordTable.Get(key);
        return words == key ? product.productName : words;
    }
}
