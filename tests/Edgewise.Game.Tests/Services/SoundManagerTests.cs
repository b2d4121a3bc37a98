/*
 * Drives SoundManager on a headless host whose silent back end records what was started and what
 * is still playing, so sound can be checked without a device. Each test builds its own Rig, calls
 * the manager, steps frames and then compares two views: the back end's voices and the manager's
 * own source lists and clip cache. Time moves only through Step, at a sixtieth of a second a
 * frame, so a 0.1 s clip needs about six frames to end and a half-second fade about thirty. A
 * source returns to the idle list, or is destroyed, only during such steps.
 */
using System.Numerics;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Storage;
using Edgewise.Game.Control;
using Edgewise.Game.Services;

namespace Edgewise.Game.Tests.Services;

public sealed class SoundManagerTests
{
    /// <summary>A host with a silent back end and short made-up clips under the manager's paths.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Sets up the back end, the clips and a loaded scene first and asks for the manager last,
        /// so it meets a complete host. Backend and Library can be used here because property
        /// initialisers run before the constructor body.
        /// </summary>
        public Rig(ISaveStore? store = null, float soundSeconds = 0.1f)
        {
            Run = new GameTestHost(store: store);
            Run.Host.Services.Set<IAudioBackend>(Backend);
            Run.Host.Services.Set(Library);
            foreach (var (id, path) in SoundId.Paths)
            {
                // Music lasts two seconds so that a track outlives the short sounds around it; the
                // length of a sound is a parameter because the pool tests count frames until it
                // ends.
                var seconds = SoundId.IsMusic(id) ? 2f : soundSeconds;
                // What is registered is a function that makes the clip, which lets a test replace
                // it later under the same path with one that counts, returns null or is not ready.
                Library.Register(path, () => ClipSynth.Tone(path, 440f, 440f, seconds));
            }
            Run.Host.Scenes.Register("Level", _ => { });
            Run.Host.Scenes.LoadScene("Level");
            Manager = SoundManager.Ensure(Run.Host);
        }

        public GameTestHost Run { get; }

        public SilentAudioBackend Backend { get; } = new();

        public AudioClipLibrary Library { get; } = new();

        public SoundManager Manager { get; }

        public void Step(int frames = 1) => Run.Headless.Step(frames);

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Fills the store before a Rig exists, because the manager already holds the stored volumes by
    /// the time the constructor hands it over.
    /// </summary>
    private static MemorySaveStore StoreWith(float music, float sound)
    {
        var store = new MemorySaveStore();
        store.Save(Constants.MusicVolume, music);
        store.Save(Constants.SoundVolume, sound);
        return store;
    }

    [Fact]
    public void Sound_volume_zero_silences_idle_and_busy_sources_at_once_and_is_saved()
    {
        using var rig = new Rig(soundSeconds: 0.1f);
        var m = rig.Manager;
        m.PlaySound(SoundId.Press);
        m.PlaySound(SoundId.Cut);
        rig.Step(12); // both end and their sources wait in the idle list
        // Takes one of the two idle sources, which leaves exactly one busy and one idle, so the
        // volume change below meets a source of either state.
        m.PlaySound(SoundId.HeroHit);
        Assert.Single(m.usedSoundAudioSourceList);
        Assert.Single(m.unusedSoundAudioSourceList);
        m.ChangeSoundVolume(0f);

        // The idle source matters as much as the busy one: it will be used again, and an old
        // volume left on it could be heard then.
        Assert.All(m.unusedSoundAudioSourceList.Concat(m.usedSoundAudioSourceList), s => Assert.Equal(0f, s.Volume));
        var heard = rig.Backend.Playing.Values.Single(v => v.Clip.Name == "Sound/hero-hit");
        Assert.Equal(0f, heard.Volume);
        // The fallback of 1 differs from the expected 0, so a volume that was never saved fails
        // here.
        Assert.Equal(0f, rig.Run.Store.Load(Constants.SoundVolume, 1f));

        m.PlaySound(SoundId.Cut);
        Assert.Equal(0f, rig.Backend.Started[^1].Volume);
    }

