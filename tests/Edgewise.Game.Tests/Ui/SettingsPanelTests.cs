/*
 * Drives the settings panel in a running level 1 and checks its switches, privacy link and slide
 * against the store, the pulses, the sound sources and the pad beneath it. Each test builds its
 * own Rig, which holds the scene with silent or recording services, and disposes it at the end. A
 * switch takes effect as soon as IsOn is set, while the slide needs time to be stepped. Many
 * checks load a key with a default opposite to the expected value, so a key that was not saved
 * makes them fail.
 */
using System.Numerics;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Platform;
using Edgewise.Engine.Services;
using Edgewise.Engine.Storage;
using Edgewise.Engine.Ui;
using Edgewise.Game.Combat;
using Edgewise.Game.Control;
using Edgewise.Game.Outside;
using Edgewise.Game.Services;
using Edgewise.Game.Tests.Fight;
using Edgewise.Game.Ui.Settings;

namespace Edgewise.Game.Tests.Ui;

/// <summary>The settings panel: its switches and the store, the pulses, the volumes, the privacy link and the slide.</summary>
public sealed class SettingsPanelTests
{
    /// <summary>Level 1 with a sound manager on a silent back end and a browser that only records.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The services and clips are registered before SoundManager.Ensure, so the manager comes
        /// up with them in place. Backend, Library and Browser are made by their property
        /// initialisers and so exist before this body runs.
        /// </summary>
        public Rig(ISaveStore? store = null, string privacy = "https://example.org/privacy")
        {
            Scene = new FightScene(store);
            Scene.Host.Services.Set<IAudioBackend>(Backend);
            Scene.Host.Services.Set(Library);
            Scene.Host.Services.Set<IBrowser>(Browser);
            Scene.Host.Services.Set(new AppSettings
            {
                AdsGameId = "3748291",
                AttributionAppToken = "k2v9x7q4m1zt",
                AnalyticsAppId = "418203957712630",
                AnalyticsAppName = "Edgewise",
                PrivacyPolicyUrl = privacy,
            });
            foreach (var (id, path) in SoundId.Paths)
            {
                // Tones are made in code under the game's own paths, so no sound files are needed.
                Library.Register(path, () => ClipSynth.Tone(path, 440f, 440f, SoundId.IsMusic(id) ? 2f : 1f));
            }
            Sound = SoundManager.Ensure(Scene.Host);
            // This is short of the 0.5 s from which the level allows play, so a test that presses
            // the pad has to step further first.
            Scene.StepSeconds(0.2f);
        }

        public FightScene Scene { get; }

        public SilentAudioBackend Backend { get; } = new();

        public AudioClipLibrary Library { get; } = new();

        public RecordingBrowser Browser { get; } = new();

        public SoundManager Sound { get; }

        /// <summary>
        /// Read afresh on each use, so it follows a scene reload; a test that needs the earlier
        /// instance must keep it in a variable.
        /// </summary>
        public SettingScript Settings => SettingScript.Instance!;

        public ISaveStore Store => Scene.Store;

