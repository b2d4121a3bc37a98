namespace Edgewise.Engine.Ui;

/// <summary>A component told when the pointer went down on it (the top element under the pointer, or its nearest ancestor that wants this).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
