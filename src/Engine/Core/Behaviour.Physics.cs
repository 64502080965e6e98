using Korvath.Engine.Physics;

namespace Korvath.Engine;

public abstract partial class Behaviour
{
    // Physics callbacks reach every behaviour of the collider's object and of its body's object, disabled ones too.

    /// <summary>A trigger pair involving one of this object's colliders started this physics step.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Every later physics step while the trigger pair lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>The trigger pair ended (not sent when a collider was disabled or its object deactivated or destroyed).</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }
}
