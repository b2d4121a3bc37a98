using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;

namespace Edgewise.Game.Ui.Shop;

/// <summary>Keeps a camera drawing into the window area of an interface element, whatever the window's size.</summary>
public sealed class ViewportFit : Component, ILateFrameUpdate
{
    public RectTransform target = null!;

    protected override void OnStart() => LateUpdate();

    public void LateUpdate()
    {
        var camera = GetComponent<Camera>()!;
        var w = (float)Host.Screen.Width;
        var h = (float)Host.Screen.Height;
        if (w <= 0f || h <= 0f) return;
        var b = target.ScreenBounds;
        camera.Viewport = new RectF(b.X / w, b.Y / h, b.Width / w, b.Height / h);
    }
}
