using Edgewise.Engine.Scene;
using Edgewise.Game.Content;

namespace Edgewise.Game.Control;

/// <summary>
/// Keeps the stage being fought on the screen: while the player can fight, the camera may follow the hero only as
/// far as the stage's walls stay in the picture, so a lunge to one end does not push the chest or the opponents at
/// the other end off a narrow window. Between stages, and once the fight is over, the camera follows the hero freely.
/// </summary>
public sealed class StageFraming : Component, IFrameUpdate
{
    public VirtualCamera? vCamera;

    public void Update()
    {
        if (vCamera is null || vCamera.IsDestroyed) return;
        vCamera.FrameX = Arena(GameManager.Instance);
    }

    /// <summary>The span between the current stage's walls while it is being fought, else none.</summary>
    public static (float Min, float Max)? Arena(GameManager? game)
    {
        if (game is null || !game.canPlay || game.gameOver || game.currLevelScript is not { } level) return null;
        if (level.stageIndex < 0 || level.stageIndex >= level.stageList.Length) return null;
        var stage = level.stageList[level.stageIndex];
        if (stage.IsDestroyed) return null;
        var centre = stage.Transform.Position.X;
        return (centre - LevelBuilder.WallX, centre + LevelBuilder.WallX);
    }
}
