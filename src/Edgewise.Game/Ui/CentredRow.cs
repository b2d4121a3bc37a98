using System.Numerics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;

namespace Edgewise.Game.Ui;

/// <summary>
/// Lays the shown children of a row out side by side, centred on the row: a level of three stages shows
/// three markers in the middle, not the first three of six slots.
/// </summary>
public sealed class CentredRow : Component, IFrameUpdate
{
    public float spacing = 90f;

    public void Update() => Layout();

    public void Layout()
    {
        var t = Transform;
        var shown = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.ActiveSelf) shown++;
        }
        var k = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var rect = RectTransform.Of(child);
            rect.AnchoredPosition = new Vector2((k - (shown - 1) / 2f) * spacing, rect.AnchoredPosition.Y);
            k++;
        }
    }
}
