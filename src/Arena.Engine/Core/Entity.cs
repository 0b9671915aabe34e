namespace Arena.Engine;

/// <summary>
/// A named, tagged object in a scene with a transform and a list of components. Templates are
/// entities that live outside the running scene and are copied by <c>Scene.Spawn</c>.
/// </summary>
public sealed class Entity : ISceneMember
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal Entity(Scene scene, string name, string tag, bool isTemplate)
    {
        Scene = scene;
        Name = name;
        Tag = tag;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    /// <summary>The label by which components find this entity; fixed for its lifetime.</summary>
    public string Tag { get; }

    public Transform Transform { get; }

    /// <summary>True for a stored template that is copied, never run.</summary>
    public bool IsTemplate { get; }

    /// <summary>True once the entity has been removed from its scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a destroy request and the end of the tick that removes it.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The entity's own shown/hidden flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Shown itself and all its parents shown: only then do its components run.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.Entity._activeSelf)
                {
                    return false;
                }
            }
            return !IsDestroyed;
        }
    }

    /// <summary>Order of creation within the scene; ticks run in this order.</summary>
    internal long CreationIndex { get; set; }

    long ISceneMember.JoinOrder => CreationIndex;

    bool ISceneMember.Gone => IsDestroyed;

    /// <summary>True while the entity is part of the running scene (created, not destroyed, not a template).</summary>
    internal bool IsLive { get; set; }

    /// <summary>On every entity of a copy of a template: what was copied, so that the copy can be reused once destroyed.</summary>
    internal CopyRecord? Copy { get; set; }

    /// <summary>Destroyed and kept to be made over into a new copy of its template.</summary>
    internal bool InPool { get; set; }

    /// <summary>Destroyed, and may yet be made over: kept in the pool, or waiting for a part of its copy that lives on elsewhere.</summary>
    internal bool MayComeBack => IsDestroyed && (InPool || Copy is { AwaitingParts: true });

    /// <summary>Grows each time a destroyed copy is made over into a new one; the physics backend starts its bodies afresh then.</summary>
    internal int Incarnation { get; private set; }

    public ListView<Component> Components => new(_components);

    /// <summary>Shows or hides the entity and, through it, its children.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (IsLive && wasActive != ActiveInHierarchy)
        {
            Scene.OnActivityChanged(this, !wasActive);
        }
    }

    /// <summary>Adds a component. In a running scene its creation and enable hooks run at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds an already constructed component.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this entity.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this entity or any descendant.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.Entity.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this entity or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Entity.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public override string ToString() => $"{Name} ({Tag})";

    /// <summary>A destroyed copy becomes a new, not yet live copy of <paramref name="original"/>: out of any tree, shown as the original.</summary>
    internal void MakeOver(Entity original)
    {
        Transform.SetParent(null, keepWorld: false);
        Transform.CopyLocalFrom(original.Transform);
        Name = original.Name;
        _activeSelf = original.ActiveSelf;
        IsDestroyed = false;
        IsDestroyPending = false;
        Incarnation++;
    }

    /// <summary>Puts a new instance in the place of a component that could not be made over (the entity is not live).</summary>
    internal void ReplaceComponent(int index, Component component)
    {
        component.Entity = this;
        _components[index] = component;
    }

    private void Attach(Component component)
    {
        if (component.Entity is not null)
        {
            throw new InvalidOperationException("The component already belongs to an entity.");
        }
        component.Entity = this;
        _components.Add(component);
        if (IsLive)
        {
            Scene.OnComponentAdded(component);
        }
    }
}
