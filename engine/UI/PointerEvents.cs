using System.Numerics;

namespace Bounce.Engine.UI;

/// <summary>The pointer as the UI sees it; positions are screen pixels from the bottom left.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public int button;
    public bool dragging;
    public bool eligibleForClick;
    /// <summary>The topmost graphic under the pointer at the last press, release or scroll.</summary>
    public Graphic? hitGraphic;
    /// <summary>The object that received the press.</summary>
    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    /// <summary>The canvas the hit graphic belongs to (for converting to canvas units).</summary>
    public Canvas? canvas;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
