using Edgewise.Engine.Input;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Storage;

namespace Edgewise.Engine.Replay;

/// <summary>
/// Writes a run as it happens, in the form <see cref="ReplayFile"/> reads: the header, then one block per frame
/// (its time step, what the devices did, what the outside services answered) with a digest of the game state
/// every second. Written as it goes, so a run that ends on an error still leaves what happened up to it.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly TextWriter _out;
    private readonly InputSnapshot _last = new();
    private readonly Dictionary<string, int> _answerOrdinals = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _lastAnswers = new(StringComparer.Ordinal);
    private int _screenWidth = -1;
    private int _screenHeight = -1;
    private bool _ended;

    public ReplayWriter(TextWriter output, int seed, IEnumerable<(string Name, string Value)> options, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(options);
        _out = output;
        Write($"{ReplayText.Magic} {ReplayText.Whole(ReplayText.Version)}\n");
        Write($"seed {ReplayText.Whole(seed)}\n");
        foreach (var (name, value) in options) Write($"option {name} {ReplayText.Quote(value)}\n");
        Screen(screenWidth, screenHeight);
    }

    /// <summary>The frame being recorded: 0 before the first one (the scene that opens the run is built there).</summary>
    public int Frame { get; private set; }

    /// <summary>Starts the block of the next frame, which runs for <paramref name="seconds"/>.</summary>
    public void BeginFrame(float seconds)
    {
        Frame++;
        _answerOrdinals.Clear();
        // Once a frame for the whole run: written piece by piece, so that a frame costs no garbage.
        Write("f ");
        Write(Frame);
        Write(' ');
        Write(seconds);
        Write('\n');
    }

    /// <summary>The input snapshot of the current frame: only what changed since the previous one is written.</summary>
    public void Input(InputSnapshot now, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(now);
        Screen(screenWidth, screenHeight);
        if (now.PointerPosition != _last.PointerPosition || now.PointerHeld != _last.PointerHeld || now.TouchCount != _last.TouchCount
            || now.PointerPresses != 0 || now.PointerReleases != 0)
        {
            Write("i ");
            Write(now.PointerPosition.X);
            Write(' ');
            Write(now.PointerPosition.Y);
            Write(now.PointerHeld ? " 1 " : " 0 ");
            Write(now.PointerPresses);
            Write(' ');
            Write(now.PointerReleases);
            Write(' ');
            Write(now.TouchCount);
            Write('\n');
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var held = now.IsKeyHeld(k);
            if (held != _last.IsKeyHeld(k)) Write($"k {KeyName(k)} {(held ? 1 : 0)}\n");
        }
        _last.CopyFrom(now);
    }

    /// <summary>The first value the run read under a key it had not saved yet.</summary>
    public void StoreValue(string key, SaveValueType type, string value) =>
        Write($"store {ReplayText.Quote(key)} {SaveValueTypeNames.Of(type)} {value}\n");

    /// <summary>An outside service's answer (an ad ready, the network); written only when it differs from the last one.</summary>
    public void Answer(string name, int value)
    {
        var ordinal = _answerOrdinals.TryGetValue(name, out var o) ? o : 0;
        _answerOrdinals[name] = ordinal + 1;
        if (_lastAnswers.TryGetValue(name, out var last) && last == value) return;
        _lastAnswers[name] = value;
        Write("a ");
        Write(name);
        Write(' ');
        Write(ordinal);
        Write(' ');
        Write(value);
        Write('\n');
    }

    /// <summary>A shown placement's result, handed to the game in the current frame.</summary>
    public void AdResult(AdResult result) => Write($"r {result}\n");

    public void Digest(ReplayDigest digest)
    {
        ArgumentNullException.ThrowIfNull(digest);
        Write($"d {ReplayText.Whole(digest.Frame)} {digest}\n");
        Flush();
    }

    /// <summary>Closes the recording: without this line a file reads as cut short.</summary>
    public void End()
    {
        if (_ended) return;
        Write($"end {ReplayText.Whole(Frame)}\n");
        _ended = true;
        Flush();
    }

    private void Screen(int width, int height)
    {
        if (width == _screenWidth && height == _screenHeight) return;
        _screenWidth = width;
        _screenHeight = height;
        Write($"s {ReplayText.Whole(width)} {ReplayText.Whole(height)}\n");
    }

    private static readonly string[] KeyNames = Enum.GetNames<Key>();

    private static string KeyName(Key k) => KeyNames[(int)k];

    private void Write(int value)
    {
        Span<char> text = stackalloc char[12];
        if (value.TryFormat(text, out var n, default, System.Globalization.CultureInfo.InvariantCulture)) Write(text[..n]);
    }

    private void Write(float value)
    {
        // The same spelling as ReplayText.Number: the shortest text that reads back to the same bits.
        Span<char> text = stackalloc char[32];
        if (value.TryFormat(text, out var n, "R", System.Globalization.CultureInfo.InvariantCulture)) Write(text[..n]);
    }

    private void Write(char c)
    {
        Span<char> one = [c];
        Write(one);
    }

    private void Write(ReadOnlySpan<char> text)
    {
        if (Failed || _ended) return;
        try
        {
            _out.Write(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Fail(e);
        }
    }

    /// <summary>True once a write failed (a full disk): the rest of the run goes unrecorded rather than stopping the game.</summary>
    public bool Failed { get; private set; }

    private void Write(string text)
    {
        if (Failed || _ended) return;
        try
        {
            _out.Write(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Fail(e);
        }
    }

    private void Flush()
    {
        if (Failed) return;
        try
        {
            _out.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        Failed = true;
        Logging.Log.Warning($"The replay recording stopped at frame {ReplayText.Whole(Frame)}: {e.Message}");
    }

    public void Dispose()
    {
        try
        {
            _out.Dispose();
        }
        catch (IOException e)
        {
            if (!Failed) Fail(e);
        }
    }
}
