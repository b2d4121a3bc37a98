using System.Runtime.ExceptionServices;
using Edgewise.Desktop.Audio;
using Edgewise.Desktop.Ui;
using Edgewise.Engine.Physics;
using Edgewise.Game.Content;
using Edgewise.Game.Content.Sounds;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Storage;

namespace Edgewise.Desktop.App;

/// <summary>
/// What the windowed start gets ready on a worker while the window opens, none of it needing the window: the
/// system's fonts looked up (fontconfig runs as two processes), the audio device opened, the recording's text
/// quoting set up and, once the data and the command line have passed their checks, the save store and the event
/// log opened (SQLite's first open). The window takes each part when it needs it; a part it never took (the start
/// broke off) is closed here.
/// </summary>
internal sealed class EarlyStart : IDisposable
{
    private readonly Task<Parts> _work;
    private bool _audioTaken;
    private bool _storeTaken;
    private bool _eventsTaken;

    /// <param name="checksPassed">Waits for the data and command-line checks; false when the run will not start.</param>
    public EarlyStart(GameApp app, Func<bool> checksPassed)
    {
        _work = Task.Factory.StartNew(() => Prepare(app, checksPassed), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // A first use that fails here fails again, and is told, where the host's set-up makes the same call.
        _ = Task.Run(FirstUses);
    }

    /// <summary>
    /// First uses of the host's set-up, made beside the window so that the set-up itself comes cheap: the solver's
    /// first world costs some 20 ms of type loading wherever it is made (its warm-up makes one), and the sound
    /// tables ~14 ms. Nothing here is handed over: each is the process's once.
    /// </summary>
    private static void FirstUses()
    {
        var physics = GamePhysics.Settings();
        if (physics.WarmUp) PhysicsWorld.StartWarmUp(physics);
        _ = GameSounds.InTurn.Count;
        StartupTrace.Mark("early: solver warm-up started, sound tables made");
    }

    private static Parts Prepare(GameApp app, Func<bool> checksPassed)
    {
        var fonts = FontSet.FindOnSystem();
        StartupTrace.Mark("early: fonts looked up");
        // The audio device is raylib's own module, apart from the window: opening it beside the window saves its
        // start (long where no sound card answers).
        var audio = RaylibAudioBackend.TryOpen();
        StartupTrace.Mark("early: audio opened");
        // The recording's header quotes its options through the JSON serializer, whose first use sets itself up
        // for some 20 ms; here that happens beside the window instead of after it.
        _ = Engine.Replay.ReplayText.Quote("");
        StartupTrace.Mark("early: text quoting ready");
        // Nothing is written under the data folder for a run that will not start.
        if (!checksPassed()) return new Parts(fonts, audio, null, null, null);
        ISaveStore? store = null;
        try
        {
            // A replay plays on its own values; the player's file is never opened.
            store = app.Replay is null ? SaveStoreFactory.Open(app.Paths.SaveDirectory) : null;
            StartupTrace.Mark("early: save store opened");
            var events = app.OpenEventLog();
            StartupTrace.Mark("early: event log opened");
            return new Parts(fonts, audio, store, events, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Told where the window asks for the store, as when it opened the store itself.
            (store as IDisposable)?.Dispose();
            return new Parts(fonts, audio, null, null, ExceptionDispatchInfo.Capture(e));
        }
    }

    /// <summary>The fonts found on this machine, not loaded yet (loading them needs the window).</summary>
    public FontSet Fonts() => _work.GetAwaiter().GetResult().Fonts;

    /// <summary>The audio device opened on the worker, or null when there is none; the caller owns it.</summary>
    public RaylibAudioBackend? TakeAudio()
    {
        _audioTaken = true;
        return _work.GetAwaiter().GetResult().Audio;
    }

    /// <summary>The save store opened on the worker, or null in a replay (which plays on its own values); the caller owns it.</summary>
    public ISaveStore? TakeSaveStore()
    {
        var parts = _work.GetAwaiter().GetResult();
        parts.Failure?.Throw();
        _storeTaken = true;
        return parts.Store;
    }

    /// <summary>The event log opened on the worker; the caller owns it.</summary>
    public IEventLog TakeEventLog()
    {
        var parts = _work.GetAwaiter().GetResult();
        parts.Failure?.Throw();
        _eventsTaken = true;
        return parts.Events!;
    }

    public void Dispose()
    {
        Parts parts;
        try
        {
            parts = _work.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The font look-up broke: that was told where the fonts were asked for, and nothing was opened.
            return;
        }
        if (!_audioTaken) parts.Audio?.Dispose();
        if (!_storeTaken) (parts.Store as IDisposable)?.Dispose();
        if (!_eventsTaken) (parts.Events as IDisposable)?.Dispose();
    }

    private sealed record Parts(FontSet Fonts, RaylibAudioBackend? Audio, ISaveStore? Store, IEventLog? Events, ExceptionDispatchInfo? Failure);
}
