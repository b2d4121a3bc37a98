using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Cameras;

/// <summary>The host's view of its cameras, kept out of the core so the scene and loop know no camera.</summary>
public static class CameraHostExtensions
{
    extension(GameHost host)
    {
        /// <summary>The camera the world is drawn through: the first enabled camera tagged "MainCamera" (a look-up, no search).</summary>
        public Camera? MainCamera => Camera.FindMain(host);
    }
}
