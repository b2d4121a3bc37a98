using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Ui;

/// <summary>The pointer as the interface sees it during one press: positions in window pixels (bottom-left origin) and who holds the press.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event of this press, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The top element under the pointer when the event was sent, if any.</summary>
    public UiHit? Hit { get; internal set; }

    /// <summary>The object that took the press (its pointer-down or click handler), if any.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>The object that would take or has taken the drag, if any.</summary>
    public GameObject? DragTarget { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>False once a drag began: the release then clicks nothing.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Where the pointer is in the canvas it was pressed on, in canvas units.</summary>
    public Vector2 CanvasPosition { get; internal set; }
}
