using Arena.Engine.Input;

namespace Arena.Engine.Services.Local;

/// <summary>
/// Turns a held axis (arrow keys, a stick) into steps for moving through a list: one step when it
/// is pushed past half way, then more while it is held, as a keyboard repeats.
/// </summary>
internal sealed class AxisSteps(string axis)
{
    private const float Threshold = 0.5f;
    private const float FirstRepeat = 0.4f;
    private const float Repeat = 0.1f;

    private int _direction;
    private float _wait;

    /// <summary>+1, -1 or 0 for this frame.</summary>
    public int Next(InputState input, float deltaTime)
    {
        int direction = Direction(input);
        if (direction == 0)
        {
            _direction = 0;
            return 0;
        }
        if (direction != _direction)
        {
            _direction = direction;
            _wait = FirstRepeat;
            return direction;
        }
        _wait -= deltaTime;
        if (_wait > 0f)
        {
            return 0;
        }
        _wait += Repeat;
        return direction;
    }

    /// <summary>An axis already held when a screen opens has to be let go and pushed again.</summary>
    public void Hold(InputState input)
    {
        _direction = Direction(input);
        _wait = float.PositiveInfinity;
    }

    private int Direction(InputState input)
    {
        float value = input.GetAxis(axis);
        return value >= Threshold ? 1 : value <= -Threshold ? -1 : 0;
    }
}
