namespace Edgewise.Engine.Ui;

/// <summary>A component told when the pointer went down and came up on it without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
