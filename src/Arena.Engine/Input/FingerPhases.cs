using System.Numerics;

namespace Arena.Engine.Input;

/// <summary>
/// Turns what a device knows of its fingers (which are down now, which touched and lifted since
/// the last frame) into the frame's touches with their phases. A tap is held for exactly one
/// frame, as a button is (<see cref="HeldState"/>): it begins on one frame and ends on the next.
/// </summary>
public sealed class FingerPhases
{
    private readonly List<Finger> _fingers = [];
    private readonly List<Touch> _touches = [];

    /// <summary>The finger is down here now.</summary>
    public void Down(int fingerId, Vector2 position)
    {
        var finger = Find(fingerId);
        finger.Position = position;
        finger.Down = true;
    }

    /// <summary>The finger touched here and lifted again since the last frame.</summary>
    public void Tap(int fingerId, Vector2 position)
    {
        var finger = Find(fingerId);
        finger.Position = position;
        finger.State.Tap();
    }

    /// <summary>The touches of the next frame, in the order the fingers first came; a finger not reported down since the last call has lifted where it was last.</summary>
    public IReadOnlyList<Touch> NextFrame()
    {
        _touches.Clear();
        foreach (var finger in _fingers)
        {
            var state = finger.State;
            state.Advance(finger.Down);
            finger.Down = false;
            if (state.Held || state.Released)
            {
                var phase = state.Pressed ? TouchPhase.Began
                    : state.Released ? TouchPhase.Ended
                    : finger.Position == finger.Shown ? TouchPhase.Stationary : TouchPhase.Moved;
                _touches.Add(new Touch(finger.Id, finger.Position, phase));
            }
            finger.Shown = finger.Position;
        }
        _fingers.RemoveAll(static f => !f.State.IsBusy);
        return _touches;
    }

    private Finger Find(int fingerId)
    {
        foreach (var finger in _fingers)
        {
            if (finger.Id == fingerId)
            {
                return finger;
            }
        }
        var added = new Finger { Id = fingerId };
        _fingers.Add(added);
        return added;
    }

    private sealed class Finger
    {
        public readonly HeldState State = new();
        public int Id;
        public Vector2 Position;
        public Vector2 Shown;
        public bool Down;
    }
}
