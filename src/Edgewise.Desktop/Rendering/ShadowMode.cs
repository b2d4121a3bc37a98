namespace Edgewise.Desktop.Rendering;

/// <summary>How the ground gets its shadows.</summary>
internal enum ShadowMode
{
    /// <summary>A shadow map on a graphics card, soft blobs on a software renderer (where the map would cost the frame).</summary>
    Auto,

    /// <summary>Real shadows from a depth map of the light's view.</summary>
    Map,

    /// <summary>A soft dark disc on the ground under each object.</summary>
    Blob,

    Off,
}
