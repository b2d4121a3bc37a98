using Edgewise.Engine.Logging;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Storage;
using Edgewise.Game.Combat.Feel;
using Edgewise.Game.Control;
using Edgewise.Game.Outside;
using Edgewise.Game.Services;
using Edgewise.Game.Shared;
using Edgewise.Game.Tests.Fight;
using Microsoft.Extensions.Logging;

namespace Edgewise.Game.Tests.Services;

/// <summary>
/// Two games on two threads at once, frame for frame: each plays exactly as it does alone, and in every frame and
/// physics step its code reaches its own host's saves, singletons, touches, texts and debug switch, never the other's.
/// </summary>
public sealed class SideBySideTests
{
    private const int Frames = 900;
    private const int DigestEvery = 30;

    /// <summary>Two games that differ in everything a mix-up would show: level, seed, coins, language, debug mode.</summary>
    private static readonly Setup[] Games =
    [
        new("A", Level: 0, Seed: 7, Coins: 11f, Language: "English", Text: "first host", Debug: true),
        new("B", Level: 2, Seed: 12, Coins: 900f, Language: "Chinese", Text: "第二个", Debug: false),
    ];

    [Fact]
    public void Two_hosts_on_two_threads_each_see_only_their_own_saves_singletons_input_and_language()
    {
        // The first game scene of the process cuts a throwaway prop to compile the cut (two bodies for two steps):
        // taken here, so that no run below is the first.
        using (var first = new FightScene()) first.Step(3);
        var alone = Games.Select(g => Play(g, together: null)).ToArray();

        using var together = new Barrier(Games.Length);
        var runs = new Outcome?[Games.Length];
        var errors = new Exception?[Games.Length];
        var threads = Games.Select((g, i) => new Thread(() =>
        {
            try
            {
                runs[i] = Play(g, together);
            }
            catch (Exception e)
            {
                errors[i] = e;
            }
            finally
            {
                together.RemoveParticipant();
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(2)), "a side-by-side game never finished");

        for (var i = 0; i < Games.Length; i++)
        {
            Assert.Null(errors[i]);
            var run = runs[i]!;
            Assert.Empty(run.Wrong);
            Assert.True(run.OverlappedFrames > Frames / 2, $"game {Games[i].Name} ran only {run.OverlappedFrames} frames beside the other");
            // Alone or beside the other, the same game to the bit: no shared randomness, pool, store or finger.
            Assert.Equal(alone[i].Digests, run.Digests);
            Assert.Equal(alone[i].Saved, run.Saved);
            Assert.Equal(alone[i].LogLines, run.LogLines);
        }
        Assert.NotEqual(runs[0]!.Digests, runs[1]!.Digests);
    }

    private static Outcome Play(Setup game, Barrier? together)
    {
        var log = new MemoryLogger();
        using var capture = Log.CaptureOnThisThread(log);
        var store = new MemorySaveStore();
        store.Save(Constants.LevelIndex, game.Level);
        store.Save(Constants.Level, game.Level + 1);
        store.Save(Constants.CoinNum, game.Coins);
        using var scene = new FightScene(store, game.Seed, host =>
        {
            host.Services.Set<ILocalization>(Library(game));
            DebugMode.Set(host, game.Debug);
        });
        scene.Autoplay(seed: game.Seed);
        var probeObject = GameObject.Create(scene.Host, "Probe");
        scene.Host.Scenes.DontDestroyOnLoad(probeObject);
        var probe = probeObject.AddComponent<Probe>();
        probe.Game = game;

        var digests = new List<string>();
        var overlapped = 0;
        for (var f = 0; f < Frames; f++)
        {
            // Both start each frame together, so the two frames run at the same moment on the two threads.
            if (together is not null && together.ParticipantCount > 1 && together.SignalAndWait(TimeSpan.FromSeconds(30))) overlapped++;
            scene.Step();
            if (f % DigestEvery == 0) digests.Add(string.Join(' ', GameDigest.Of(scene.Host).Fields.Select(x => x.Name + "=" + x.Value)));
        }
        Assert.True(probe.Frames >= Frames - 1 && probe.Steps > 0, $"the probe ran {probe.Frames} frames and {probe.Steps} steps");
        var saved = string.Join(' ', new[] { Constants.Level, Constants.LevelIndex }.Select(k => k + "=" + store.Load(k, -1)))
            + $" coins={store.Load(Constants.CoinNum, -1f)} probe={store.Load(Probe.Key, "")} count={store.Count}";
        return new Outcome(digests, saved, log.Lines.Select(l => l.Level + " " + l.Message).ToList(), probe.Wrong, overlapped);
    }

    private static StringTableLocalization Library(Setup game)
    {
        var library = new StringTableLocalization(
        [
            new StringTable("English", "en", new Dictionary<string, string> { [Probe.Key] = game.Text }),
            new StringTable("Chinese", "zh", new Dictionary<string, string> { [Probe.Key] = game.Text }),
        ]);
        library.SetCurrentLanguage(game.Language);
        return library;
    }

    private sealed record Setup(string Name, int Level, int Seed, float Coins, string Language, string Text, bool Debug);

    private sealed record Outcome(List<string> Digests, string Saved, List<string> LogLines, List<string> Wrong, int OverlappedFrames);

    /// <summary>Asks every static way into the game what host it reaches, in each frame and each physics step.</summary>
    private sealed class Probe : Component, IFrameUpdate, IPhysicsStep
    {
        public const string Key = "probe.host";

        public Setup Game { get; set; } = null!;

        public int Frames { get; private set; }

        public int Steps { get; private set; }

        public List<string> Wrong { get; } = new();

        public void Update()
        {
            Frames++;
            Check("frame");
            // Written and read back through the static way, then looked for in this host's own store.
            SaveData.SetString(Key, Game.Name + Frames);
            if (SaveData.GetString(Key, "") != Game.Name + Frames || Host.Services.Get<ISaveStore>().Load(Key, "") != Game.Name + Frames)
            {
                Wrong.Add($"{Game.Name} frame {Frames}: the save went to another store");
            }
            if (!ReferenceEquals(ObjectPool.Instance.Host, Host)) Wrong.Add($"{Game.Name} frame {Frames}: another host's pool");
            if (SoundManager.Instance is { } sound && !ReferenceEquals(sound.Host, Host)) Wrong.Add($"{Game.Name} frame {Frames}: another host's sound manager");
            if (FightFeel.Instance is { } feel && !ReferenceEquals(feel.Host, Host)) Wrong.Add($"{Game.Name} frame {Frames}: another host's fight feel");
            if (Loc.Text(Key) != Game.Text) Wrong.Add($"{Game.Name} frame {Frames}: text {Loc.Text(Key)}");
            if (DebugMode.Enabled != Game.Debug) Wrong.Add($"{Game.Name} frame {Frames}: another host's debug switch");
        }

        public void FixedUpdate()
        {
            Steps++;
            Check("step");
        }

        private void Check(string phase)
        {
            if (!ReferenceEquals(GameHost.Ambient, Host)) Wrong.Add($"{Game.Name} {phase}: the ambient host is another");
            if (GameManager.Instance is { } manager && !ReferenceEquals(manager.Host, Host)) Wrong.Add($"{Game.Name} {phase}: another host's game manager");
            var expected = Input.InPhysicsStep ? Input.StepPointerPosition : Input.GetTouch(0).Position;
            if (TouchUtility.GetTouch(0).Position != expected) Wrong.Add($"{Game.Name} {phase}: another host's finger");
        }
    }
}
