namespace Edgewise.Engine.Replay;

/// <summary>
/// The outside services' answers of a recorded run, handed out again question by question: the n-th question of
/// a name in a frame gets what the n-th got when it was recorded.
/// </summary>
public sealed class ReplayAnswers
{
    private readonly Dictionary<string, Queue<(int Frame, int Ordinal, int Value)>> _changes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int Frame, int Asked, int Value)> _now = new(StringComparer.Ordinal);
    private readonly Func<int> _frame;

    public ReplayAnswers(ReplayFile file, Func<int> frame)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(frame);
        _frame = frame;
        foreach (var (f, name, ordinal, value) in file.Answers)
        {
            if (!_changes.TryGetValue(name, out var q)) _changes[name] = q = new();
            q.Enqueue((f, ordinal, value));
        }
    }

    /// <summary>The recorded answer to this question; <paramref name="fallback"/> if the recording never asked it.</summary>
    public int Get(string name, int fallback)
    {
        var frame = _frame();
        var (lastFrame, asked, value) = _now.TryGetValue(name, out var n) ? n : (frame, 0, fallback);
        if (lastFrame != frame) asked = 0;
        if (_changes.TryGetValue(name, out var q))
        {
            while (q.Count > 0 && (q.Peek().Frame < frame || (q.Peek().Frame == frame && q.Peek().Ordinal <= asked))) value = q.Dequeue().Value;
        }
        _now[name] = (frame, asked + 1, value);
        return value;
    }
}
