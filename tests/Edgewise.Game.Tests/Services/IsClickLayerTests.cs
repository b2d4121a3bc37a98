using System.Numerics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;
using Edgewise.Game.Services;

namespace Edgewise.Game.Tests.Services;

public sealed class IsClickLayerTests : IDisposable
{
    private const int PadLayer = 8;
    private readonly GameTestHost _run = new();

    public IsClickLayerTests()
    {
        // A 1080 x 1920 canvas in a 540 x 960 window: the pad fills the lower third, a button sits on its right half.
        var host = _run.Host;
        var canvas = RectTransform.Create(host, "Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        var pad = RectTransform.Create(host, "DrawPad", canvas);
        pad.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 640));
        pad.GameObject.Layer = PadLayer;
        pad.GameObject.AddComponent<Image>();
        var button = RectTransform.Create(host, "Button", canvas);
        button.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(300, 300));
        button.GameObject.AddComponent<Image>();
        host.Screen.Width = 540;
        host.Screen.Height = 960;
    }

    [Theory]
    [InlineData(100f, 100f, true)]   // on the pad only
    [InlineData(500f, 50f, true)]    // the button lies on top, but the pad is hit too
    [InlineData(100f, 600f, false)]  // above the pad: nothing on its layer
    public void It_tells_whether_any_element_under_the_pointer_is_on_the_layer(float x, float y, bool expected)
    {
        _run.Headless.Input.MoveTo(new Vector2(x, y));
        _run.Headless.Step();
        Assert.Equal(expected, UtilTool.IsClickLayer(PadLayer));
        Assert.False(UtilTool.IsClickLayer(PadLayer + 1));
    }

    public void Dispose() => _run.Dispose();
}