    /// <summary>
    /// A pool count of 0 takes the branch where a finished source is destroyed, and 3 the one where
    /// it goes back to the idle list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_sounds_action_runs_after_its_source_stopped_and_went_back_or_was_destroyed(int poolCount)
    {
        using var rig = new Rig(soundSeconds: 0.1f);
        var m = rig.Manager;
        m.poolCount = poolCount;
        var ranAt = -1;
        // Filled in only after PlaySound returns. The action may still use it, since it runs some
        // frames later and not inside the call.
        AudioSource? source = null;
        // These two start as true, the opposite of what is expected, so an action that never
        // looked at the source cannot pass.
        var sourceWasPlaying = true;
        var sourceWasBusy = true;
        var sourceWasIdle = false;
        m.PlaySound(SoundId.Press, () =>
        {
            ranAt = rig.Run.Headless.Frames;
            sourceWasPlaying = source!.IsPlaying;
            sourceWasBusy = m.usedSoundAudioSourceList.Contains(source);
            sourceWasIdle = m.unusedSoundAudioSourceList.Contains(source);
        });
        source = Assert.Single(m.usedSoundAudioSourceList);
        rig.Step(5);
        // Five frames are about 0.083 s, less than the clip's 0.1 s, so the action must not have
        // run yet.
        Assert.Equal(-1, ranAt);
        Assert.True(rig.Run.Headless.StepUntil(() => ranAt >= 0, 60));

        Assert.False(sourceWasPlaying);
        Assert.False(sourceWasBusy);
        if (poolCount == 0)
        {
            Assert.False(sourceWasIdle);
            Assert.True(source.IsDestroyed, "with no pool a finished source is destroyed before the action");
        }
        else
        {
            Assert.True(sourceWasIdle);
            Assert.False(source.IsDestroyed);
        }
        // 0.1 s at 60 frames a second: the source stops during frame 6 or 7 and the routine notices it then.
        Assert.InRange(ranAt, 6, 8);
    }

    [Fact]
    public void With_no_pool_every_sound_gets_a_new_source_and_finished_ones_are_destroyed()
    {
        // A clip of 0.05 s ends after about three frames, so the six steps in each round leave no
        // source busy when the next sound starts.
        using var rig = new Rig(soundSeconds: 0.05f);
        var m = rig.Manager;
        m.poolCount = 0;
        var seen = new HashSet<AudioSource>();
        for (var i = 0; i < 4; i++)
        {
            m.PlaySound(SoundId.Press);
            // The newest source is the last in the busy list. The set keeps distinct ones, so four
            // entries after four sounds mean that none was used twice.
            seen.Add(m.usedSoundAudioSourceList[^1]);
            rig.Step(6);
        }
        Assert.Equal(4, seen.Count);
        Assert.All(seen, s => Assert.True(s.IsDestroyed));
        Assert.Empty(m.unusedSoundAudioSourceList);
        Assert.Empty(m.usedSoundAudioSourceList);
    }

    [Fact]
    public void A_positive_pool_reuses_finished_sources_and_keeps_no_more_than_its_count()
    {
        using var rig = new Rig(soundSeconds: 0.05f);
        var m = rig.Manager;
        m.poolCount = 2;
        m.PlaySound(SoundId.Press);
        var first = m.usedSoundAudioSourceList[0];
        rig.Step(6);
        m.PlaySound(SoundId.Cut);
        // The same source object comes back for a different sound, so its clip has to be swapped,
        // which the next check confirms.
        Assert.Same(first, Assert.Single(m.usedSoundAudioSourceList));
        Assert.Equal("Sound/cut", first.Clip!.Name);
        rig.Step(6);

        // Five at once need five sources; only two may wait afterwards.
        foreach (var id in new[] { SoundId.Press, SoundId.Cut, SoundId.HeroHit, SoundId.EnemyHit, SoundId.BoxLid }) m.PlaySound(id);
        // A copy is needed because the manager's own list empties as the sounds end, and the
        // destroyed sources must still be counted afterwards. The five are the one idle source
        // plus four new ones; with a pool of 2, three of them are destroyed.
        var five = m.usedSoundAudioSourceList.ToList();
        Assert.Equal(5, five.Count);
        Assert.Contains(first, five);
        rig.Step(6);
        Assert.Empty(m.usedSoundAudioSourceList);
        Assert.Equal(2, m.unusedSoundAudioSourceList.Count);
        Assert.Equal(3, five.Count(s => s.IsDestroyed));
    }

