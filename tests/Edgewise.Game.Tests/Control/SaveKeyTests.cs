/*
 * Pins the exact texts of the save keys and scene names, then checks SaveData over real and test
 * stores. SaveData is static and works on the store of the most recently made GameTestHost, so the
 * order in which hosts are created decides what it reads. The restart test writes in one host,
 * disposes its store and opens the same folder in a second one.
 */
using Edgewise.Engine.Storage;
using Edgewise.Game.Control;
using Edgewise.Game.Tests.Services;

namespace Edgewise.Game.Tests.Control;

public sealed class SaveKeyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets a folder of its own
    /// and starts without saved values.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "edgewise-keys-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Saved values are found by these texts, so changing one would orphan what players have
    /// stored. Some differ from the constant's name, such as "WatchFuhuoSceneSuccess", and
    /// WeaponState puts the index in the middle: 10 gives "Weapon10State".
    /// </summary>
    public static TheoryData<string, string> KeyTexts => new()
    {
        { Constants.Level, "Level" },
        { Constants.LevelIndex, "LevelIndex" },
        { Constants.CoinNum, "CoinNum" },
        { Constants.MusicVolume, "MusicVolume" },
        { Constants.SoundVolume, "SoundVolume" },
        { Constants.Vibate, "Vibate" },
        { Constants.Sound, "Sound" },
        { Constants.Scene, "Scene" },
        { Constants.NewWeaponSceneSuccess, "WatchNewWeaponSceneSuccess" },
        { Constants.FuhuoSceneSuccess, "WatchFuhuoSceneSuccess" },
        { Constants.CurrWeaponIndex, "CurrWeaponIndex" },
        { Constants.WeaponProcess, "WeaponProcess" },
        { Constants.Weapon, "Weapon" },
        { Constants.NewWeaponScene, "NewWeaponScene" },
        { Constants.FuhuoScene, "FuhuoScene" },
        { Constants.StartScene, "01StartScene" },
        { Constants.GameScene, "02GameScene" },
        { Constants.WeaponState(0), "Weapon0State" },
        { Constants.WeaponState(10), "Weapon10State" },
    };

    [Theory]
    [MemberData(nameof(KeyTexts))]
    public void Key_and_scene_texts_are_exact(string constant, string text) => Assert.Equal(text, constant);

    [Fact]
    public void A_fresh_install_reads_every_default_and_a_saved_value_survives_a_restart()
    {
        using (var run = new GameTestHost(store: SaveStoreFactory.Open(_folder)))
        {
            Assert.Equal(1, SaveData.GetInt(Constants.Level, 1));
            Assert.Equal(0, SaveData.GetInt(Constants.LevelIndex, 0));
            Assert.Equal(0f, SaveData.GetFloat(Constants.CoinNum, 0f));
            Assert.Equal(1f, SaveData.GetFloat(Constants.MusicVolume, 1f));
            Assert.Equal(1f, SaveData.GetFloat(Constants.SoundVolume, 1f));
            Assert.True(SaveData.GetBool(Constants.Vibate, true));
            Assert.True(SaveData.GetBool(Constants.Sound, true));
            Assert.Equal("", SaveData.GetString(Constants.Scene, ""));
            Assert.False(SaveData.GetBool(Constants.NewWeaponSceneSuccess, false));
            Assert.False(SaveData.GetBool(Constants.FuhuoSceneSuccess, false));
            Assert.Equal(0, SaveData.GetInt(Constants.CurrWeaponIndex, 0));
            Assert.Equal(0f, SaveData.GetFloat(Constants.WeaponProcess, 0f));
            // The default -1 differs from a stored 0, so getting it back proves the key is unset.
            Assert.Equal(-1, SaveData.GetInt(Constants.WeaponState(0), -1));
            Assert.Equal(-1, SaveData.GetInt(Constants.WeaponState(10), -1));
            Assert.Empty(run.Log_.Lines);

            // One value of each type is written, each different from the default used to read it
            // back, so a lost write cannot pass.
            SaveData.SetInt(Constants.WeaponState(10), 1);
            SaveData.SetFloat(Constants.CoinNum, 250f);
            SaveData.SetString(Constants.Scene, Constants.FuhuoScene);
            SaveData.SetBool(Constants.Vibate, false);
            ((IDisposable)run.Store).Dispose();
        }

        using var restart = new GameTestHost(store: SaveStoreFactory.Open(_folder));
        // Reads by literal text instead of the constants, to prove which key the value was stored
        // under. Weapon 1 must still be unset, so it is not confused with weapon 10.
        Assert.Equal(1, SaveData.GetInt("Weapon10State", -1));
        Assert.Equal(-1, SaveData.GetInt("Weapon1State", -1));
        Assert.Equal(250f, SaveData.GetFloat("CoinNum", 0f));
        Assert.Equal("FuhuoScene", SaveData.GetString("Scene", ""));
        Assert.False(SaveData.GetBool("Vibate", true));
        ((IDisposable)restart.Store).Dispose();
    }

    [Fact]
    public void The_facade_uses_the_store_of_the_running_host()
    {
        using var first = new GameTestHost();
        SaveData.SetInt(Constants.Level, 4);
        // The first host is still alive here. SaveData must move to the second one's empty store,
        // while the 4 stays in the first.
        using var second = new GameTestHost();

        Assert.Equal(1, SaveData.GetInt(Constants.Level, 1));
        Assert.Equal(4, first.Store.Load(Constants.Level, 1));
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing path, and tests that never open the folder leave
        // none behind.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