        /// <summary>
        /// Copies the pulses so far on each read, so a list taken earlier does not grow.
        /// </summary>
        public List<HapticKind> Pulses => Scene.Haptics.Pulses.ToList();

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Null stands for a key that was never saved, and such a switch must show as on.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, true, false)]
    public void The_switches_come_up_as_stored_without_a_pulse_or_a_save(bool? vib, bool? sound, bool vibShown, bool soundShown)
    {
        var store = new MemorySaveStore();
        if (vib is { } v) store.Save(Constants.Vibate, v);
        if (sound is { } s) store.Save(Constants.Sound, s);
        using var rig = new Rig(store);
        Assert.Equal(vibShown, rig.Settings.tglVib.IsOn);
        Assert.Equal(soundShown, rig.Settings.tglSound.IsOn);
        Assert.Equal((vibShown, soundShown), (rig.Settings.isVib, rig.Settings.isSound));
        Assert.Empty(rig.Pulses);
        // Nothing written at creation: a key never saved still reads as whatever default the reader brings.
        if (vib is null) Assert.False(rig.Store.Load(Constants.Vibate, false));
        if (sound is null) Assert.False(rig.Store.Load(Constants.Sound, false));
        // Getting back the -5 passed in as the default proves that no volume was stored.
        Assert.Equal(-5f, rig.Store.Load(Constants.SoundVolume, -5f));
        Assert.Equal(-5f, rig.Store.Load(Constants.MusicVolume, -5f));
    }

    [Fact]
    public void Vibration_on_pulses_once_and_off_never_and_off_stops_every_pulse_of_the_game()
    {
        using var rig = new Rig();
        var vib = rig.Settings.tglVib;
        vib.IsOn = false;
        Assert.False(rig.Store.Load(Constants.Vibate, true));
        Assert.Empty(rig.Pulses);

        // The fight's pulses (and with them the desktop's camera shake) stop too: a knife contact asks for one.
        // So does the camera's knock when the hero is hit.
        UtilTool.Taptic(3);
        rig.Settings.OpenSetting();
        Assert.Empty(rig.Pulses);
        var feel = Edgewise.Game.Combat.Feel.FightFeel.Instance!;
        feel.Knock(1f);
        Assert.Equal(0f, feel.Kick);

        vib.IsOn = true;
        Assert.True(rig.Store.Load(Constants.Vibate, false));
        // Exactly one pulse, from switching on, which also shows that requests made while it was
        // off were not kept and sent later.
        Assert.Equal([HapticKind.Medium], rig.Pulses);
        // The same call that left Kick at 0 now gives the full 1. No frame is stepped before the
        // read, so nothing has had time to change it.
        feel.Knock(1f);
        Assert.Equal(1f, feel.Kick);
    }

    [Fact]
    public void Sound_off_pulses_first_then_silences_music_and_every_source_and_on_sets_both_volumes_to_exactly_1()
    {
        using var rig = new Rig();
        // Music and a sound are started and a frame is stepped, so that the volume checks have
        // something to look at; the check over Playing would also pass on an empty set.
        rig.Sound.PlayMusic(SoundId.InitialPond, loop: true);
        rig.Sound.PlaySound(SoundId.Cut);
        rig.Scene.Step();
        string? soundAtPulse = null;
        // Runs during the pulse and notes what the store says at that moment, so "on" means the
        // pulse came before the off was saved.
        rig.Scene.Haptics.Pulsed += _ => soundAtPulse = rig.Store.Load(Constants.Sound, true) ? "on" : "off";

        rig.Settings.tglSound.IsOn = false;
        Assert.Equal("on", soundAtPulse);
        Assert.Equal([HapticKind.Medium], rig.Pulses);
        Assert.False(rig.Store.Load(Constants.Sound, true));
        Assert.Equal(0f, rig.Store.Load(Constants.SoundVolume, 1f));
        Assert.Equal(0f, rig.Store.Load(Constants.MusicVolume, 1f));
        Assert.Equal(0f, rig.Sound.musicAudioSource.Volume);
        // Sources waiting for reuse must be silenced along with those in use.
        var sources = rig.Sound.usedSoundAudioSourceList.Concat(rig.Sound.unusedSoundAudioSourceList).ToList();
        Assert.NotEmpty(sources);
        Assert.All(sources, s => Assert.Equal(0f, s.Volume));
        Assert.All(rig.Backend.Playing.Values, p => Assert.Equal(0f, p.Volume));

        // Moved to 0.3 and 0.6 first, so the 1 read afterwards has to come from switching on.
        // Neither earlier volume is brought back.
        rig.Sound.ChangeSoundVolume(0.3f);
        rig.Sound.ChangeMusicVolume(0.6f);
        rig.Settings.tglSound.IsOn = true;
        Assert.True(rig.Store.Load(Constants.Sound, false));
        Assert.Equal(1f, rig.Store.Load(Constants.SoundVolume, 0f));
        Assert.Equal(1f, rig.Store.Load(Constants.MusicVolume, 0f));
        Assert.Equal(1f, rig.Sound.musicAudioSource.Volume);
        Assert.Equal(1f, rig.Sound.soundVolume);
    }

    [Fact]
    public void The_privacy_link_pulses_and_opens_its_https_address_through_the_browser()
    {
        using var rig = new Rig();
        rig.Settings.GotoURL();
        Assert.Equal([new Uri("https://example.org/privacy")], rig.Browser.Opened);
        Assert.Equal([HapticKind.Medium], rig.Pulses);
    }

    /// <summary>
    /// The file and javascript addresses are well-formed absolute URIs, so parsing alone would let
    /// them through; the scheme has to be looked at.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void A_privacy_address_that_is_not_http_opens_nothing(string address)
    {
        using var rig = new Rig(privacy: address);
        rig.Settings.GotoURL();
        Assert.Empty(rig.Browser.Opened);
        Assert.Empty(rig.Scene.Host.HookErrors);
    }

    [Fact]
    public void The_panel_slides_in_with_the_button_off_and_out_with_it_on_at_once()
    {
        using var rig = new Rig();
        var ui = rig.Scene.Game.uiCanvas;
        var panel = rig.Settings.settingPanel;
        var bg = panel.Transform.Find("Bg")!;
        Assert.False(panel.ActiveSelf);
        Assert.Equal(SettingScript.ClosedX, bg.LocalPosition.X);

        rig.Scene.Click(RectTransform.Of(ui.btnSetting!));
        Assert.True(panel.ActiveSelf);
        Assert.False(rig.Settings.btnSetting.Interactable);
        rig.Scene.StepSeconds(0.35f);
        Assert.Equal(0f, bg.LocalPosition.X, 3);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha, 3);
        // The open panel lies over the pad: a press there is the panel's, not the pad's.
        rig.Scene.StepSeconds(0.4f);
        // Checked first because it shows that the level already allows play: the press that
        // follows is stopped by the panel and not by coming too early.
        Assert.True(rig.Scene.Game.canPlay);
        rig.Scene.PressPad();
        rig.Scene.Release();
        Assert.False(rig.Scene.Game.gameStart);

        // The switches answer a finger.
        rig.Scene.Click(rig.Settings.tglVib.Rect);
        Assert.False(rig.Settings.tglVib.IsOn);
        Assert.False(rig.Store.Load(Constants.Vibate, true));

        rig.Scene.Click(RectTransform.Of(rig.Settings.btnClose.GameObject));
        // The button is free as soon as closing starts, while the panel stays active until it has
        // slid out. In that gap the panel can be opened again.
        Assert.True(rig.Settings.btnSetting.Interactable);
        Assert.True(panel.ActiveSelf);
        rig.Scene.StepSeconds(0.35f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(SettingScript.ClosedX, bg.LocalPosition.X, 3);
        Assert.False(rig.Scene.Game.gameStart, "no press on the panel reached the pad");
    }

    [Fact]
    public void Opening_again_while_the_panel_slides_out_keeps_it_open()
    {
        using var rig = new Rig();
        rig.Settings.OpenSetting();
        rig.Scene.StepSeconds(0.35f);
        rig.Settings.CloseSetting();
        rig.Scene.StepSeconds(0.1f);
        // Opened again 0.1 s into the slide out. The 0.5 s that follow are longer than a slide, so
        // a closing still running would have hidden the panel before the checks.
        rig.Settings.OpenSetting();
        rig.Scene.StepSeconds(0.5f);
        var panel = rig.Settings.settingPanel;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, panel.Transform.Find("Bg")!.LocalPosition.X, 3);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void A_press_on_a_control_over_the_pad_goes_to_the_control_and_never_to_the_pad()
    {
        using var rig = new Rig();
        var ui = rig.Scene.Game.uiCanvas;
        // Brings the level to about 0.7 s, past the start of play, so that a pad which does not
        // react is held off by the button alone.
        rig.Scene.StepSeconds(0.5f);
        // The settings button moved onto the middle of the pad, drawn above it.
        var button = RectTransform.Of(ui.btnSetting!);
        button.Transform.SetParent(ui.Transform, worldPositionStays: true);
        var pad = rig.Scene.PadCentre;
        // Both screen points are turned into canvas units before subtracting, since the position
        // is not in pixels. The assert after it makes sure the centres meet, as the click would
        // otherwise prove nothing about the overlap.
        button.Transform.Position += new Vector3(ui.GetComponent<Canvas>()!.ScreenToCanvas(pad) - ui.GetComponent<Canvas>()!.ScreenToCanvas(FightScene.CentreOf(button)), 0f);
        Assert.Equal(pad, FightScene.CentreOf(button));
        rig.Scene.Click(button);
        Assert.True(rig.Settings.settingPanel.ActiveSelf);
        Assert.False(rig.Scene.Game.gameStart);
        Assert.False(rig.Scene.Game.isDown);
        Assert.False(rig.Scene.Hip.IsRagdoll);
        // Beside the button the pad still starts the fight.
        rig.Settings.CloseSetting();
        rig.Scene.StepSeconds(0.4f);
        rig.Scene.PressPad(pad + new Vector2(0f, 120f));
        Assert.True(rig.Scene.Game.gameStart);
    }

    [Fact]
    public void A_second_settings_component_in_the_scene_removes_its_own_object_and_a_reload_brings_a_fresh_one()
    {
        using var rig = new Rig();
        var first = rig.Settings;
        var extra = Engine.Scene.GameObject.Create(rig.Scene.Host, "ExtraSettings");
        extra.AddComponent<Button>();
        extra.AddComponent<SettingScript>();
        // The extra object is looked at only after a frame, so its removal may take until then.
        rig.Scene.Step();
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, SettingScript.Instance);

        // A reload replaces the scene's objects, so Instance must be neither null nor the
        // component of the old scene.
        rig.Scene.Host.Scenes.LoadScene(Constants.GameScene);
        rig.Scene.Step();
        Assert.NotNull(SettingScript.Instance);
        Assert.NotSame(first, SettingScript.Instance);
    }
}
