using Edgewise.Engine.Scene;
namespace Edgewise.Game.Combat.Props;
public sealed class PlaneKeeper : Component
{
    public const float Limit = 2f;
}
