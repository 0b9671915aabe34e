using System.Numerics;
using Arena.Engine.Animation;
using Arena.Engine.Audio;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.UI;

namespace Arena.Engine;

/// <summary>
/// Owns the entities of one loaded scene and applies every structural change (spawn, destroy,
/// activation) at named points of the frame. Entities created while the scene is being built get
/// their creation hooks once the whole scene exists, so partners can find each other by tag.
/// </summary>
public sealed class Scene : IDisposable
{
    private readonly List<Entity> _live = [];
    private readonly Dictionary<string, List<Entity>> _byTag = new(StringComparer.Ordinal);
    private readonly List<Component> _ticking = [];
    private List<Component> _startQueue = [];
    private List<Component> _startQueueNext = [];
    private readonly List<Entity> _pendingDestroy = [];
    private readonly List<(Entity Entity, double Due)> _timedDestroy = [];
    private readonly List<Animator> _animators = [];
    private readonly List<AudioSource> _audioSources = [];
    private readonly List<Component> _drawables = [];
    private readonly CopyPool _pool = new();
    private readonly List<(Entity Template, int Count)> _stock = [];
    private readonly StockRoom _stockRoom = new();
    private readonly List<Entity> _buildOrder = [];
    private bool _building = true;
    private readonly List<Canvas> _canvases = [];
    private readonly List<List<Entity>> _tagListsWithGone = [];
    private long _nextCreationIndex;
    private long _nextJoinedAt;
    // The earliest to have joined of the entities and of the components destroyed since the lists were last compacted.
    private long _firstGoneEntity = long.MaxValue;
    private long _firstGoneComponent = long.MaxValue;
    private Camera? _mainCamera;
    private readonly IPhysicsBackend? _physicsBackend;
    private IPhysicsWorld? _physics;

