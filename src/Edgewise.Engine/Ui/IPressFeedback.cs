namespace Edgewise.Engine.Ui;

/// <summary>
/// What every button and switch does when it is pressed, besides its own action (the game plays its press
/// sound). Registered once as a host service, so no control needs wiring of its own.
/// </summary>
public interface IPressFeedback
{
    void Pressed(Selectable control);
}