    [Fact]
    public void A_missing_clip_is_remembered_empty_never_made_again_and_plays_nothing()
    {
        using var rig = new Rig();
        var m = rig.Manager;
        var made = 0;
        // Replaces the clip that the Rig registered for MoneyDrop with a maker that counts its
        // calls and yields nothing.
        rig.Library.Register("Sound/money-drop2", () =>
        {
            made++;
            return null;
        });
        var ran = false;
        // Three rounds of three kinds of request make nine in total, yet the maker may run only
        // once, whichever way the clip is asked for and in whichever frame.
        for (var i = 0; i < 3; i++)
        {
            m.PlaySound(SoundId.MoneyDrop, () => ran = true);
            m.Play3dSound(SoundId.MoneyDrop, Vector3.One);
            m.PlayMusic(SoundId.MoneyDrop, loop: false);
            rig.Step();
        }
        Assert.Equal(1, made);
        // A key with a null value is how the cache marks a clip as missing; a key that is absent
        // means the clip was not settled yet, and it will be asked for again.
        Assert.True(m.audioClipDict.ContainsKey(SoundId.MoneyDrop));
        Assert.Null(m.audioClipDict[SoundId.MoneyDrop]);
        Assert.Empty(rig.Backend.Started);
        Assert.Empty(m.usedSoundAudioSourceList);
        Assert.Empty(m.unusedSoundAudioSourceList);
        // The action of a sound without a clip is not run, unlike that of a sound dropped by the
        // per-frame cap.
        Assert.False(ran);

        // An id with no path gives no clip and leaves nothing in the cache.
        Assert.Null(m.GetAudioClip(7));
        Assert.False(m.audioClipDict.ContainsKey(7));
    }

    [Fact]
    public void Stop_music_with_any_id_stops_whatever_plays()
    {
        using var rig = new Rig();
        var m = rig.Manager;
        m.PlayMusic(SoundId.Desert, loop: true);
        // Desert is playing, yet the question about Volcano is answered with true: the id is
        // ignored and only whether music plays counts.
        Assert.True(m.IsPlayingMusic(SoundId.Volcano));
        m.StopMusic(99);
        Assert.False(m.IsPlayingMusic(SoundId.Desert));
        Assert.Empty(rig.Backend.Playing);
        m.StopMusic(SoundId.Desert); // nothing plays: no effect, no error
    }

    [Fact]
    public void Volumes_come_from_the_store_and_zero_means_silent_music_and_sounds()
    {
        using var rig = new Rig(StoreWith(music: 0f, sound: 0f));
        var m = rig.Manager;
        Assert.Equal(0f, m.musicVolume);
        Assert.Equal(0f, m.soundVolume);

        m.PlayMusic(SoundId.InitialPond, loop: true);
        Assert.Equal(0f, rig.Backend.Started[^1].Volume);
        m.LoadAndPlayMusic(SoundId.Desert, loop: true);
        // Forty frames are about 0.67 s, enough for the half-second fade to finish and the next
        // track to start.
        rig.Step(40);
        Assert.Equal("Sound/02Desert", rig.Backend.Started[^1].Clip.Name);
        Assert.Equal(0f, rig.Backend.Started[^1].Volume);
        m.PlaySound(SoundId.Press);
        Assert.Equal(0f, rig.Backend.Started[^1].Volume);
        m.Play3dSound(SoundId.Cut, new Vector3(1, 2, 3));
        // The volume of a positioned sound comes from the same setting as that of a flat one, so
        // it is silent too, while its position still reaches the back end.
        Assert.Equal(0f, rig.Backend.Started[^1].Volume);
        Assert.Equal(new Vector3(1, 2, 3), rig.Backend.Started[^1].Position);
    }

    [Fact]
    public void Stored_volumes_are_used_and_a_change_is_saved_and_heard_at_once()
    {
        using var rig = new Rig(StoreWith(music: 0.4f, sound: 0.6f));
        var m = rig.Manager;
        m.PlayMusic(SoundId.IceHouse, loop: true);
        m.PlaySound(SoundId.Press);
        // Started keeps the order of the calls, so the music volume comes first and the sound
        // volume second.
        Assert.Equal([0.4f, 0.6f], rig.Backend.Started.Select(v => v.Volume));
        m.ChangeMusicVolume(1f);
        // Only the music was started as a loop, so this filter picks its voice even while the
        // press sound is still playing.
        Assert.Equal(1f, rig.Backend.Playing.Values.Single(v => v.Loop).Volume);
        Assert.Equal(1f, rig.Run.Store.Load(Constants.MusicVolume, 0f));
    }

