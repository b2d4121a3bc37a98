using System.Numerics;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;

namespace Edgewise.Engine.Tests.Ui;

/// <summary>A headless host with a window of a chosen size, one canvas and an event system.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960)
    {
        Headless = new HeadlessHost();
        Host.Screen.Width = width;
        Host.Screen.Height = height;
        var root = GameObject.Create(Host, "Canvas");
        Canvas = root.AddComponent<Canvas>();
        EventSystem = GameObject.Create(Host, "EventSystem").AddComponent<UiEventSystem>();
    }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public Canvas Canvas { get; }

    public UiEventSystem EventSystem { get; }

    public RectTransform Add(string name, RectTransform? parent = null) => RectTransform.Create(Host, name, parent ?? Canvas.Rect);

    /// <summary>A centre-anchored rect of the given size whose pivot sits at <paramref name="position"/> from the parent's centre.</summary>
    public RectTransform AddBox(string name, Vector2 position, Vector2 size, RectTransform? parent = null) =>
        Add(name, parent).Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    public (Button Button, Image Image) AddButton(string name, Vector2 position, Vector2 size, RectTransform? parent = null)
    {
        var rect = AddBox(name, position, size, parent);
        var image = rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        return (button, image);
    }

    /// <summary>The window pixel of a canvas point.</summary>
    public Vector2 Pixel(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint);

    /// <summary>Press at a canvas point, hold for a frame, release there, and let a frame pass.</summary>
    public void Tap(Vector2 canvasPoint)
    {
        Headless.Input.Press(Pixel(canvasPoint));
        Headless.Step(2);
        Headless.Input.Release();
        Headless.Step();
    }

    public void Dispose() => Headless.Dispose();
}
