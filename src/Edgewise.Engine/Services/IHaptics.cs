namespace Edgewise.Engine.Services;

/// <summary>The platform's haptics facility: one short pulse of a given strength per call.</summary>
public interface IHaptics
{
    void Pulse(HapticKind kind);
}
