using Edgewise.Engine.Loop;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Game.Control;

namespace Edgewise.Game.Content;

/// <summary>
/// Compiles the game's, the engine's and the solver's code on a worker while the launch screen's bar fills
/// (or, started straight in the fight, while it builds): the first death beside a box burst took 11-13 ms
/// of compiling in its frame.
/// </summary>
public static class FightCodeWarmUp
{
    public static Task Start() => CodeWarmUp.Start(typeof(GameManager).Assembly, typeof(GameHost).Assembly, PhysicsWorld.SolverAssembly);
}
