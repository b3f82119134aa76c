namespace Velmora.Engine;

/// <summary>Receives the press of a pointer that went down on it (or a child without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives the release of a press it received.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives a press and release on the same element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Receives pointer movement while a press that began on it is held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
