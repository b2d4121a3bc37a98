using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Ui;

/// <summary>
/// The root of an interface tree: a rect of <see cref="ReferenceResolution"/> canvas units fitted into the
/// window (uniform scale, centred, bars where the aspect differs). Canvases draw in ascending
/// <see cref="SortOrder"/>, so a higher order is drawn later and hit first.
/// </summary>
public sealed class Canvas : Component
{
    [ThreadStatic] private static List<Canvas>? _canvasBuffer;

    public Vector2 ReferenceResolution { get; set; } = CanvasFrame.DefaultReference;

    public int SortOrder { get; set; }

    /// <summary>The rect of this canvas (created on first use).</summary>
    public RectTransform Rect => RectTransform.Of(GameObject);

    /// <summary>Where the canvas sits in the host's current window.</summary>
    public CanvasFrame Frame => CanvasFrame.For(Host.Screen.Width, Host.Screen.Height, ReferenceResolution);

    public Vector2 ScreenToCanvas(Vector2 screenPixels) => Frame.ScreenToCanvas(screenPixels);

    public Vector2 CanvasToScreen(Vector2 canvasUnits) => Frame.CanvasToScreen(canvasUnits);

    protected internal override void OnEnable()
    {
        var list = UiRegistry.Of(Host).Canvases;
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisable() => UiRegistry.Of(Host).Canvases.Remove(this);

    /// <summary>
    /// The graphics of this canvas in drawing order: parents before children, siblings and components in
    /// order. Inactive objects and disabled graphics are left out.
    /// </summary>
    public void CollectGraphics(List<Graphic> into)
    {
        if (!IsActiveAndEnabled) return;
        Collect(GameObject, into);
    }

    /// <summary>The live root canvases of a host in drawing order (ascending sort order, then creation order).</summary>
    public static void GetCanvases(GameHost host, List<Canvas> into)
    {
        into.Clear();
        foreach (var c in UiRegistry.Of(host).Canvases)
        {
            if (c.IsActiveAndEnabled && c.IsRoot) into.Add(c);
        }
        // Insertion sort keeps equal orders in registration order without allocating.
        for (var i = 1; i < into.Count; i++)
        {
            var item = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].SortOrder > item.SortOrder)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = item;
        }
    }

    /// <summary>Every graphic of every canvas of the host, in drawing order.</summary>
    public static void CollectAllGraphics(GameHost host, List<Graphic> into)
    {
        into.Clear();
        var canvases = _canvasBuffer ??= new List<Canvas>();
        GetCanvases(host, canvases);
        foreach (var c in canvases) c.CollectGraphics(into);
        canvases.Clear();
    }

    /// <summary>True unless another canvas sits above this one (a nested canvas lays out as a plain rect).</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            }
            return true;
        }
    }

    private static void Collect(GameObject go, List<Graphic> into)
    {
        if (!go.ActiveInHierarchy) return;
        // Index loops: the renderer collects every frame and interface enumerators would allocate.
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }
}
