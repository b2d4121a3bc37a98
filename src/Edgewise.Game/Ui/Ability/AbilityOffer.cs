using Edgewise.Engine.Rendering;

namespace Edgewise.Game.Ui.Ability;

/// <summary>One entry of content/abilities.json: the kind, the amount, the icon's name and the card's colour.</summary>
public sealed record AbilityOffer(string Kind, float Value, string Icon, Color Face);
