using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Game.Control;

namespace Edgewise.Game.Combat;

/// <summary>
/// Makes a closed chest call for attention once it is all that keeps its stage open: an arrow bobs above it,
/// its lid rattles and its wood glows. A newcomer does not know that the stage waits for the chest.
/// </summary>
public sealed class BoxBeacon : Component, IFrameUpdate
{
    /// <summary>Height of the arrow's tip above the chest's foot, and how far it bobs.</summary>
    public const float ArrowHeight = 3.4f;

    public const float ArrowBob = 0.35f;

    /// <summary>The glow the wood pulses toward.</summary>
    public static readonly Color GlowColor = new(1f, 0.93f, 0.55f);

    public GameObject arrow = null!;
    public Material? wood;

    private Box _box = null!;
    private Color _woodColor;
    private float _clock;

    /// <summary>True while the chest calls for attention.</summary>
    public bool Calling { get; private set; }

    protected override void OnStart()
    {
        _box = GetComponent<Box>()!;
        if (wood is not null) _woodColor = wood.Color;
        arrow.SetActive(false);
    }

    public void Update()
    {
        var calling = ShouldCall();
        if (calling != Calling)
        {
            Calling = calling;
            arrow.SetActive(calling);
            if (!calling) Settle();
            _clock = 0f;
        }
        if (!calling) return;
        _clock += Time.DeltaTime;
        var bob = 0.5f + 0.5f * MathF.Sin(_clock * 6f);
        arrow.Transform.LocalPosition = new Vector3(0f, ArrowHeight + bob * ArrowBob, 0f);
        // Two quick knocks of the lid every 1.2 s, as if something inside wanted out.
        var phase = _clock % 1.2f;
        var rattle = phase < 0.3f ? MathF.Abs(MathF.Sin(phase / 0.3f * MathF.PI * 2f)) * 14f : 0f;
        _box.axis.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, rattle * MathF.PI / 180f);
        if (wood is not null) wood.Color = Color.Lerp(_woodColor, GlowColor, 0.45f * bob);
    }

    /// <summary>Closed, in a stage the hero fights in, and alone in its stage's opponents.</summary>
    private bool ShouldCall()
    {
        if (_box.Opened || GameManager.Instance is not { canPlay: true, gameOver: false }) return false;
        var parent = Transform.Parent;
        return parent is not null && parent.GameObject.Name == "EnemyRoot" && parent.ChildCount == 1;
    }

    private void Settle()
    {
        if (!_box.Opened) _box.axis.LocalRotation = Quaternion.Identity;
        if (wood is not null) wood.Color = _woodColor;
    }
}
