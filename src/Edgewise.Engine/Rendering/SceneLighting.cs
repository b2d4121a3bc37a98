using System.Numerics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// The light and sky of a scene: one directional light, an ambient tint, a rim light that lifts figures
/// off the ground, and the sky gradient. A scene without one is drawn with these defaults.
/// </summary>
public sealed class SceneLighting : Component
{
    internal override void RegisterWith(SceneRegistry registry) => registry.Add(this);

    /// <summary>The direction the light travels (from above and in front, towards −Z and down).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.55f));

    public Color LightColor { get; set; } = new(0.72f, 0.7f, 0.64f);

    public Color Ambient { get; set; } = new(0.46f, 0.48f, 0.56f);

    public Color RimColor { get; set; } = new(1f, 1f, 1f, 0.35f);

    /// <summary>The dark edge drawn where a surface turns away from the eye; alpha is its strength.</summary>
    public Color EdgeColor { get; set; } = new(0.11f, 0.13f, 0.19f, 0.75f);

    /// <summary>Distance from the eye where the world starts to fade into the horizon colour.</summary>
    public float FogStart { get; set; } = 45f;

    /// <summary>Distance from the eye where the world has faded fully into the horizon colour.</summary>
    public float FogEnd { get; set; } = 85f;

    public Color SkyTop { get; set; } = Color.FromHex("#6cc3ff");

    public Color SkyHorizon { get; set; } = Color.FromHex("#d9fbef");

    /// <summary>How dark a shadow is: 0 none, 1 black.</summary>
    public float ShadowStrength { get; set; } = 0.45f;

    /// <summary>Half the width of the area around the camera's view that receives shadows, in world units.</summary>
    public float ShadowRange { get; set; } = 14f;
}
