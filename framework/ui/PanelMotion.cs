using System.Text.Json.Serialization;
using Bounce.Engine.Tweening;

namespace Tarnix.UI;

/// <summary>A panel's open and close movements, kept in the theme so every screen of a kind moves alike.</summary>
public sealed class PanelMotion
{
    public Movement open = new();
    public Movement close = new();

    /// <summary>One movement: what changes (<see cref="TweeningCanvas.AnimationType"/>), from, to, how long, how it eases.</summary>
    public sealed class Movement
    {
        [JsonConverter(typeof(JsonStringEnumConverter<TweeningCanvas.AnimationType>))]
        public TweeningCanvas.AnimationType type = TweeningCanvas.AnimationType.NONE;
        public float from, to = 1f, seconds = 0.3f;
        [JsonConverter(typeof(JsonStringEnumConverter<Ease>))]
        public Ease ease = Ease.Linear;
    }

    public void ApplyTo(TweeningCanvas canvas)
    {
        (canvas.openAnimationType, canvas.openStartValue, canvas.openEndValue, canvas.openDuration, canvas.openEase) =
            (open.type, open.from, open.to, open.seconds, open.ease);
        (canvas.closeAnimationType, canvas.closeStartValue, canvas.closeEndValue, canvas.closeDuration, canvas.closeEase) =
            (close.type, close.from, close.to, close.seconds, close.ease);
    }
}
