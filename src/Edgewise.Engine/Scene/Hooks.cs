namespace Edgewise.Engine.Scene;

/// <summary>A component with work to do every frame.</summary>
public interface IFrameUpdate
{
    void Update();
}

/// <summary>A component with work to do every frame after every <see cref="IFrameUpdate"/> (cameras that follow).</summary>
public interface ILateFrameUpdate
{
    void LateUpdate();
}

/// <summary>A component with work to do in every fixed physics step, before the world steps.</summary>
public interface IPhysicsStep
{
    void FixedUpdate();
}

/// <summary>A component told when the pointer went down on its object's collider.</summary>
public interface IClickHandler
{
    void OnClick();
}
