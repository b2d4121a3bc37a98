/*
 * Checks when the app asks its save store for a checkpoint. A GameApp is configured on a
 * HeadlessHost with a CountingStore as its save store, then scenes are loaded and frames stepped
 * while the store's counter is read.
 */
using Edgewise.Desktop.App;
using Edgewise.Desktop.Cli;
using Edgewise.Desktop.Platform;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Platform;
using Edgewise.Engine.Storage;
using Edgewise.ShowHost;

namespace Edgewise.Desktop.Tests.App;

[Collection("Serial")]
public sealed class SaveCheckpointTests
{
    [Fact]
    public void The_save_store_folds_its_log_back_at_every_scene_load_and_never_in_between()
    {
        var options = CommandLine.Parse(["--headless", "--data-dir", Path.GetTempPath()], TextWriter.Null, TextWriter.Null, out _)!;
        var app = new GameApp(options, ShowScenes.Extras);
        using var headless = new HeadlessHost();
        var store = new CountingStore();
        using var platform = new AppPlatform
        {
            Audio = new SilentAudioBackend(),
            Screenshots = new ScreenshotQueue(Path.GetTempPath(), hasWindow: false),
            Browser = new RecordingBrowser(),
            Network = AppPlatform.NetworkFor(offline: true),
            SaveStore = store,
        };
        // Must come before the first load: it gives the host the app's scenes and the counting
        // store.
        app.Configure(headless.Host, platform);

        headless.Host.Scenes.LoadScene(ShowScene.Name);
        headless.Step(30);
        // Thirty frames follow one load, so a checkpoint made per frame would push the count above
        // 1.
        Assert.Equal(1, store.Checkpoints);
        // Loading the scene that is already active counts as a load too, so the total goes from 1
        // to 2.
        headless.Host.Scenes.LoadScene(ShowScene.Name);
        headless.Step();
        Assert.Equal(2, store.Checkpoints);
    }

    /// <summary>
    /// Passes loads and saves on to a MemorySaveStore, so the game sees working storage, and adds
    /// only the count of Checkpoint calls.
    /// </summary>
    private sealed class CountingStore : ISaveStore
    {
        private readonly MemorySaveStore _inner = new();

        public int Checkpoints { get; private set; }

        public bool IsPersistent => false;

        public void Checkpoint() => Checkpoints++;

        public int Load(string key, int defaultValue) => _inner.Load(key, defaultValue);

        public float Load(string key, float defaultValue) => _inner.Load(key, defaultValue);

        public bool Load(string key, bool defaultValue) => _inner.Load(key, defaultValue);

        public string Load(string key, string defaultValue) => _inner.Load(key, defaultValue);

        public void Save(string key, int value) => _inner.Save(key, value);

        public void Save(string key, float value) => _inner.Save(key, value);

        public void Save(string key, bool value) => _inner.Save(key, value);

        public void Save(string key, string value) => _inner.Save(key, value);
    }
}
