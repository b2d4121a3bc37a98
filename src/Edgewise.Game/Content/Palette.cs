/*
 * Holds colours that several builders share, parsed from hex once when the class is first used.
 * PlayerPrefab makes the hero's and the hit-point bar's materials from them, and PropFactory pairs
 * surface colours with cut-face colours, so one edit here can recolour several objects.
 */
using Edgewise.Engine.Rendering;

namespace Edgewise.Game.Content;

/// <summary>The game's colours: a light hero with a blue accent, gold coins, wood, melons and stone.</summary>
public static class Palette
{
    public static readonly Color HeroBody = Color.FromHex("#f4f6fb");
    public static readonly Color HeroAccent = Color.FromHex("#3d8bff");
    public static readonly Color HeroSkin = Color.FromHex("#ffe2c6");
    public static readonly Color Eye = Color.FromHex("#1d2230");
    public static readonly Color ArmourDark = Color.FromHex("#8b939c");
    public static readonly Color Crest = Color.FromHex("#e0443a");
    /// <summary>Vertex colour of a blade's dark rim; the blade's own colour multiplies it.</summary>
    public static readonly Color BladeRim = Color.FromHex("#2a2e38");
    public static readonly Color Gold = Color.FromHex("#ffc93c");
    public static readonly Color GoldDark = Color.FromHex("#e09a1a");
    public static readonly Color Wood = Color.FromHex("#c98a4b");
    public static readonly Color WoodDark = Color.FromHex("#8a5a2e");
    /// <summary>
    /// The crate, barrel and log share this cut face, so a change shows in all three.
    /// </summary>
    public static readonly Color WoodCut = Color.FromHex("#f3dcb0");
    public static readonly Color MelonRind = Color.FromHex("#3aa34a");
    public static readonly Color MelonFlesh = Color.FromHex("#ff4f5e");
    public static readonly Color Stone = Color.FromHex("#9aa5b1");
    /// <summary>
    /// Cut face of the rock as well as the stone, though the rock's surface colour is set in
    /// PropFactory.
    /// </summary>
    public static readonly Color StoneCut = Color.FromHex("#d7dde3");
    public static readonly Color HpBack = Color.FromHex("#2b2f3a");
    public static readonly Color HpTrail = Color.FromHex("#ffd166");
    public static readonly Color HpFill = Color.FromHex("#4cd964");
}
