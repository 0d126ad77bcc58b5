using Bounce.Engine;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Store;

/// <summary>A skin unlocked by sharing the game.</summary>
public sealed class StoreSkinShareProduct : StoreProduct
{
    /// <summary>"0" not shared, "1" shared.</summary>
    public const string SPECIAL_FIELD_SHARE = "skinShare";

    /// <summary>Designer data; not read by the game.</summary>
    public string shareKey = "";

    public StoreSkinShareProduct() : base(BehaviourType.Share)
    {
        SetSpecialFieldValue(SPECIAL_FIELD_SHARE, "0");
    }

    public override bool IsOpened() => GetSpecialFieldValue(SPECIAL_FIELD_SHARE, "0") == "1";
    public override bool Check() => true;
    public override float Progress() => IsOpened() ? 1f : 0f;

    internal override void RestoreBought() => SetSpecialFieldValue(SPECIAL_FIELD_SHARE, "1");

    /// <summary>Shares the game's standard message; the skin unlocks whether or not the share is completed.</summary>
    public void Share()
    {
        var share = Runtime.CurrentOrNull?.GetService<IShareFacade>();
        if (share != null) share.ShareGame();
        else Log.Info("No share service; the game is not shared.");
        SetSpecialFieldValue(SPECIAL_FIELD_SHARE, "1");
    }
}
