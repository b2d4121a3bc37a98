using System.Numerics;

namespace Edgewise.Engine.Ui;

/// <summary>One laid-out line of a text: its characters, drawn width, and top-left corner in the rect's local space (y up).</summary>
public readonly record struct TextLine(string Content, float Width, Vector2 TopLeft);
