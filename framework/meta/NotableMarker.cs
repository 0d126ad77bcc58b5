using Bounce.Engine;

namespace Tarnix.UI;

/// <summary>Shows its marker exactly while <see cref="notable"/> holds; refreshed when enabled.</summary>
public class NotableMarker : Component
{
    public GameObject? marker;

    public virtual bool notable => false;

    protected override void OnEnable() => UpdateMarker();

    public virtual void UpdateMarker() => marker?.SetActive(notable);
}
