/*
 * Tracks which components take part in the frame, late and physics passes, and which still await
 * OnStart. Add files a component in one HookList per interface it implements and stores its index
 * there in the component's slot field; Remove uses those slots to clear the entries without a
 * search. Passes skip components that have not started, so RunStarts has to run before a new
 * component's hooks are called.
 */
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Loop;

/// <summary>
/// The lists of components that have per-frame or per-physics-step work. Only those are visited, so idle
/// components cost nothing. Removal leaves a hole that is compacted after the pass, so hooks may add and
/// remove components while a pass runs without allocating.
/// </summary>
internal sealed class Subscriptions
{
    private readonly HookList _update = new(HookKind.Update);
    private readonly HookList _late = new(HookKind.Late);
    private readonly HookList _physics = new(HookKind.Physics);
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();

    public int UpdateCount => _update.LiveCount;

    public int PhysicsCount => _physics.LiveCount;

    public void Add(Component c)
    {
        if (c.Subscribed) return;
        c.Subscribed = true;
        if (c is IFrameUpdate) c.UpdateSlot = _update.Add(c);
        if (c is ILateFrameUpdate) c.LateSlot = _late.Add(c);
        if (c is IPhysicsStep) c.PhysicsSlot = _physics.Add(c);
        // Remove leaves this entry in place, so a component removed and added again before
        // starting is listed twice; the Started check in RunStarts makes the second entry
        // harmless.
        if (!c.Started) _pendingStart.Add(c);
    }

    public void Remove(Component c)
    {
        if (!c.Subscribed) return;
        c.Subscribed = false;
        if (c.UpdateSlot >= 0) _update.RemoveAt(c.UpdateSlot);
        if (c.LateSlot >= 0) _late.RemoveAt(c.LateSlot);
        if (c.PhysicsSlot >= 0) _physics.RemoveAt(c.PhysicsSlot);
        c.UpdateSlot = c.LateSlot = c.PhysicsSlot = -1;
    }

    public void RunStarts(GameHost host)
    {
        // OnStart may add components, which land in _pendingStart and are started by another turn
        // of this loop, while the foreach walks a buffer that Add never touches.
        while (_pendingStart.Count > 0)
        {
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                host.RunGuarded(c.OnStart, c);
            }
            _startBuffer.Clear();
        }
    }

    public void RunUpdate(GameHost host) => _update.Run(host);

    public void RunLate(GameHost host) => _late.Run(host);

    public void RunPhysics(GameHost host) => _physics.Run(host);

    internal enum HookKind { Update, Late, Physics }

    private sealed class HookList(HookKind kind)
    {
        private readonly List<Component?> _items = new();
        private int _holes;
        /// <summary>
        /// Depth of passes in progress; slots must not move while it is above zero, because Run
        /// walks by index.
        /// </summary>
        private int _running;

        public int LiveCount => _items.Count - _holes;

        public int Add(Component c)
        {
            _items.Add(c);
            return _items.Count - 1;
        }

        public void RemoveAt(int slot)
        {
            _items[slot] = null;
            _holes++;
            // Outside a pass the hole is closed at once; during one, Run does it at the end.
            if (_running == 0) Compact();
        }

        public void Run(GameHost host)
        {
            _running++;
            try
            {
                // Components added during the pass wait for the next one.
                var count = _items.Count;
                for (var i = 0; i < count; i++)
                {
                    var c = _items[i];
                    if (c is null || !c.Started) continue;
                    host.RunHook(c, kind);
                }
            }
            finally
            {
                _running--;
            }
            if (_running == 0 && _holes > 0) Compact();
        }

        private void Compact()
        {
            var write = 0;
            // Closes holes in order and rewrites each survivor's slot: [A, null, B] becomes [A,
            // B], B's slot goes from 2 to 1, and the leftover tail entry is cut.
            for (var read = 0; read < _items.Count; read++)
            {
                var c = _items[read];
                if (c is null) continue;
                _items[write] = c;
                switch (kind)
                {
                    case HookKind.Update: c.UpdateSlot = write; break;
                    case HookKind.Late: c.LateSlot = write; break;
                    default: c.PhysicsSlot = write; break;
                }
                write++;
            }
            _items.RemoveRange(write, _items.Count - write);
            _holes = 0;
        }
    }
}
