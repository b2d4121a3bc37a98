using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;

namespace Edgewise.Game.Ui;

/// <summary>Pointer tests that respect what lies on top: a control drawn over the pad takes the press itself.</summary>
public static class UiPointer
{
    // One buffer per thread: hosts on two threads test their pointers at the same time.
    [ThreadStatic] private static List<UiHit>? _hits;

    /// <summary>
    /// True when the topmost interface element under the pointer sits on layer <paramref name="layer"/>. A button,
    /// switch, card or panel above the pad hides it, so a press meant for them never reaches the pad.
    /// </summary>
    public static bool IsTopLayer(int layer)
    {
        var host = GameHost.Ambient ?? throw new InvalidOperationException("UiPointer needs a running game host.");
        var hits = _hits ??= new List<UiHit>();
        UiEventSystem.RaycastAll(host, host.Input.PointerPosition, hits);
        var top = hits.Count > 0 && hits[0].Layer == layer;
        hits.Clear();
        return top;
    }
}
