using Edgewise.Engine.Timing.Tweening;
using Edgewise.Engine.Ui;
using Edgewise.Game.Content;
using Edgewise.Game.Ui.Shop;

namespace Edgewise.Game.Ui;

// The weapon shop's side of the interface: opening and closing the shop.
public sealed partial class UICanvas
{
    /// <summary>The weapon shop panel; carries the <see cref="WeaponManager"/>.</summary>
    public RectTransform weaponPanel = null!;

    /// <summary>How far the camera zooms in while the shop is open, in degrees of field of view.</summary>
    public const float ShopZoom = 10f;

    private WeaponManager WeaponShop => weaponPanel.GameObject.GetComponent<WeaponManager>()!;

    public void OpenWeaponPanel()
    {
        drawPanel.SetActive(false);
        tipsRoot.SetActive(false);
        abilityPanel.SetActive(false);
        btnWeapon.Transform.TweenLocalX(this, ShopUiBuilder.ButtonOutX, 0.3f);
        weaponPanel.GameObject.SetActive(true);
        ZoomTo(Game.vCameraFieldofView, Game.vCameraFieldofView - ShopZoom);
    }

    public void CloseWeaponPanel()
    {
        drawPanel.SetActive(true);
        tipsRoot.SetActive(true);
        btnWeapon.Transform.TweenLocalX(this, ShopUiBuilder.ButtonRestX, 0.3f);
        weaponPanel.GameObject.SetActive(false);
        ZoomTo(Game.vCameraFieldofView - ShopZoom, Game.vCameraFieldofView);
    }

    private void ZoomTo(float from, float to)
    {
        var lens = Game.vCamera.Lens;
        this.TweenFloat(from, to, 0.4f, v => lens.FieldOfView = v);
    }
}
