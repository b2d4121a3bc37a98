namespace Edgewise.Engine.Ui;

/// <summary>A control that runs <see cref="OnClick"/> when pressed and released on it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Clicks the button from code, as a release on it would (nothing happens while it is not interactable).</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        Host.Services.TryGet<IPressFeedback>()?.Pressed(this);
        OnClick.Invoke();
    }
}
