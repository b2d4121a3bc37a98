namespace Edgewise.Engine.Ui;

/// <summary>A component told when a press on it (or below it) moved further than the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
