using System.Collections;
using Arena.Engine.Diagnostics;
using Arena.Engine.Input;
using Arena.Engine.Physics;
using Arena.Engine.Storage;
using Arena.Engine.Time;

namespace Arena.Engine;

/// <summary>
/// Base of every behaviour and every piece of data that hangs off an entity. The scene calls the
/// hooks at fixed moments of the frame; a component that does not override <see cref="OnUpdate"/>
/// costs nothing per frame. Public fields are copied when a template is spawned.
/// </summary>
public abstract class Component : ISceneMember
{
    private bool _enabled = true;

    /// <summary>The entity that owns this component.</summary>
    public Entity Entity { get; internal set; } = null!;

    public Transform Transform => Entity.Transform;
    public Scene Scene => Entity.Scene;

    /// <summary>A disabled component gets no frame ticks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (Entity is not null && Entity.IsLive)
            {
                Scene.OnComponentEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled, and its entity shown.</summary>
    public bool IsActiveAndEnabled => _enabled && Entity is not null && Entity.ActiveInHierarchy;

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool Destroyed { get; set; }

    /// <summary>When the scene last took this component into its lists (ticking, drawing, sound…).</summary>
    internal long JoinedAt { get; set; }

    long ISceneMember.JoinOrder => JoinedAt;

    bool ISceneMember.Gone => Destroyed;
    internal List<TimedSequence>? Sequences { get; set; }

    /// <summary>A component of a destroyed copy starts over: not created, not started, enabled as its original.</summary>
    internal void MakeOver(bool enabled)
    {
        _enabled = enabled;
        Created = false;
        Started = false;
        Destroyed = false;
    }

    // Shortcuts to the host's services, so game code reads like its design.
    protected Log Log => Scene.Host.Log;
    protected FrameTime Time => Scene.Host.Time;
    protected InputState Input => Scene.Host.Input;
    protected IPreferenceStore Prefs => Scene.Host.Prefs;
    protected IRandom Random => Scene.Host.Random;
    protected IPhysicsWorld Physics => Scene.Physics;

    /// <summary>Right after the entity is created or copied, with its fields already set.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Whenever the component becomes enabled on a shown entity (also right after creation).</summary>
    protected virtual void OnEnable() { }

    /// <summary>Once, before the component's first frame tick.</summary>
    protected virtual void OnStart() { }

    /// <summary>Every frame while enabled on a shown entity.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>When another collider enters a trigger of this entity, or this entity's collider enters another's trigger.</summary>
    protected virtual void OnTriggerContact(Collider other) { }

    /// <summary>When a solid collider of this entity starts touching another.</summary>
    protected virtual void OnCollisionContact(Collision collision) { }

    // The scene and the physics world call the hooks through these, so that every assembly
    // overrides the hooks the same way (protected), whatever it can see of the engine's internals.
    internal void InvokeCreate() => OnCreate();
    internal void InvokeEnable() => OnEnable();
    internal void InvokeStart() => OnStart();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeTriggerContact(Collider other) => OnTriggerContact(other);
    internal void InvokeCollisionContact(Collision collision) => OnCollisionContact(collision);

    /// <summary>Starts a timed sequence owned by this component. It runs to its first wait at once.</summary>
    public TimedSequence StartSequence(IEnumerator routine) => Scene.Sequences.Start(this, routine, null);

    /// <summary>
    /// Starts a timed sequence as <see cref="StartSequence(IEnumerator)"/> does, in <paramref name="finished"/>
    /// when this component started it and it has finished, so that a sequence run again and again
    /// (a rifle's burst) makes no garbage; otherwise in a new one. A reference kept to
    /// <paramref name="finished"/> sees it running again.
    /// </summary>
    public TimedSequence StartSequence(IEnumerator routine, TimedSequence? finished) => Scene.Sequences.Start(this, routine, finished);

    /// <summary>Stops every timed sequence this component started.</summary>
    public void StopAllSequences() => Scene.Sequences.StopAll(this);

    /// <summary>The entity with this tag in the running scene, or null.</summary>
    protected Entity? FindWithTag(string tag) => Scene.FindWithTag(tag);

    /// <summary>The component <typeparamref name="T"/> of the entity tagged <paramref name="tag"/>, or null.</summary>
    protected T? FindComponentWithTag<T>(string tag) where T : class => Scene.FindWithTag(tag)?.GetComponent<T>();
}
