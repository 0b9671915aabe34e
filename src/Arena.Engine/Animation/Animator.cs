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
/// Named bool and int parameters and a small graph of timed states. Transitions are checked every
/// frame in the order they were added; the first whose condition holds is taken.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<(string? From, string To, Func<Animator, bool> When)> _transitions = [];
    private bool _ended;

    /// <summary>The state now playing, or null for an animator with parameters only.</summary>
    public AnimatorState? Current { get; private set; }

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime { get; private set; }

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public void SetInteger(string name, int value) => _ints[name] = value;

    public int GetInteger(string name) => _ints.GetValueOrDefault(name);

    /// <summary>Adds a state; the first one added is where the animator starts.</summary>
    public Animator AddState(AnimatorState state)
    {
        _states[state.Name] = state;
        Current ??= state;
        return this;
    }

    /// <summary>Adds a transition from a state (or from any state, with null) taken when the condition holds.</summary>
    public Animator AddTransition(string? from, string to, Func<Animator, bool> when)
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

    internal void Advance(float deltaTime)
    {
        if (Current is null)
        {
            return;
        }
        foreach (var (from, to, when) in _transitions)
        {
            if ((from is null || from == Current.Name) && to != Current.Name && when(this))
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
