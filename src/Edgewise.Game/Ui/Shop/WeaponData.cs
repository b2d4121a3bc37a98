using Edgewise.Engine.Rendering;

namespace Edgewise.Game.Ui.Shop;

/// <summary>One weapon of the shop as the content file describes it: its name, the shape of its mesh, its price and colours.</summary>
public sealed record WeaponData(string Name, string Shape, float Price, Color Blade, Color Grip, Color Trim);
