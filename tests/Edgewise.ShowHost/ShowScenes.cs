using Edgewise.Desktop.App;

namespace Edgewise.ShowHost;

/// <summary>The stages this executable adds to the game: the sampler by name, the measuring scene behind --bench-scene.</summary>
internal static class ShowScenes
{
    public static AppExtras Extras { get; } = new()
    {
        Scenes = [(ShowScene.Name, ShowScene.Build)],
        BenchScene = (BenchScene.Name, (scene, objects) => BenchScene.Build(scene, objects ?? BenchScene.DefaultObjects)),
    };
}
