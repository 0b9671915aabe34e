namespace Arena.Engine.Animation;

/// <summary>A state of an animator: a timed clip that reports its progress and can fire an event at its end.</summary>
public sealed class AnimatorState(string name, float duration)
{
    public string Name { get; } = name;

    /// <summary>Length in seconds; 0 means the state holds until a transition leaves it.</summary>
    public float Duration { get; } = duration;

    /// <summary>Called every frame with the progress 0 to 1.</summary>
    public Action<float>? OnProgress { get; init; }

    /// <summary>Called once when the clip reaches its end (an animation event).</summary>
    public Action? OnEnd { get; init; }

    /// <summary>The state to go to when the clip has ended, if any.</summary>
    public string? Next { get; init; }
}

/// <summary>
/// One graph of timed states. Transitions are checked every frame in the order they were added;
/// the first whose condition holds is taken. Several layers of one animator play at once and
/// read the same parameters (a menu whose panels slide on their own while the title moves).
/// </summary>
public sealed class AnimatorLayer
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<(string? From, string To, Func<Animator, bool> When)> _transitions = [];
    private bool _ended;

    internal AnimatorLayer(string name) => Name = name;

    public string Name { get; }

    /// <summary>The state now playing, or null while the layer has no states.</summary>
    public AnimatorState? Current { get; private set; }

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>Adds a state; the first one added is where the layer starts.</summary>
    public AnimatorLayer AddState(AnimatorState state)
    {
        _states[state.Name] = state;
        Current ??= state;
        return this;
    }

    /// <summary>Adds a transition from a state (or from any state, with null) taken when the condition holds.</summary>
    public AnimatorLayer AddTransition(string? from, string to, Func<Animator, bool> when)
    {
        _transitions.Add((from, to, when));
        return this;
    }

    /// <summary>Jumps to a state at once.</summary>
    public void Play(string state)
    {
        if (_states.TryGetValue(state, out var s))
        {
            Enter(s);
        }
    }

    internal void Advance(Animator owner, float deltaTime)
    {
        if (Current is null)
        {
            return;
        }
        foreach (var (from, to, when) in _transitions)
        {
            if ((from is null || from == Current.Name) && to != Current.Name && when(owner))
            {
                Enter(_states[to]);
                break;
            }
        }
        var state = Current;
        StateTime += deltaTime;
        float progress = state.Duration > 0f ? Math.Clamp(StateTime / state.Duration, 0f, 1f) : 1f;
        state.OnProgress?.Invoke(progress);
        if (!_ended && state.Duration > 0f && StateTime >= state.Duration)
        {
            _ended = true;
            state.OnEnd?.Invoke();
            if (state.Next is not null && Current == state && _states.TryGetValue(state.Next, out var next))
            {
                Enter(next);
            }
        }
    }

    private void Enter(AnimatorState state)
    {
        Current = state;
        StateTime = 0f;
        _ended = false;
    }
}

/// <summary>
/// Named bool and int parameters and one or more layers of timed states. The states and
/// transitions added to the animator itself form its base layer.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// More parameters of a kind than an animator has: the first time one is set, perhaps in the
    /// middle of a fight, grows nothing.
    /// </summary>
    private const int ParameterRoom = 8;

    private readonly Dictionary<string, bool> _bools = new(ParameterRoom, StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(ParameterRoom, StringComparer.Ordinal);
    private readonly List<AnimatorLayer> _layers = [new("Base")];

    /// <summary>The base layer's state now playing, or null for an animator with parameters only.</summary>
    public AnimatorState? Current => _layers[0].Current;

    /// <summary>Seconds the base layer has spent in its current state.</summary>
    public float StateTime => _layers[0].StateTime;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public void SetInteger(string name, int value) => _ints[name] = value;

    public int GetInteger(string name) => _ints.GetValueOrDefault(name);

    /// <summary>Adds a state to the base layer; the first one added is where it starts.</summary>
    public Animator AddState(AnimatorState state)
    {
        _layers[0].AddState(state);
        return this;
    }

    /// <summary>Adds a transition to the base layer.</summary>
    public Animator AddTransition(string? from, string to, Func<Animator, bool> when)
    {
        _layers[0].AddTransition(from, to, when);
        return this;
    }

    /// <summary>Jumps the base layer to a state at once.</summary>
    public void Play(string state) => _layers[0].Play(state);

    /// <summary>Adds a layer that plays beside the others, advanced after them each frame.</summary>
    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>The layer with this name (the base layer is "Base"), or null.</summary>
    public AnimatorLayer? Layer(string name) => _layers.Find(l => l.Name == name);

    internal void Advance(float deltaTime)
    {
        foreach (var layer in _layers)
        {
            layer.Advance(this, deltaTime);
        }
    }
}
