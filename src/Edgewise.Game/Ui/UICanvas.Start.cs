using Edgewise.Game.Services;

namespace Edgewise.Game.Ui;

/// <summary>The step from the ability choice to the fight.</summary>
public sealed partial class UICanvas
{
    /// <summary>Closes the ability panel and opens the draw pad, once the player has picked a bonus.</summary>
    public void ClickStart()
    {
        UtilTool.Taptic(3);
        abilityPanel.SetActive(false);
        drawPanel.SetActive(true);
        tipsRoot.SetActive(true);
        btnSetting?.SetActive(false);
        btnWeapon.GameObject.SetActive(true);
    }
}
