namespace Edgewise.Engine.Services;

/// <summary>
/// Haptics on a machine with no motor: every pulse is recorded and announced, so the desktop can show it as a small
/// camera shake and a test can see exactly which pulses the game asked for.
/// </summary>
public sealed class RecordingHaptics : IHaptics
{
    /// <summary>How many recent pulses <see cref="Pulses"/> keeps; a long session must not grow without end.</summary>
    public const int HistoryLimit = 1024;

    // Full size from the start: a pulse in the middle of a fight must not grow the history.
    private readonly List<HapticKind> _pulses = new(HistoryLimit);

    /// <summary>Raised on every pulse, after it is recorded.</summary>
    public event Action<HapticKind>? Pulsed;

    /// <summary>The most recent pulses, oldest first (at most <see cref="HistoryLimit"/>).</summary>
    public IReadOnlyList<HapticKind> Pulses => _pulses;

    /// <summary>Every pulse since start or the last <see cref="Clear"/>, including those no longer in <see cref="Pulses"/>.</summary>
    public long TotalPulses { get; private set; }

    public void Pulse(HapticKind kind)
    {
        if (_pulses.Count == HistoryLimit) _pulses.RemoveAt(0);
        _pulses.Add(kind);
        TotalPulses++;
        Pulsed?.Invoke(kind);
    }

    public void Clear()
    {
        _pulses.Clear();
        TotalPulses = 0;
    }
}