    internal Scene(GameHost host, string name, int buildIndex, IPhysicsBackend? physics)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
        Sequences = new SequenceRunner(host.Time);
        _physicsBackend = physics;
        Ui = new UiEvents(this);
    }

    public GameHost Host { get; }
    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>
    /// The scene's physics world, made when something first needs it: the first world of a run
    /// costs a good part of the start, and the intro and the menus have no bodies.
    /// </summary>
    public IPhysicsWorld Physics => _physics ??= _physicsBackend?.CreateWorld(this) ?? new NoPhysicsWorld();

    /// <summary>One fixed physics step, and the contacts that began in it; nothing while no world has been made.</summary>
    internal ReadOnlySpan<ContactPair> StepPhysics(float fixedDeltaTime) => _physics is null ? [] : _physics.Step(fixedDeltaTime);

    /// <summary>Sky, ambient light and fog of the scene.</summary>
    public SceneEnvironment Environment { get; } = new();

    /// <summary>Pointer routing for the scene's widgets.</summary>
    public UiEvents Ui { get; }

    internal SequenceRunner Sequences { get; }

    /// <summary>
    /// Frames this scene has run. A scene loaded at the end of a frame has run none yet: its
    /// first-frame hooks have not hidden what they hide, so the front end does not draw it.
    /// </summary>
    public long FramesRun { get; internal set; }

    /// <summary>
    /// Copies of templates built anew by <c>Spawn</c> rather than made over from destroyed
    /// ones: once a fight has been at its busiest, a steady one adds none.
    /// </summary>
    public long CopiesBuilt { get; private set; }

    /// <summary>Live entities in creation order.</summary>
    public ListView<Entity> Entities => new(_live);

    /// <summary>The sound sources of the live entities, shown or not: the front end plays them every frame without walking the whole scene.</summary>
    public ListView<AudioSource> AudioSources => new(_audioSources);

    /// <summary>
    /// What a front end draws from (meshes, particles, world texts, cameras, lights) on the live
    /// entities, shown or not, in the order they came to life: drawing a frame reads these, not every
    /// component of every entity.
    /// </summary>
    public ListView<Component> Drawables => new(_drawables);

    /// <summary>The canvases of the live entities, shown or not, in the order they joined: laying out the UI starts from these, not from every entity.</summary>
    internal ListView<Canvas> Canvases => new(_canvases);

    /// <summary>The first shown, enabled camera marked as main, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (_mainCamera is { IsMain: true, Destroyed: false } cached && cached.IsActiveAndEnabled)
            {
                return cached;
            }
            _mainCamera = null;
            foreach (var entity in _live)
            {
                if (entity.GetComponent<Camera>() is { IsMain: true } camera && camera.IsActiveAndEnabled)
                {
                    _mainCamera = camera;
                    break;
                }
            }
            return _mainCamera;
        }
    }

    // ---- creating ----

    /// <summary>Creates an entity in the scene (or under <paramref name="parent"/>; under a template it becomes part of it).</summary>
    public Entity CreateEntity(string name, string tag = Tags.Untagged, Entity? parent = null)
    {
        bool template = parent?.IsTemplate ?? false;
        var entity = new Entity(this, name, tag, template);
        if (parent is not null)
        {
            entity.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        if (!template)
        {
            BringToLife(entity, runHooks: !_building);
        }
        return entity;
    }

    /// <summary>Creates a stored template: never run, never found, only copied by <c>Spawn</c>.</summary>
    public Entity CreateTemplate(string name, string tag = Tags.Untagged) => new(this, name, tag, isTemplate: true);

    /// <summary>
    /// Copies <paramref name="template"/> (any entity, with its whole subtree) into the scene.
    /// References inside the copied tree point to the copies; references outside stay as they were.
    /// A destroyed copy of the same template may be made over for it: it then starts exactly as a
    /// new copy would (fields, places, shown flags, hooks, physics), but it is the same object, so
    /// a reference kept to a destroyed copy may see it come back.
    /// </summary>
    public Entity Spawn(Entity template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var record = _pool.Take(template);
        if (record is null)
        {
            CopiesBuilt++;
            record = TemplateCopier.Copy(template, this);
            _pool.Count(template);
            foreach (var copy in record.Copies)
            {
                copy.Copy = record;
            }
        }
        else
        {
            TemplateCopier.Reuse(record);
        }
        var copies = record.Copies;
        var root = record.Root;
        if (parent is not null)
        {
            root.Transform.SetParent(parent, keepWorld: false);
            root.Transform.LocalPosition = position;
            root.Transform.LocalRotation = rotation;
        }
        else
        {
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        foreach (var entity in copies)
        {
            Register(entity);
        }
        if (!_building)
        {
            foreach (var entity in copies)
            {
                RunCreationHooks(entity);
            }
        }
        return root;
    }

    /// <summary>Copies a template at its own stored placement.</summary>
    public Entity Spawn(Entity template) =>
        Spawn(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    /// <summary>
    /// Keeps at least <paramref name="count"/> copies of <paramref name="template"/> made, live or
    /// waiting for a spawn, so that a fight with that many at once builds none while it is fought.
    /// The missing copies are built a few a frame, at the frame's end, from the next frame on (so
    /// asking while the scene is built costs its opening nothing); they wait as a destroyed copy
    /// waits, their physics bodies parked, and come out of <c>Spawn</c> as a copy made over does.
    /// Asking again for the same template changes its count.
    /// </summary>
    public void KeepCopies(Entity template, int count)
    {
        for (int i = 0; i < _stock.Count; i++)
        {
            if (_stock[i].Template == template)
            {
                _stock[i] = (template, count);
                return;
            }
        }
        _stock.Add((template, count));
    }

    /// <summary>Entities built into stock per frame at most (an enemy is some 30, a bullet 2): small enough never to show as a hitch.</summary>
    private const int StockEntitiesPerFrame = 64;

    internal void BuildStock()
    {
        int budget = StockEntitiesPerFrame;
        for (int i = 0; i < _stock.Count && budget > 0; i++)
        {
            var (template, count) = _stock[i];
            while (budget > 0 && _pool.Made(template) < count)
            {
                budget -= StockCopy(template);
            }
        }
    }

    /// <summary>A copy that has never lived, put where destroyed copies wait; returns how many entities it has.</summary>
    private int StockCopy(Entity template)
    {
        var record = TemplateCopier.Copy(template, this);
        _pool.Count(template);
        foreach (var copy in record.Copies)
        {
            copy.Copy = record;
        }
        foreach (var copy in record.Copies)
        {
            if (HasPhysics(copy))
            {
                Physics.Prepare(copy);
            }
        }
        foreach (var copy in record.Copies)
        {
            copy.IsDestroyed = true;
            foreach (var c in copy.Components)
            {
                c.Destroyed = true;
            }
        }
        _pool.Retire(record);
        MakeRoomFor(record);
        return record.Copies.Length;
    }

    /// <summary>Grows the lists a stocked copy joins when it comes out (see <see cref="StockRoom"/>).</summary>
    private void MakeRoomFor(CopyRecord stocked)
    {
        _stockRoom.Reserve(_pendingDestroy);
        _stockRoom.Reserve(_timedDestroy);
        foreach (var copy in stocked.Copies)
        {
            foreach (var c in copy.Components)
            {
                if (ComponentKind.Of(c.GetType()).Ticks)
                {
                    _stockRoom.Reserve(_ticking);
                }
                if (c is Animator)
                {
                    _stockRoom.Reserve(_animators);
                }
                if (c is AudioSource)
                {
                    _stockRoom.Reserve(_audioSources);
                }
                if (IsDrawable(c))
                {
                    _stockRoom.Reserve(_drawables);
                }
                if (c is Canvas)
                {
                    _stockRoom.Reserve(_canvases);
                }
            }
        }
    }

    internal Entity NewCopy(Entity original) => new(this, original.Name, original.Tag, isTemplate: false);

    // ---- finding ----

    /// <summary>The first shown entity with the tag, or null.</summary>
    public Entity? FindWithTag(string tag)
    {
        if (_byTag.TryGetValue(tag, out var list))
        {
            foreach (var e in list)
            {
                if (e.ActiveInHierarchy)
                {
                    return e;
                }
            }
        }
        return null;
    }

    /// <summary>Replaces the contents of <paramref name="results"/> with every shown entity with the tag.</summary>
    public void FindAllWithTag(string tag, List<Entity> results)
    {
        results.Clear();
        if (_byTag.TryGetValue(tag, out var list))
        {
            foreach (var e in list)
            {
                if (e.ActiveInHierarchy)
                {
                    results.Add(e);
                }
            }
        }
    }

    /// <summary>The first live entity with the name, shown or not.</summary>
    public Entity? FindByName(string name)
    {
        foreach (var e in _live)
        {
            if (e.Name == name)
            {
                return e;
            }
        }
        return null;
    }

    // ---- destroying ----

    /// <summary>Removes the entity and its children at the end of the current tick; until then it stays usable.</summary>
    public void Destroy(Entity entity)
    {
        if (entity.IsDestroyed || entity.IsDestroyPending || entity.IsTemplate)
        {
            return;
        }
        entity.IsDestroyPending = true;
        _pendingDestroy.Add(entity);
    }

    /// <summary>Removes the entity <paramref name="seconds"/> from now.</summary>
    public void Destroy(Entity entity, float seconds)
    {
        if (seconds <= 0f)
        {
            Destroy(entity);
        }
        else if (!entity.IsDestroyed && !entity.IsTemplate)
        {
            _timedDestroy.Add((entity, Host.Time.Time + seconds));
        }
    }

    // ---- the frame, driven by the host ----

    internal void FinishBuilding()
    {
        _building = false;
        foreach (var entity in _buildOrder)
        {
            if (entity.ActiveInHierarchy && HasPhysics(entity))
            {
                Physics.Add(entity);
            }
        }
        // Everything built is registered; now the creation hooks, in creation order.
        foreach (var entity in _buildOrder)
        {
            if (!entity.IsDestroyed)
            {
                RunCreationHooks(entity);
            }
        }
        _buildOrder.Clear();
    }

    internal void RunStarts()
    {
        (_startQueue, _startQueueNext) = (_startQueueNext, _startQueue);
        _startQueueNext.Clear();
        // Starts may spawn or enable more components; they join the next frame's queue.
        foreach (var component in _startQueue)
        {
            if (component.Destroyed || component.Started)
            {
                continue;
            }
            if (!component.IsActiveAndEnabled)
            {
                _startQueueNext.Add(component);
                continue;
            }
            component.Started = true;
            component.InvokeStart();
        }
        _startQueue.Clear();
    }

    internal void RunTicks()
    {
        int count = _ticking.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _ticking[i];
            if (c.Started && !c.Destroyed && c.IsActiveAndEnabled)
            {
                c.InvokeUpdate();
            }
        }
    }

    internal void RunAnimators(float deltaTime)
    {
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (!a.Destroyed && a.IsActiveAndEnabled)
            {
                a.Advance(deltaTime);
            }
        }
    }

    internal void ApplyDestroys()
    {
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            var (entity, due) = _timedDestroy[i];
            if (entity.IsDestroyed)
            {
                _timedDestroy.RemoveAt(i);
            }
            else if (Host.Time.Time >= due - 1e-6)
            {
                _timedDestroy.RemoveAt(i);
                Destroy(entity);
            }
        }
        if (_pendingDestroy.Count == 0)
        {
            return;
        }
        // A destroy hook may destroy more; loop until nothing is pending.
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            Remove(_pendingDestroy[i], withParent: false);
        }
        _pendingDestroy.Clear();
        CompactLists();
    }

    // ---- bookkeeping called by entities and components ----

    internal void OnActivityChanged(Entity entity, bool nowActive) => ActivityChanged(entity, entity, nowActive);

    /// <summary>The entity whose flag changed and, below it, every descendant whose own flag is up (a hidden one hides its subtree still).</summary>
    private void ActivityChanged(Entity changed, Entity e, bool nowActive)
    {
        if (!e.IsLive || (e != changed && !e.ActiveSelf))
        {
            return;
        }
        if (LaidOut.Includes(e))
        {
            Ui.Invalidate();
        }
        if (HasPhysics(e))
        {
            if (nowActive)
            {
                Physics.Add(e);
            }
            else
            {
                Physics.Remove(e);
            }
        }
        if (nowActive)
        {
            foreach (var c in e.Components)
            {
                if (c.Enabled && c.Created)
                {
                    c.InvokeEnable();
                }
            }
        }
        else
        {
            Sequences.StopAll(e);
        }
        var children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            ActivityChanged(changed, children[i].Entity, nowActive);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        Track(component);
        if (LaidOut.Reads(component))
        {
            Ui.Invalidate();
        }
        if (component is PhysicsComponent && component.Entity.ActiveInHierarchy)
        {
            Physics.Remove(component.Entity);
            Physics.Add(component.Entity);
        }
        if (!_building)
        {
            component.Created = true;
            component.InvokeCreate();
            if (component.IsActiveAndEnabled)
            {
                component.InvokeEnable();
            }
        }
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        if (LaidOut.Reads(component))
        {
            Ui.Invalidate();
        }
        if (component is PhysicsComponent physics && component.Entity.ActiveInHierarchy)
        {
            Physics.Refresh(physics);
        }
        if (component.IsActiveAndEnabled && component.Created)
        {
            component.InvokeEnable();
        }
    }

    private void BringToLife(Entity entity, bool runHooks)
    {
        Register(entity);
        if (runHooks)
        {
            RunCreationHooks(entity);
        }
    }

    private void Register(Entity entity)
    {
        entity.IsLive = true;
        entity.CreationIndex = _nextCreationIndex++;
        _live.Add(entity);
        if (LaidOut.Includes(entity))
        {
            Ui.Invalidate();
        }
        if (!_byTag.TryGetValue(entity.Tag, out var list))
        {
            list = [];
            _byTag[entity.Tag] = list;
        }
        list.Add(entity);
        foreach (var c in entity.Components)
        {
            Track(c);
        }
        if (_building)
        {
            _buildOrder.Add(entity);
        }
        else if (entity.ActiveInHierarchy && HasPhysics(entity))
        {
            Physics.Add(entity);
        }
    }

    private void RunCreationHooks(Entity entity)
    {
        // Components added by a creation hook run their own hooks when added.
        int count = entity.Components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = entity.Components[i];
            if (!c.Created)
            {
                c.Created = true;
                c.InvokeCreate();
            }
        }
        for (int i = 0; i < count; i++)
        {
            var c = entity.Components[i];
            if (c.IsActiveAndEnabled)
            {
                c.InvokeEnable();
            }
        }
    }

    private void Track(Component component)
    {
        component.JoinedAt = _nextJoinedAt++;
        var kind = ComponentKind.Of(component.GetType());
        if (kind.Ticks)
        {
            _ticking.Add(component);
        }
        if (kind.Ticks || kind.Starts)
        {
            _startQueueNext.Add(component);
        }
        if (component is Animator animator)
        {
            _animators.Add(animator);
        }
        if (component is AudioSource source)
        {
            _audioSources.Add(source);
        }
        if (IsDrawable(component))
        {
            _drawables.Add(component);
        }
        if (component is Canvas canvas)
        {
            _canvases.Add(canvas);
        }
    }

    private static bool IsDrawable(Component component) => component is MeshRenderer or ParticleEffect or WorldText or Camera or Light;

    /// <param name="withParent">The entity goes because its parent does: the subtree stays whole, so it is not detached.</param>
    private void Remove(Entity entity, bool withParent)
    {
        if (entity.IsDestroyed)
        {
            return;
        }
        // Children first, so a parent's physics removal sees a consistent tree.
        for (int i = entity.Transform.Children.Count - 1; i >= 0; i--)
        {
            Remove(entity.Transform.Children[i].Entity, withParent: true);
        }
        if (entity.ActiveInHierarchy && HasPhysics(entity))
        {
            Physics.Remove(entity);
        }
        Sequences.StopAll(entity);
        if (LaidOut.Includes(entity))
        {
            Ui.Invalidate();
        }
        entity.IsDestroyed = true;
        entity.IsDestroyPending = false;
        entity.IsLive = false;
        foreach (var c in entity.Components)
        {
            c.Destroyed = true;
            _firstGoneComponent = Math.Min(_firstGoneComponent, c.JoinedAt);
        }
        var parent = entity.Transform.Parent;
        if (!withParent && parent is not null && !parent.Entity.IsDestroyed)
        {
            entity.Transform.SetParent(null, keepWorld: true);
        }
        _firstGoneEntity = Math.Min(_firstGoneEntity, entity.CreationIndex);
        var tagged = _byTag[entity.Tag];
        if (!_tagListsWithGone.Contains(tagged))
        {
            _tagListsWithGone.Add(tagged);
        }
        ForgetTimedDestroy(entity);
        if (entity.Copy is { } record && (record.Root == entity || record.AwaitingParts))
        {
            _pool.Retire(record);
        }
    }

    /// <summary>A removed entity may come back as a new copy, which an old timer must not remove.</summary>
    private void ForgetTimedDestroy(Entity entity)
    {
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (_timedDestroy[i].Entity == entity)
            {
                _timedDestroy.RemoveAt(i);
            }
        }
    }

    private void CompactLists()
    {
        if (_firstGoneEntity == long.MaxValue)
        {
            return;
        }
        // Once per frame rather than once per entity: a blast that takes a crowd with it stays linear.
        GoneMembers.Remove(_live, _firstGoneEntity);
        foreach (var list in _tagListsWithGone)
        {
            GoneMembers.Remove(list, _firstGoneEntity);
        }
        _tagListsWithGone.Clear();
        GoneMembers.Remove(_ticking, _firstGoneComponent);
        GoneMembers.Remove(_animators, _firstGoneComponent);
        GoneMembers.Remove(_audioSources, _firstGoneComponent);
        GoneMembers.Remove(_drawables, _firstGoneComponent);
        GoneMembers.Remove(_canvases, _firstGoneComponent);
        _firstGoneEntity = long.MaxValue;
        _firstGoneComponent = long.MaxValue;
    }

    private static bool HasPhysics(Entity entity)
    {
        foreach (var c in entity.Components)
        {
            if (c is PhysicsComponent)
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
        Sequences.Clear();
        _physics?.Dispose();
    }
}
