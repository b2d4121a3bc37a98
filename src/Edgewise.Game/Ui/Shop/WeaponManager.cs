using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;
using Edgewise.Game.Control;

namespace Edgewise.Game.Ui.Shop;

/// <summary>
/// The weapon shop on its panel. It keeps no state between refreshes: ownership and the current weapon live
/// in the save store, and every refresh derives each weapon's display state and its slot's look from there.
/// </summary>
public sealed class WeaponManager : Component
{
    /// <summary>The distance from one slot to the next along the scrolling content.</summary>
    public const int SlotPitch = 355;

    public const int ContentHeight = 470;

    public Weapon[] weaponList = [];
    public BtnWeaponSelect[] btnWeaponSelectList = [];
    public RectTransform content = null!;

    /// <summary>The content size that fits <paramref name="weapons"/> slots and the margin after the last.</summary>
    public static Vector2 ContentSize(int weapons) => new(weapons * SlotPitch + 10, ContentHeight);

    protected override void OnCreate()
    {
        content.SizeDelta = ContentSize(weaponList.Length);
        InitWeaponPanel();
    }

    /// <summary>Refresh: the current weapon is owned and framed, owned ones marked, the rest locked.</summary>
    public void InitWeaponPanel()
    {
        var cur = SaveData.GetInt(Constants.CurrWeaponIndex, 0);
        if (cur < 0 || cur >= weaponList.Length)
        {
            // A save from a release with more weapons: hand the hero the first one rather than no weapon at all.
            cur = 0;
            SaveData.SetInt(Constants.CurrWeaponIndex, cur);
        }
        SaveData.SetInt(Constants.WeaponState(cur), 1);
        for (var i = 0; i < weaponList.Length; i++)
        {
            var w = weaponList[i];
            var b = btnWeaponSelectList[i];
            if (i == cur)
            {
                SaveData.SetInt(Constants.WeaponState(cur), 1);
                w.state = 1;
            }
            else
            {
                w.state = SaveData.GetInt(Constants.WeaponState(i), -1) == -1 ? -1 : 0;
            }
            b.skin.GetComponent<Image>()!.Sprite = w.skin;
            b.txtPrice.GetComponent<Text>()!.Content = w.coin.ToString(CultureInfo.InvariantCulture);
            b.coin = w.coin;
            b.index = i;
            switch (w.state)
            {
                case 1:
                    b.selectBg.SetActive(true);
                    break;
                case 0:
                    b.selectBg.SetActive(false);
                    b.unlock.SetActive(true);
                    break;
                default:
                    b.selectBg.SetActive(false);
                    break;
            }
            b.lockMark?.SetActive(w.state == -1);
        }
    }

    /// <summary>The index of the first weapon not owned after the latest refresh, or -1 when every one is owned.</summary>
    public int FirstLocked()
    {
        for (var i = 0; i < weaponList.Length; i++)
        {
            if (weaponList[i].state == -1) return i;
        }
        return -1;
    }
}
