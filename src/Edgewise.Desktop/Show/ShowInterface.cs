using Edgewise.Engine.Scene;

namespace Edgewise.Desktop.Show;

/// <summary>The show's interface: a title, a button that reacts, and a fill bar. Built once the interface toolkit is in.</summary>
internal static class ShowInterface
{
    public static void Build(Scene scene, ShowDirector director)
    {
        _ = scene;
        _ = director;
    }
}
