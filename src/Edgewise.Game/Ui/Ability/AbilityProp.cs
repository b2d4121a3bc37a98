using Edgewise.Engine.Ui;

namespace Edgewise.Game.Ui.Ability;

/// <summary>One offer of the ability choice: its icon, its card face, its kind and its amount.</summary>
public sealed class AbilityProp
{
    /// <summary>The bonus icon, shown on the card, on the HUD and on the fail panel once chosen.</summary>
    public Sprite? skin;

    /// <summary>The face of the offer card.</summary>
    public Sprite? btnSkin;

    /// <summary>The ability kind (see <see cref="AbilityKinds"/>).</summary>
    public string name = "";

    public float value;
}
