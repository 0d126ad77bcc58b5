/*
 * Answers each store query with a constant, so the skin is open at full progress without reading
 * stored state.
 */
namespace Bounce.Game.Store;

/// <summary>A skin that is always available.</summary>
public sealed class StoreSkinDefault : StoreProduct
{
    public StoreSkinDefault() : base(BehaviourType.Default) { }

    public override bool IsOpened() => true;
    public override bool Check() => true;
    public override float Progress() => 1f;
}
