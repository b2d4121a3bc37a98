using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;

namespace Edgewise.Game.Ui.Settings;

/// <summary>
/// Draws a switch as a pill with a sliding knob: green with the knob on the right while on, grey with it on the
/// left while off. It follows the switch's state every frame, so a state set quietly from the store shows too.
/// </summary>
public sealed class SwitchLook : Component, IFrameUpdate
{
    public static readonly Color OnColour = Color.FromHex("#35c759");
    public static readonly Color OffColour = Color.FromHex("#b8bfca");

    /// <summary>Knob travel from the centre, in canvas units, and the knob's speed (share of the way per second).</summary>
    public float travel = 62f;
    public float speed = 14f;

    public Toggle toggle = null!;
    public Image track = null!;
    public RectTransform knob = null!;

    private float _at = -1f;

    protected override void OnStart()
    {
        _at = toggle.IsOn ? 1f : 0f;
        Apply();
    }

    public void Update()
    {
        var target = toggle.IsOn ? 1f : 0f;
        if (_at == target) return;
        var step = speed * Time.UnscaledDeltaTime;
        _at = MathF.Abs(target - _at) <= step ? target : _at + MathF.Sign(target - _at) * step;
        Apply();
    }

    private void Apply()
    {
        track.Color = Color.Lerp(OffColour, OnColour, _at);
        knob.AnchoredPosition = new System.Numerics.Vector2((_at * 2f - 1f) * travel, 0f);
    }
}
