/*
 * Runs levels against a silent audio back end and checks which sounds start, how often and how
 * loud. Heard saves the wanted level, builds the scene with the back end and short synthesised
 * clips in its services, and turns on the recording of plays. Tests then read two records: Played
 * lists the paths that SoundManager was asked for, while Backend holds the voices with their
 * volume, loop flag and position.
 */
using Edgewise.Engine.Audio;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Storage;
using Edgewise.Engine.Ui;
using Edgewise.Game.Combat;
using Edgewise.Game.Control;
using Edgewise.Game.Services;
using Edgewise.Game.Tests.Enemies;

namespace Edgewise.Game.Tests.Fight;

/// <summary>What the player hears during a level: its theme's track, presses, and the fight's sounds.</summary>
public sealed class SoundFlowTests
{
    /// <summary>The game scene with a silent back end that remembers every start, and short stand-in clips.</summary>
    private sealed class Heard : IDisposable
    {
        /// <summary>
        /// Passing a store lets a test set the volumes before the scene exists. The level is
        /// written into that store as well, replacing any level already there.
        /// </summary>
        public Heard(int levelIndex = 0, ISaveStore? store = null, int seed = 7)
        {
            Store = store ?? new MemorySaveStore();
            Store.Save(Constants.LevelIndex, levelIndex);
            // LevelIndex counts from 0 and Level from 1, so levelIndex 2 is saved as level 3.
            Store.Save(Constants.Level, levelIndex + 1);
            Scene = new FightScene(Store, seed, host =>
            {
                host.Services.Set<IAudioBackend>(Backend);
                var library = new AudioClipLibrary();
                // Each known path gets a 440 Hz tone, 3 s for music and 0.1 s for effects, so no
                // sound files are needed.
                foreach (var (id, path) in SoundId.Paths) library.Register(path, () => ClipSynth.Tone(path, 440f, 440f, SoundId.IsMusic(id) ? 3f : 0.1f));
                host.Services.Set(library);
            });
            SoundManager.Instance!.RecordPlays = true;
        }

        public ISaveStore Store { get; }

        public SilentAudioBackend Backend { get; } = new();

        public FightScene Scene { get; }

        /// <summary>
        /// Asks for the current SoundManager on each read, so a reference is not held across a
        /// scene reload.
        /// </summary>
        public List<string> Played => SoundManager.Instance!.Played;

        /// <summary>
        /// Looping tells music from effects, and reading Playing instead of Started leaves out
        /// tracks that have stopped.
        /// </summary>
        public IEnumerable<string> Music => Backend.Playing.Values.Where(v => v.Loop).Select(v => v.Clip.Name);

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void A_level_starts_its_themes_track_which_carries_on_across_a_retry_and_changes_with_the_theme()
    {
        using var run = new Heard(levelIndex: 2); // level03: desert
        run.Scene.StepSeconds(1f);
        Assert.Equal(["Sound/02Desert"], run.Music);
        Assert.Equal(1f, run.Backend.Playing.Values.Single(v => v.Loop).Volume);

        // Counts every looping start so far; an unchanged count after the reload and the revival
        // proves the track carried on, where the name alone would also match a restart.
        var starts = run.Backend.Started.Count(v => v.Loop);
        run.Scene.Host.Scenes.LoadScene(Constants.GameScene); // try again
        run.Scene.StepSeconds(1f);
        Assert.Equal(starts, run.Backend.Started.Count(v => v.Loop));
        Assert.Equal(["Sound/02Desert"], run.Music);

        run.Scene.Game.Fuhuo();
        run.Scene.StepSeconds(1f);
        Assert.Equal(starts, run.Backend.Started.Count(v => v.Loop));

        run.Store.Save(Constants.LevelIndex, 4); // level05: waterfall
        run.Scene.Host.Scenes.LoadScene(Constants.GameScene);
        run.Scene.StepSeconds(1f);
        Assert.Equal(["Sound/03Waterfall"], run.Music);
    }

    [Fact]
    public void A_player_who_turned_sound_off_hears_no_track_and_no_press()
    {
        var store = new MemorySaveStore();
        store.Save(Constants.MusicVolume, 0f);
        store.Save(Constants.SoundVolume, 0f);
        using var run = new Heard(levelIndex: 1, store: store);
        run.Scene.StepSeconds(1f);
        run.Scene.PickAbility();
        // Sounds still start when switched off, but at volume 0. Without this check the next one
        // would pass on an empty list.
        Assert.NotEmpty(run.Backend.Started);
        Assert.All(run.Backend.Started, v => Assert.Equal(0f, v.Volume));
    }

