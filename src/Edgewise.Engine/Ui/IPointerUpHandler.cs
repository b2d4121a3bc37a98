namespace Edgewise.Engine.Ui;

/// <summary>A component told when the pointer that went down on it was released, wherever.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
