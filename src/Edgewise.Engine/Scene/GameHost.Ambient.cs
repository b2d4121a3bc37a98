using Edgewise.Engine.Loop;

namespace Edgewise.Engine.Scene;

// The host whose code a thread is running, for the game's static helpers (saves, singletons, touches, texts),
// which have no component to ask. It is bound to the thread and to the stretch of code the host runs, never to
// the process: two hosts on two threads never see each other, and a second host run on the same thread (the
// sponsor spot's stage) hands the first one back when its frame ends.
public sealed partial class GameHost
{
    private static int _slotCount;
    private Component?[] _slots = [];

    /// <summary>
    /// The host running code on this thread: set by the host for its frames, builds, scene loads, component
    /// creation and disposal, and by a front end or test for the stretch it drives (<see cref="Enter"/>);
    /// null on a thread that runs no host, and never a host that has been disposed.
    /// </summary>
    public static GameHost? Ambient => ThreadScoped<GameHost>.Value is { IsDisposed: false } host ? host : null;

    public bool IsDisposed { get; private set; }

    /// <summary>Makes this host the ambient one on this thread until the scope ends; the one before comes back then.</summary>
    public ThreadScoped<GameHost>.Scope Enter() => ThreadScoped<GameHost>.Enter(this);

    internal static int NewSlotIndex() => Interlocked.Increment(ref _slotCount) - 1;

    internal Component? GetSlot(int index) => index < _slots.Length ? _slots[index] : null;

    internal void SetSlot(int index, Component? value)
    {
        if (index >= _slots.Length)
        {
            if (value is null) return;
            Array.Resize(ref _slots, Math.Max(index + 1, Volatile.Read(ref _slotCount)));
        }
        _slots[index] = value;
    }
}
