using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;

namespace Edgewise.Bench.Physics;

/// <summary>Counts the trigger contacts its object's blade begins, so the delivery path is part of the measured step.</summary>
internal sealed class ContactCounter : Component, ITriggerHandler
{
    public int Contacts { get; private set; }

    public void OnTriggerEnter(Collider other) => Contacts++;
}
