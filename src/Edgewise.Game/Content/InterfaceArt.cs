using Edgewise.Game.Ui.Ability;

namespace Edgewise.Game.Content;

/// <summary>
/// Paints the ability cards, their icons and the settings icons on a worker while the launch screen shows. Painting
/// them takes a few hundred milliseconds, which would otherwise be one long frame when the first game scene is
/// built. The sprite library hands each one out once; a sprite not yet done is waited for, never painted twice.
/// </summary>
public static class InterfaceArt
{
    private static int _started;

    public static void PaintAhead(IReadOnlyList<AbilityOffer> offers)
    {
        ArgumentNullException.ThrowIfNull(offers);
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var faces = offers.Select(o => o.Face).Distinct().ToArray();
        var icons = offers.Select(o => o.Icon).Distinct().ToArray();
        foreach (var face in faces) Task.Run(() => AbilityArt.CardFace(face));
        foreach (var icon in icons) Task.Run(() => AbilityArt.Icon(icon));
        Task.Run(() =>
        {
            _ = SettingsArt.Speaker;
            _ = SettingsArt.Vibration;
            _ = SettingsArt.Cross;
        });
    }
}
