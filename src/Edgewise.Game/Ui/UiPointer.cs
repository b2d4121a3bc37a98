using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;

namespace Edgewise.Game.Ui;

/// <summary>Pointer tests that respect what lies on top: a control drawn over the pad takes the press itself.</summary>
public static class UiPointer
{
    private static readonly List<UiHit> _hits = new();

    /// <summary>
    /// True when the topmost interface element under the pointer sits on layer <paramref name="layer"/>. A button,
    /// switch, card or panel above the pad hides it, so a press meant for them never reaches the pad.
    /// </summary>
    public static bool IsTopLayer(int layer)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("UiPointer needs a running game host.");
        UiEventSystem.RaycastAll(host, host.Input.PointerPosition, _hits);
        var top = _hits.Count > 0 && _hits[0].Layer == layer;
        _hits.Clear();
        return top;
    }
}
