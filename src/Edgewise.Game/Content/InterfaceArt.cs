using Edgewise.Engine.Ui;

namespace Edgewise.Game.Content;

/// <summary>
/// Paints the ability cards, their icons, the interface's icons, the shop's weapon pictures and the settings icons
/// on workers while the launch screen shows. Painting them takes several hundred milliseconds, which would otherwise be one long frame when the first game scene is
/// built. The sprite library hands each one out once; a sprite not yet done is waited for, never painted twice.
/// </summary>
public static class InterfaceArt
{
    private static int _started;

    private static readonly (IconKind Kind, int Size)[] Icons =
    [
        (IconKind.FingerTip, 192), (IconKind.Heart, 192), (IconKind.Sword, 192), (IconKind.CoinStack, 192),
        (IconKind.Sword, 128), (IconKind.Gear, 128), (IconKind.Lock, 128), (IconKind.Shop, 128),
        (IconKind.Play, 128), (IconKind.Check, 128), (IconKind.Coin, 128),
    ];

    public static void PaintAhead(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var offers = content.Abilities;
        // The shop's weapon pictures, drawn from each weapon's mesh (about 100 ms in all).
        Task.Run(() => content.WeaponPictures);
        var faces = offers.Select(o => o.Face).Distinct().ToArray();
        var icons = offers.Select(o => o.Icon).Distinct().ToArray();
        foreach (var face in faces) Task.Run(() => AbilityArt.CardFace(face));
        foreach (var icon in icons) Task.Run(() => AbilityArt.Icon(icon));
        // The interface's own icons, as its builders ask for them (the largest took 20 to 40 ms each to paint).
        foreach (var (kind, size) in Icons) Task.Run(() => SpriteLibrary.Icon(kind, size));
        Task.Run(() =>
        {
            _ = SettingsArt.Speaker;
            _ = SettingsArt.Vibration;
            _ = SettingsArt.Cross;
        });
    }
}
