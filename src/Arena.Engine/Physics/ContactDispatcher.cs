using System.Numerics;

namespace Arena.Engine.Physics;

/// <summary>
/// Hands the pairs that began touching in a step to the components of both sides, A's first: the
/// collider's entity and, when different, the entity of its rigid body. Pairs that stay or end
/// reach no one. An entity that is being destroyed still hears the contacts of its last tick (it
/// stays valid until the tick ends); a contact stops as soon as either collider is switched off,
/// hidden or gone, also when an earlier callback of the same step did that.
/// </summary>
internal static class ContactDispatcher
{
    public static void Deliver(ReadOnlySpan<ContactPair> pairs)
    {
        foreach (ref readonly var pair in pairs)
        {
            if (pair.Phase == ContactPhase.Began
                && DeliverSide(pair.A, pair.B, pair.IsTrigger, pair.Point, pair.NormalTowardB, pair.VelocityOfBRelativeToA))
            {
                DeliverSide(pair.B, pair.A, pair.IsTrigger, pair.Point, -pair.NormalTowardB, -pair.VelocityOfBRelativeToA);
            }
        }
    }

    /// <summary>Returns false once the contact no longer stands.</summary>
    private static bool DeliverSide(Collider self, Collider other, bool trigger, Vector3 point, Vector3 normalTowardOther, Vector3 otherRelative)
    {
        // The receiver is pushed away from the other side; its velocity relative to the other.
        var contact = new Contact(self, other, trigger, point, -normalTowardOther, -otherRelative);
        if (!contact.DeliverTo(self.Entity))
        {
            return false;
        }
        var bodyEntity = self.AttachedRigidBody?.Entity;
        return bodyEntity is null || bodyEntity == self.Entity || contact.DeliverTo(bodyEntity);
    }

    /// <summary>One side of a contact.</summary>
    private readonly struct Contact(Collider self, Collider other, bool trigger, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        public bool DeliverTo(Entity target)
        {
            var components = target.Components;
            int count = components.Count;
            for (int i = 0; i < count; i++)
            {
                if (!Stands(self) || !Stands(other))
                {
                    return false;
                }
                var component = components[i];
                if (component.Destroyed || !component.IsActiveAndEnabled)
                {
                    continue;
                }
                if (trigger)
                {
                    component.InvokeTriggerContact(other);
                }
                else if (ComponentKind.Of(component.GetType()).Collides)
                {
                    component.InvokeCollisionContact(new Collision(other, point, normal, relativeVelocity));
                }
            }
            return Stands(self) && Stands(other);
        }
    }

    /// <summary>A collider still takes part: switched on, shown, and not yet removed with its entity.</summary>
    private static bool Stands(Collider collider) =>
        collider.Enabled && !collider.Destroyed && collider.Entity.ActiveInHierarchy;
}
