using System.Collections.Concurrent;
using System.Reflection;
using Arena.Engine;
using Arena.Engine.Physics;

namespace Arena.Physics;

/// <summary>
/// Hands a step's new contacts to the components of both sides: the collider's entity and, when
/// different, the entity of its rigid body. A contact is dropped as soon as either side is being
/// destroyed, hidden or switched off, also when an earlier callback of the same step did that.
/// </summary>
internal sealed class ContactDispatcher
{
    private static readonly ConcurrentDictionary<Type, bool> HandlesCollisions = new();

    public void Deliver(List<ContactEvent> events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var a = e.A.Collider;
            var b = e.B.Collider;
            if (DeliverSide(a, b, e, e.NormalTowardB, e.VelocityOfBRelativeToA))
            {
                DeliverSide(b, a, e, -e.NormalTowardB, -e.VelocityOfBRelativeToA);
            }
        }
    }

    /// <summary>Returns false once the contact no longer stands.</summary>
    private static bool DeliverSide(Collider self, Collider other, in ContactEvent e, System.Numerics.Vector3 normalTowardOther, System.Numerics.Vector3 otherRelative)
    {
        Collision? collision = null;
        if (!DeliverTo(self.Entity, self, other, e, normalTowardOther, otherRelative, ref collision))
        {
            return false;
        }
        var rbEntity = self.AttachedRigidBody?.Entity;
        return rbEntity is null || rbEntity == self.Entity
            || DeliverTo(rbEntity, self, other, e, normalTowardOther, otherRelative, ref collision);
    }

    private static bool DeliverTo(Entity target, Collider self, Collider other, in ContactEvent e,
        System.Numerics.Vector3 normalTowardOther, System.Numerics.Vector3 otherRelative, ref Collision? collision)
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
            if (e.IsTrigger)
            {
                component.InvokeTriggerContact(other);
            }
            else if (HandlesCollisions.GetOrAdd(component.GetType(), OverridesCollision))
            {
                // The receiver is pushed away from the other side; its velocity relative to the other.
                collision ??= new Collision(other, e.Point, -normalTowardOther, -otherRelative);
                component.InvokeCollisionContact(collision);
            }
        }
        return Stands(self) && Stands(other);
    }

    /// <summary>A collider still takes part: switched on, shown, and nothing above it being destroyed.</summary>
    private static bool Stands(Collider collider)
    {
        if (!collider.Enabled || collider.Destroyed || !collider.Entity.ActiveInHierarchy)
        {
            return false;
        }
        for (var t = collider.Entity.Transform; t is not null; t = t.Parent)
        {
            if (t.Entity.IsDestroyPending || t.Entity.IsDestroyed)
            {
                return false;
            }
        }
        return true;
    }

    private static bool OverridesCollision(Type type)
    {
        var method = type.GetMethod("OnCollisionContact",
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Collision)]);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