    [Fact]
    public void Every_button_and_switch_press_plays_the_press_sound_once_and_a_dead_control_none()
    {
        using var run = new Heard(levelIndex: 1);
        run.Scene.StepSeconds(1f);
        // Drops what was recorded while the level started, so that only the press remains to
        // compare.
        run.Played.Clear();
        run.Scene.PickAbility(); // a real finger on a card of the ability panel
        Assert.Equal(["Sound/点卡片点按钮"], run.Played);

        var canvas = run.Scene.Game.uiCanvas.GameObject;
        var button = GameObject.Create(run.Scene.Host, "Any button", canvas.Transform).AddComponent<Button>();
        var toggle = GameObject.Create(run.Scene.Host, "Any switch", canvas.Transform).AddComponent<Toggle>();
        run.Scene.Step();
        run.Played.Clear();
        button.Click();
        toggle.OnPointerClick(null!);
        // The third press finds the button disabled, so three presses must leave two sounds.
        button.Interactable = false;
        button.Click();
        run.Scene.Step();
        Assert.Equal(["Sound/点卡片点按钮", "Sound/点卡片点按钮"], run.Played);
    }

    [Fact]
    public void A_scripted_fight_plays_hits_parries_coin_drops_coin_ticks_lids_and_the_win()
    {
        using var run = new Heard();
        run.Scene.Autoplay();
        // A parry, as the blade's contact delivers it, while the fight is on (the knife parries only then): the
        // scripted fight may or may not meet a blade of its own.
        Assert.True(run.Scene.Headless.StepUntil(() => run.Scene.Game.gameStart, 600), "the fight starts");
        var blade = GameObject.Create(run.Scene.Host, "Blade");
        blade.Tag = Tags.EnemyWeapon;
        var collider = blade.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        // Calling the trigger directly makes the parry certain, with no need for the two blades to
        // meet.
        run.Scene.Hip.weapon.GetComponent<PlayerKnife>()!.OnTriggerEnter(collider);
        blade.Destroy();
        // Stops at a win or a loss, or after 7200 frames, two minutes at 60 a second.
        for (var f = 0; f < 60 * 120 && !run.Scene.Game.gamePass && !run.Scene.Game.gameOver; f++) run.Scene.Step();
        Assert.True(run.Scene.Game.gamePass, "the scripted player wins the first level");
        run.Scene.StepSeconds(1.5f);

        // A set is enough here, since neither the order nor the number of plays matters.
        var heard = run.Played.ToHashSet();
        foreach (var path in new[] { "Sound/01InitialPond", "Sound/enemy-hit", "Sound/box-lid", "Sound/money-drop2", "Sound/coin-tick", "Sound/win-jingle", "Sound/parry-clang" })
        {
            Assert.Contains(path, heard);
        }
        Assert.Empty(run.Scene.Host.HookErrors);
    }

    [Fact]
    public void A_hit_on_the_hero_thuds_and_the_loss_stings()
    {
        using var run = new Heard();
        run.Scene.StepSeconds(0.6f);
        run.Scene.PressPad();
        var blade = GameObject.Create(run.Scene.Host, "Blade");
        blade.Tag = Tags.EnemyWeapon;
        var collider = blade.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        var hip = run.Scene.Hip;
        // Each pass delivers one hit and then waits 0.9 s. The count below expects one thud per
        // point of hp, so a hero with 3 points must take three hits.
        while (hip.currHp > 0)
        {
            hip.OnTriggerEnter(collider);
            run.Scene.StepSeconds(0.9f);
        }
        run.Scene.StepSeconds(0.5f);
        Assert.True(run.Scene.Game.gameOver);
        Assert.Equal((int)hip.hp, run.Played.Count(p => p == "Sound/hero-hit"));
        Assert.Single(run.Played, p => p == "Sound/lose-sting");
        // A position on the voice means the thud is placed in the scene.
        Assert.All(run.Backend.Started.Where(v => v.Clip.Name == "Sound/hero-hit"), v => Assert.NotNull(v.Position));
    }
}
