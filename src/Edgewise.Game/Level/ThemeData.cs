using Edgewise.Engine.Rendering;

namespace Edgewise.Game.Level;

/// <summary>The colours of a level's world: ground, sky gradient (top to horizon), ambient tint and props.</summary>
public sealed record ThemeData(string Name, Color Ground, Color SkyTop, Color SkyHorizon, Color Ambient, IReadOnlyList<string> Props);
