/*
 * Pins down the text format that InputScript.Parse turns into a ScriptedInput. One test plays a
 * script and reads the snapshots frame by frame, one feeds it broken lines and checks the error
 * text, and one holds the key table against the engine's Key enum. Script frames count from 1,
 * while the lists of snapshots here count from 0.
 */
using System.Numerics;
using Edgewise.Desktop.Input;
using Edgewise.Engine.Input;
using Edgewise.Engine.Scene;

namespace Edgewise.Desktop.Tests.Input;

public sealed class InputScriptTests
{
    /// <summary>
    /// Fills a fresh snapshot for each frame, so that earlier ones stay as they were; entry i holds
    /// script frame i + 1.
    /// </summary>
    private static List<InputSnapshot> Run(ScriptedInput script, int frames)
    {
        var screen = new ScreenInfo();
        var list = new List<InputSnapshot>();
        for (var i = 0; i < frames; i++)
        {
            var s = new InputSnapshot();
            script.Fill(s, screen);
            list.Add(s);
        }
        return list;
    }

    [Fact]
    public void A_script_presses_moves_and_releases_at_the_frames_it_names()
    {
        // The lines are out of frame order on purpose: the key lines for frames 3 and 5 follow the
        // release at 6. The key name is written once as Space and once as space, and both must
        // name the same key.
        var script = InputScript.Parse("""
            # a swipe across the pad
            2 press 100 200
            4 move 150.5 210
            6 release
            3 key Space down
            5 key space up
            """);
        var frames = Run(script, 7);
        Assert.False(frames[0].PointerHeld);
        Assert.True(frames[1].PointerHeld);
        Assert.Equal(new Vector2(100, 200), frames[1].PointerPosition);
        // No line names frame 3, so the pointer stays held where frame 2 put it.
        Assert.Equal(new Vector2(100, 200), frames[2].PointerPosition);
        Assert.Equal(new Vector2(150.5f, 210), frames[3].PointerPosition);
        Assert.True(frames[4].PointerHeld);
        Assert.False(frames[5].PointerHeld);
        Assert.False(frames[1].IsKeyHeld(Key.Space));
        Assert.True(frames[2].IsKeyHeld(Key.Space));
        Assert.True(frames[3].IsKeyHeld(Key.Space));
        Assert.False(frames[4].IsKeyHeld(Key.Space));
    }

    [Theory]
    [InlineData("0 press 1 2", "line 1", "frame number")]
    [InlineData("x press 1 2", "line 1", "frame number")]
    [InlineData("\n\n3 press 1", "line 3", "expected")]
    [InlineData("3 tap 1 2", "line 1", "expected")]
    [InlineData("3 press 1 NaN", "line 1", "not a number")]
    [InlineData("3 key Hyper down", "line 1", "no key named 'Hyper'")]
    [InlineData("3 key Space sideways", "line 1", "expected")]
    public void Mistakes_name_the_line_and_what_was_expected(string text, string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.StartsWith(line, e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_engine_key_has_a_raylib_key_and_can_be_named_in_a_script()
    {
        var mapped = KeyMap.All.Select(k => k.Key).ToHashSet();
        foreach (var key in Enum.GetValues<Key>())
        {
            // None and Count are skipped because they are not keys that can be pressed.
            if (key is Key.None or Key.Count) continue;
            Assert.Contains(key, mapped);
            Assert.True(KeyMap.TryParse(key.ToString().ToLowerInvariant(), out var parsed));
            Assert.Equal(key, parsed);
        }
        // Equal counts mean that no two entries share a raylib key.
        Assert.Equal(KeyMap.All.Length, KeyMap.All.Select(k => k.Raylib).Distinct().Count());
    }
}