    [Fact]
    public void A_track_switch_fades_the_old_one_for_half_a_second_and_the_last_asked_for_wins()
    {
        using var rig = new Rig();
        var m = rig.Manager;
        m.PlayMusic(SoundId.InitialPond, loop: true);
        m.LoadAndPlayMusic(SoundId.Desert, loop: true);
        // Fifteen frames are half of the thirty-frame fade, so the old track must still be the
        // only voice, at a volume strictly between silent and full.
        rig.Step(15);
        var old = rig.Backend.Playing.Values.Single();
        Assert.Equal("Sound/01InitialPond", old.Clip.Name);
        Assert.InRange(old.Volume, 0.01f, 0.99f);
        // Asked for while the first fade is running, this replaces the waiting Desert, which
        // therefore never reaches the back end.
        m.LoadAndPlayMusic(SoundId.Volcano, loop: true);
        rig.Step(40);
        var now = rig.Backend.Playing.Values.Single();
        Assert.Equal("Sound/05Volcano", now.Clip.Name);
        Assert.Equal(1f, now.Volume);
        Assert.DoesNotContain(rig.Backend.Started, v => v.Clip.Name == "Sound/02Desert");

        // Turning music off mid-fade silences the rest of the fade, and the next track starts silent.
        m.LoadAndPlayMusic(SoundId.Waterfall, loop: true);
        rig.Step(5);
        // Five frames into the fade Waterfall is still waiting, so the one voice checked next is
        // the outgoing Volcano.
        m.ChangeMusicVolume(0f);
        rig.Step();
        Assert.Equal(0f, rig.Backend.Playing.Values.Single().Volume);
        rig.Step(40);
        Assert.Equal(("Sound/03Waterfall", 0f), (rig.Backend.Playing.Values.Single().Clip.Name, rig.Backend.Playing.Values.Single().Volume));
    }

    [Fact]
    public void The_manager_survives_scene_loads_and_its_theme_track_goes_on_without_a_restart()
    {
        using var rig = new Rig();
        var m = rig.Manager;
        m.PlayThemeMusic(SoundId.Waterfall);
        rig.Step(40);
        // Taken once the theme is running. An equal count after the scene load and the second
        // request shows that the same voice simply went on.
        var starts = rig.Backend.Started.Count;
        rig.Run.Host.Scenes.LoadScene("Level");
        rig.Step();
        Assert.Same(m, SoundManager.Instance);
        Assert.Same(m, SoundManager.Ensure(rig.Run.Host));
        m.PlayThemeMusic(SoundId.Waterfall);
        rig.Step(40);
        Assert.Equal(starts, rig.Backend.Started.Count);
        Assert.True(m.IsPlayingMusic(0));

        // A second manager gives way: its game object is gone within a frame, and Instance keeps
        // pointing to the first.
        var second = GameObject.Create(rig.Run.Host, "Another").AddComponent<SoundManager>();
        rig.Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(m, SoundManager.Instance);
    }

    [Fact]
    public void Many_starts_of_one_sound_in_a_frame_are_capped_and_the_next_frame_may_start_more()
    {
        using var rig = new Rig();
        var m = rig.Manager;
        var actions = 0;
        // No frame is stepped between these calls, so they count as one frame. The cap applies to
        // each sound separately: coin ticks and money drops both reach it, and the press sound
        // still starts after them.
        for (var i = 0; i < 20; i++) m.PlaySound(SoundId.CoinTick, () => actions++);
        for (var i = 0; i < 20; i++) m.Play3dSound(SoundId.MoneyDrop, Vector3.Zero);
        m.PlaySound(SoundId.Press);
        Assert.Equal(SoundManager.MaxStartsPerFrame, rig.Backend.Started.Count(v => v.Clip.Name == "Sound/coin-tick"));
        Assert.Equal(SoundManager.MaxStartsPerFrame, rig.Backend.Started.Count(v => v.Clip.Name == "Sound/money-drop2"));
        Assert.Single(rig.Backend.Started, v => v.Clip.Name == "Sound/点卡片点按钮");
        // The accepted starts have not ended, because no frame has passed, so only the actions of
        // dropped ones are counted here.
        Assert.Equal(20 - SoundManager.MaxStartsPerFrame, actions); // a dropped start still completes its caller's action
        rig.Step();
        m.PlaySound(SoundId.CoinTick, pitch: 1.5f);
        Assert.Equal(1.5f, rig.Backend.Started[^1].Pitch);
        m.PlaySound("Sound/点卡片点按钮");
        Assert.Equal("Sound/点卡片点按钮", rig.Backend.Started[^1].Clip.Name);
    }

