/*
 * Records a run through wrappers around the ad service, network report, save store and input, then
 * parses the written text and plays it back. Each test keeps what the live side answered and
 * compares it with what the replay side answers to the same calls. The recording wrappers share
 * one ReplayWriter, which must be ended before its text is parsed. For outside answers and input
 * the writer's BeginFrame comes first in each frame, so that what follows is filed under that
 * frame.
 */
using System.Numerics;
using Edgewise.Engine.Input;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Replay;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Services;
using Edgewise.Engine.Storage;

namespace Edgewise.Engine.Tests.Replay;

/// <summary>What a recording writes comes back the same from the file: input, store values, outside answers, results.</summary>
public sealed class ReplayRoundTripTests
{
    /// <summary>
    /// A source whose answer the test changes between frames.
    /// </summary>
    private sealed class Network : INetworkReport
    {
        public NetworkReachability Reachability { get; set; }
    }

    [Fact]
    public void Outside_answers_and_ad_results_come_back_question_by_question_in_the_frames_they_came()
    {
        var text = new StringWriter();
        var writer = new ReplayWriter(text, 5, [("scene", "02GameScene")], 540, 960);
        var ads = new ScriptedAdService { Ready = false };
        var recorded = new RecordingAdService(ads, writer);
        var net = new Network();
        var recordedNet = new RecordingNetworkReport(net, writer);
        var asked = new List<string>();
        var results = new List<(int Frame, AdResult Result)>();
        var current = 0;
        // Keeps the order of a live frame: open the frame in the recording, deliver waiting ad
        // results, then let the body ask its questions. The replay half below has to deliver and
        // ask in the same order.
        void Frame(int n, Action during)
        {
            current = n;
            writer.BeginFrame(1f / 60f);
            recorded.DeliverResults();
            during();
        }

        // Frame 1: not ready twice; frame 2: ready, then a show takes it (the answer changes within the frame).
        Frame(1, () => asked.Add($"{recorded.IsReady()} {recorded.IsReady("rewardedVideo")} {recordedNet.Reachability}"));
        ads.Ready = true;
        net.Reachability = NetworkReachability.ViaLocalNetwork;
        Frame(2, () =>
        {
            asked.Add($"{recorded.IsReady()} {recordedNet.Reachability}");
            // Queued ahead of the show, which takes its result from here.
            ads.NextResults.Enqueue(AdResult.Skipped);
            // The callback reads current when it runs, not when the ad is shown, so it notes the
            // frame of delivery.
            recorded.Show("rewardedVideo", new AdShowOptions { ResultCallback = r => results.Add((current, r)) });
            // Changes the answer in mid-frame: frame 2 now holds true followed by false, so a
            // replay keeping one answer per frame would give itself away.
            ads.Ready = false;
            asked.Add($"{recorded.IsReady()}");
        });
        Frame(3, () => asked.Add($"{recorded.IsReady()} {recordedNet.Reachability}"));
        writer.End();

        var file = ReplayFile.Parse(text.ToString());
        var frame = 0;
        // The lambda captures the variable itself, so assigning frame below is what moves the
        // replay forward.
        var answers = new ReplayAnswers(file, () => frame);
        var replayAds = new ReplayAdService(file, answers, () => frame);
        var replayNet = new ReplayNetworkReport(answers);
        var replayed = new List<string>();
        var replayResults = new List<(int Frame, AdResult Result)>();
        frame = 1;
        replayAds.DeliverResults();
        replayed.Add($"{replayAds.IsReady()} {replayAds.IsReady("rewardedVideo")} {replayNet.Reachability}");
        frame = 2;
        replayAds.DeliverResults();
        replayed.Add($"{replayAds.IsReady()} {replayNet.Reachability}");
        replayAds.Show("rewardedVideo", new AdShowOptions { ResultCallback = r => replayResults.Add((frame, r)) });
        replayed.Add($"{replayAds.IsReady()}");
        frame = 3;
        replayAds.DeliverResults();
        replayed.Add($"{replayAds.IsReady()} {replayNet.Reachability}");

        Assert.Equal(asked, replayed);
        // Shown in frame 2 but delivered by the DeliverResults call that opens frame 3. Pinning
        // the number here keeps the next comparison from passing on two empty lists.
        Assert.Equal([(3, AdResult.Skipped)], results);
        Assert.Equal(results, replayResults);
    }

