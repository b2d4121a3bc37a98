using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Outside;

/// <summary>
/// The scene object an attribution client expects to find, one per start. The local client keeps no state on it;
/// it shows in the scene which starts there were.
/// </summary>
public sealed class AttributionAnchor : Component
{
}
