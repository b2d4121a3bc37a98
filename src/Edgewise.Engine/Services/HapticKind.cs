namespace Edgewise.Engine.Services;

/// <summary>The strength of one haptic pulse.</summary>
public enum HapticKind
{
    Light,
    Medium,
    Heavy,
}
