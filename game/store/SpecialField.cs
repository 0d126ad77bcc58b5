namespace Bounce.Game.Store;

public partial class StoreProduct
{
    /// <summary>A named text value of a product (view counts, the shared flag).</summary>
    public sealed class SpecialField
    {
        public string name = "";
        public string value = "";

        public SpecialField() { }

        public SpecialField(string name, string value)
        {
            this.name = name;
            this.value = value;
        }
    }
}
