namespace Edgewise.Engine.Ui;

/// <summary>A component told when a press began that may turn into its drag (a scroll area stops gliding).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