    [Fact]
    public void The_store_gives_a_replay_the_values_the_run_first_read_and_then_its_own_saves_in_memory()
    {
        var text = new StringWriter();
        var writer = new ReplayWriter(text, 1, [], 540, 960);
        var player = new MemorySaveStore();
        player.Save("Level", 4);
        // Quotes and a line break would split or end a text record unless they are escaped on
        // writing and restored on parsing.
        player.Save("Name", "a \"quoted\"\nline");
        player.Save("CoinNum", 0.1f);
        var store = new RecordingSaveStore(player, writer);
        Assert.Equal(4, store.Load("Level", 1));
        Assert.Equal("a \"quoted\"\nline", store.Load("Name", ""));
        Assert.Equal(0.1f, store.Load("CoinNum", 0f));
        // Nothing was saved under this key, so the caller's default comes back, and the recording
        // has to keep that as well.
        Assert.True(store.Load("Sound", true));
        // A save after the first read must not replace the recorded starting value: the replay
        // below still begins at 4, not 5.
        store.Save("Level", 5);
        Assert.Equal(5, store.Load("Level", 1));
        writer.End();

        var replay = new ReplaySaveStore(ReplayFile.Parse(text.ToString()).Store);
        Assert.Equal(4, replay.Load("Level", 1));
        Assert.Equal("a \"quoted\"\nline", replay.Load("Name", ""));
        // Compares bit patterns, since 0.1 has no exact binary form and a shortened decimal could
        // parse to a neighbouring float.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(replay.Load("CoinNum", 0f)));
        // Passing the opposite default proves that the answer comes from the recording.
        Assert.True(replay.Load("Sound", false), "a default the run read is a value it started with");
        // The run never asked for this key, so the caller's default applies.
        Assert.Equal(7, replay.Load("Never", 7));
        replay.Save("Level", 5);
        Assert.Equal(5, replay.Load("Level", 1));
        Assert.False(replay.IsPersistent);
    }

    [Fact]
    public void Input_comes_back_frame_by_frame_with_taps_shorter_than_a_frame_keys_and_screen_changes()
    {
        var text = new StringWriter();
        var writer = new ReplayWriter(text, 1, [], 540, 960);
        var script = new ScriptedInput();
        script.At(2, s => s.Press(new Vector2(10.25f, 20.125f)));
        // One third has no finite decimal form, so it tests that positions are written with enough
        // digits.
        script.At(3, s => s.MoveTo(new Vector2(1f / 3f, 99f)));
        script.At(4, s => s.Release());
        script.At(5, s => s.Tap(new Vector2(5f, 6f)));
        script.At(6, s => s.SetKey(Key.Escape, true));
        var input = new RecordingInput(script, writer);
        var screen = new ScreenInfo { Width = 540, Height = 960 };
        var seen = new List<string>();
        // Frames count from 1 to match the script, so the tap scripted for frame 5 lands in
        // seen[4].
        for (var f = 1; f <= 7; f++)
        {
            // Resized before the frame is recorded. The replay's screen starts at the file's 540
            // and can only reach 600 if Fill applies the recorded change.
            if (f == 6) screen.Width = 600;
            writer.BeginFrame(f / 100f);
            var snap = new InputSnapshot();
            input.Fill(snap, screen);
            seen.Add(Describe(snap, screen));
        }
        writer.End();

        var file = ReplayFile.Parse(text.ToString());
        var replay = new ReplayInput(file);
        var again = new ScreenInfo { Width = file.ScreenWidth, Height = file.ScreenHeight };
        var replayed = new List<string>();
        for (var f = 1; f <= 7; f++)
        {
            Assert.Equal(f / 100f, file.Frames[f - 1].Seconds);
            var snap = new InputSnapshot();
            replay.Fill(snap, again);
            replayed.Add(Describe(snap, again));
        }
        Assert.Equal(seen, replayed);
        // Guards against both sides losing the tap alike: a press and release within one frame
        // must show in the counts, although the pointer is not held at its end.
        Assert.Contains("presses 1 releases 1 held False", seen[4], StringComparison.Ordinal);
    }

    /// <summary>
    /// Floats are printed as their bits, so equal text means identical positions and not merely
    /// close ones.
    /// </summary>
    private static string Describe(InputSnapshot s, ScreenInfo screen) =>
        $"{BitConverter.SingleToInt32Bits(s.PointerPosition.X)} {BitConverter.SingleToInt32Bits(s.PointerPosition.Y)} presses {s.PointerPresses} releases {s.PointerReleases} held {s.PointerHeld} esc {s.IsKeyHeld(Key.Escape)} {screen.Width}x{screen.Height}";
}
