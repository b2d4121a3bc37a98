namespace Edgewise.Engine.Physics;

/// <summary>
/// A component told when a trigger contact begins between a collider of its object and another collider.
/// Both objects' components hear it once per contact; a contact that lasts is not reported again.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
}