    [Fact]
    public void Coin_ticks_climb_along_a_burst_stay_within_the_per_frame_cap_and_start_low_again_after_a_pause()
    {
        using var rig = new Rig();
        var m = rig.Manager;
        var perFrame = new List<int>();
        for (var f = 0; f < 20; f++)
        {
            // The difference in the number of starts gives those of this frame alone; voices from
            // earlier frames may have ended meanwhile without changing it.
            var before = rig.Backend.Started.Count;
            for (var c = 0; c < 5; c++) m.PlayCoinTick(); // five coins reach the hero in the same frame
            perFrame.Add(rig.Backend.Started.Count - before);
            rig.Step();
        }
        Assert.All(perFrame, n => Assert.Equal(SoundManager.MaxStartsPerFrame, n));
        var pitches = rig.Backend.Started.Select(v => v.Pitch).ToList();
        Assert.Equal(1f, pitches[0]);
        // Each pitch is paired with the one after it. Equal neighbours are allowed, since the
        // pitch is held once it reaches the top.
        Assert.True(pitches.Zip(pitches.Skip(1)).All(p => p.Second >= p.First), "a burst never steps down");
        // A twelfth is an octave and a fifth, a frequency ratio close to 3, hence the range around
        // it.
        Assert.InRange(pitches[^1], 2.9f, 3.1f); // held at the top of the run, a twelfth up

        // Turns the gap from seconds into frames. The cast drops any fraction of a frame, and the
        // two extra frames carry the pause safely past the gap.
        rig.Step((int)(SoundManager.CoinBurstGap * 60) + 2);
        m.PlayCoinTick();
        Assert.Equal(1f, rig.Backend.Started[^1].Pitch);
    }

    [Fact]
    public void A_track_still_being_made_starts_once_it_is_ready_and_is_not_remembered_as_missing()
    {
        using var rig = new Rig();
        var m = rig.Manager;
        var ready = false;
        // The last argument tells whether the clip can be taken yet. Until then the maker throws,
        // so a manager that called it too early would be caught instead of merely being slow.
        rig.Library.Register("Sound/04IceHouse", () => ready ? ClipSynth.Tone("Sound/04IceHouse", 220f, 220f, 2f) : throw new InvalidOperationException("the frame waited"), () => ready);
        m.PlayThemeMusic(SoundId.IceHouse);
        m.PlaySound(SoundId.IceHouse);
        rig.Step(60);
        Assert.Empty(rig.Backend.Started);
        // An unfinished clip must leave no entry in the cache, because a null entry would mark it
        // as missing for good.
        Assert.False(m.audioClipDict.ContainsKey(SoundId.IceHouse));

        ready = true;
        // No new request is made here: the theme asked for earlier is still wanted and starts by
        // itself once its clip is ready.
        rig.Step(40);
        Assert.Equal("Sound/04IceHouse", rig.Backend.Playing.Values.Single(v => v.Loop).Clip.Name);

        // A level that asks for another track before the first is ready gets only its own.
        ready = false;
        rig.Library.Register("Sound/05Volcano", () => ClipSynth.Tone("Sound/05Volcano", 110f, 110f, 2f), () => ready);
        m.PlayThemeMusic(SoundId.Volcano);
        // Desert's clip is ready at once, so it takes the place of the waiting Volcano. Making
        // Volcano ready afterwards must not bring the old request back.
        m.PlayThemeMusic(SoundId.Desert);
        rig.Step(40);
        ready = true;
        rig.Step(40);
        Assert.Equal("Sound/02Desert", rig.Backend.Playing.Values.Single(v => v.Loop).Clip.Name);
        Assert.DoesNotContain(rig.Backend.Started, v => v.Clip.Name == "Sound/05Volcano");
    }
}
