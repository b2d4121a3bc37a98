using System.Numerics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Timing;

namespace Edgewise.Game.Combat.Props;

/// <summary>
/// Lets the pointer drag the knife point by its position: pressed over the knife point's collider, it keeps
/// the knife point under the finger at the depth and grab offset of the moment the drag began, one move per
/// physics step, until the button is released.
/// </summary>
public sealed class MoveObj : Component, IClickHandler
{
    /// <summary>The knife point's screen position when the drag began: pixels, and depth from the main camera in z.</summary>
    internal Vector3 cubeScreenPos;

    /// <summary>Knife point position minus the pointer's world point at that depth, when the drag began.</summary>
    internal Vector3 offset;

    /// <summary>What is dragged: left unset, the game's knife point, or this object when no game runs.</summary>
    public Transform? KnifePoint { get; set; }

    /// <summary>True while a drag routine is running.</summary>
    public bool IsDragging { get; private set; }

    private RoutineHandle? _drag;
    private int _dragSerial;

    protected override void OnStart() => BeginDrag();

    public void OnClick() => BeginDrag();

    private void BeginDrag()
    {
        if (_drag is { } running) StopRoutine(running);
        _drag = StartRoutine(Drag());
    }

    private IEnumerator<Wait> Drag()
    {
        var serial = ++_dragSerial;
        var target = KnifePoint ?? Control.GameManager.Instance?.knifePoint?.Transform ?? Transform;
        var camera = Host.MainCamera;
        if (camera is null) yield break;
        cubeScreenPos = camera.WorldToScreenPoint(target.Position);
        offset = target.Position - PointerWorld(camera);
        IsDragging = true;
        try
        {
            while (Input.PointerHeld)
            {
                target.Position = PointerWorld(camera) + offset;
                yield return Wait.NextPhysicsStep;
            }
        }
        finally
        {
            // A drag stopped for a new click must not mark the new one as ended.
            if (serial == _dragSerial) IsDragging = false;
        }
    }

    private Vector3 PointerWorld(Engine.Cameras.Camera camera)
    {
        var p = Input.StepPointerPosition;
        return camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, cubeScreenPos.Z));
    }
}
