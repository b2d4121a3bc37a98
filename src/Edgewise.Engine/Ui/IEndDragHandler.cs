namespace Edgewise.Engine.Ui;

/// <summary>A component told when its drag ended with the release of the pointer.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
