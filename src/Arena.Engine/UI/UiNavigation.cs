using System.Numerics;
using Arena.Engine.Input;

namespace Arena.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus over the widgets of the topmost focus scope. Tab and Shift+Tab go
/// through them in order, the arrows and the D-pad to the nearest one in that direction (a
/// focused slider takes left and right, a focused list up and down while it can scroll), Submit
/// presses, toggles, opens or picks, and Cancel closes an open list or runs the scope's
/// <see cref="FocusScope.OnCancel"/>. Held arrows repeat. The focus is drawn only once a key
/// has been used; a pointer press moves it without showing it.
/// </summary>
public sealed class UiNavigation
{
    private const float RepeatDelay = 0.4f;
    private const float RepeatInterval = 0.07f;

    private readonly UiEvents _ui;
    private readonly List<UiElement> _candidates = [];
    private readonly Dictionary<string, float> _heldFor = new(StringComparer.Ordinal);
    private FocusScope? _scope;
    private Button? _submitting;

    internal UiNavigation(UiEvents ui) => _ui = ui;

    /// <summary>The widget that keys act on, if any.</summary>
    public Entity? Focused { get; private set; }

    /// <summary>Keys have been used since the last pointer press, so the focus is shown.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Moves the focus to <paramref name="entity"/> and shows it.</summary>
    public void Select(Entity? entity) => SetFocus(entity, visible: true);

    internal void PointerChose(Entity target)
    {
        if (IsSelectable(target))
        {
            Focused = target;
            FocusVisible = false;
        }
    }

    internal void Process(InputState input, float deltaTime)
    {
        var scope = _ui.TopScope;
        if (scope != _scope)
        {
            EnterScope(scope);
        }
        if (scope is null)
        {
            return;
        }
        Gather(scope);
        if (Focused is null || !Contains(Focused))
        {
            Focused = Pick(scope);
        }
        if (input.GetButtonDown(InputNames.Cancel))
        {
            Cancel(scope);
            return;
        }
        if (_ui.OpenDropdown is { } open)
        {
            Choose(open, input, deltaTime);
            return;
        }
        Submit(input);
        if (Fired(input, InputNames.NavigateNext, deltaTime))
        {
            Step(+1);
        }
        if (Fired(input, InputNames.NavigatePrevious, deltaTime))
        {
            Step(-1);
        }
        Page(input, deltaTime);
        Direction(input, InputNames.NavigateUp, new Vector2(0, 1), deltaTime);
        Direction(input, InputNames.NavigateDown, new Vector2(0, -1), deltaTime);
        Direction(input, InputNames.NavigateLeft, new Vector2(-1, 0), deltaTime);
        Direction(input, InputNames.NavigateRight, new Vector2(1, 0), deltaTime);
    }

    private void EnterScope(FocusScope? scope)
    {
        if (_scope is not null)
        {
            _scope.LastFocused = Focused;
        }
        ReleaseSubmit(click: false);
        _scope = scope;
        Focused = null;
        if (scope is null)
        {
            return;
        }
        // Typing stops in a field the new scope covers.
        if (_ui.FocusedField is { } field && field.Entity.GetComponentInParent<FocusScope>() != scope)
        {
            _ui.Unfocus();
        }
        Gather(scope);
        SetFocus(Pick(scope), FocusVisible);
    }

    private Entity? Pick(FocusScope scope)
    {
        foreach (var preferred in (ReadOnlySpan<Entity?>)[scope.LastFocused, scope.FirstSelected])
        {
            if (preferred is not null && Contains(preferred))
            {
                return preferred;
            }
        }
        return _candidates.Count > 0 ? _candidates[0].Entity : null;
    }

    private void Cancel(FocusScope scope)
    {
        if (_ui.OpenDropdown is not null)
        {
            _ui.CloseList();
            return;
        }
        scope.OnCancel?.Invoke();
    }

    // An open list: up and down move the highlight, Submit takes it.
    private void Choose(Dropdown open, InputState input, float deltaTime)
    {
        FocusVisible = true;
        int last = Math.Max(0, open.Options.Count - 1);
        if (Fired(input, InputNames.NavigateUp, deltaTime))
        {
            open.Highlighted = Math.Clamp(open.Highlighted - 1, 0, last);
        }
        if (Fired(input, InputNames.NavigateDown, deltaTime))
        {
            open.Highlighted = Math.Clamp(open.Highlighted + 1, 0, last);
        }
        if (input.GetButtonDown(InputNames.Submit))
        {
            _ui.CloseList();
            open.Value = open.Highlighted;
        }
    }

    private void Submit(InputState input)
    {
        if (input.GetButtonDown(InputNames.Submit) && Focused is { } target)
        {
            FocusVisible = true;
            Press(target);
        }
        if (_submitting is not null && (input.GetButtonUp(InputNames.Submit) || !input.GetButton(InputNames.Submit)))
        {
            ReleaseSubmit(click: true);
        }
    }

    private void Press(Entity target)
    {
        if (UiEvents.Find<Button>(target) is { Interactable: true } button)
        {
            // Shown pressed while the key is held; it clicks when the key comes up, like a pointer.
            button.IsPressed = true;
            _submitting = button;
        }
        else if (UiEvents.Find<Toggle>(target) is { } toggle)
        {
            toggle.IsOn = !toggle.IsOn;
        }
        else if (UiEvents.Find<Dropdown>(target) is { } dropdown)
        {
            _ui.OpenList(dropdown);
        }
        else if (UiEvents.Find<TextField>(target) is { } field)
        {
            if (field.IsFocused)
            {
                Step(+1);
            }
            else
            {
                _ui.Focus(field);
            }
        }
    }

    private void ReleaseSubmit(bool click)
    {
        var button = _submitting;
        _submitting = null;
        if (button is null)
        {
            return;
        }
        button.IsPressed = false;
        if (click && button.Entity == Focused && button.IsActiveAndEnabled && button.Interactable)
        {
            button.OnClick?.Invoke();
        }
    }

    private void Step(int direction)
    {
        if (Reveal() || _candidates.Count == 0)
        {
            return;
        }
        int at = IndexOf(Focused);
        int next = at < 0 ? 0 : (at + direction + _candidates.Count) % _candidates.Count;
        SetFocus(_candidates[next].Entity, visible: true);
    }

    // Page keys scroll the focused list, or the first list of the scope.
    private void Page(InputState input, float deltaTime)
    {
        int sign = Fired(input, InputNames.PageDown, deltaTime) ? 1 : Fired(input, InputNames.PageUp, deltaTime) ? -1 : 0;
        if (sign == 0)
        {
            return;
        }
        FocusVisible = true;
        var view = Focused is null ? null : UiEvents.Find<ScrollView>(Focused);
        foreach (var c in _candidates)
        {
            view ??= UiEvents.Find<ScrollView>(c.Entity);
        }
        view?.Offset += sign * MathF.Max(view.Step, view.ViewportHeight - view.Step);
    }

    private void Direction(InputState input, string button, Vector2 direction, float deltaTime)
    {
        if (!Fired(input, button, deltaTime) || Reveal() || Focused is not { } focused)
        {
            return;
        }
        if (direction.Y == 0f && UiEvents.Find<Slider>(focused) is { } slider)
        {
            slider.Value += direction.X * slider.KeyStep;
            return;
        }
        if (direction.Y == 0f && UiEvents.Find<TextField>(focused) is { IsFocused: true })
        {
            return;
        }
        if (direction.X == 0f && UiEvents.Find<ScrollView>(focused) is { } view)
        {
            float before = view.Offset;
            view.Offset -= direction.Y * view.Step;
            if (view.Offset != before)
            {
                return;
            }
        }
        if (Nearest(focused, direction) is { } next)
        {
            SetFocus(next, visible: true);
        }
    }

    /// <summary>The first key press only shows where the focus is; true when it did that.</summary>
    private bool Reveal()
    {
        if (FocusVisible)
        {
            return false;
        }
        FocusVisible = true;
        return true;
    }

    // The closest widget whose centre lies that way, counting sideways distance double.
    private Entity? Nearest(Entity from, Vector2 direction)
    {
        if (_ui.RectOf(from) is not UiRect start)
        {
            return null;
        }
        Entity? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c.Entity == from)
            {
                continue;
            }
            var delta = c.Rect.Center - start.Center;
            float along = Vector2.Dot(delta, direction);
            if (along <= 1f)
            {
                continue;
            }
            float across = MathF.Abs(Vector2.Dot(delta, new Vector2(-direction.Y, direction.X)));
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c.Entity;
            }
        }
        return best;
    }

    private void SetFocus(Entity? entity, bool visible)
    {
        if (Focused != entity && Focused is not null && UiEvents.Find<TextField>(Focused) is { IsFocused: true })
        {
            _ui.Unfocus();
        }
        Focused = entity;
        FocusVisible = visible;
        // Moving onto a text field with the keys starts typing in it.
        if (visible && entity is not null && UiEvents.Find<TextField>(entity) is { } field)
        {
            _ui.Focus(field);
        }
    }

    private bool Fired(InputState input, string button, float deltaTime)
    {
        if (input.GetButtonDown(button))
        {
            _heldFor[button] = 0f;
            return true;
        }
        if (!input.GetButton(button) || !_heldFor.TryGetValue(button, out float before))
        {
            _heldFor.Remove(button);
            return false;
        }
        float after = before + deltaTime;
        _heldFor[button] = after;
        if (after < RepeatDelay)
        {
            return false;
        }
        int repeatsBefore = before < RepeatDelay ? -1 : (int)((before - RepeatDelay) / RepeatInterval);
        return (int)((after - RepeatDelay) / RepeatInterval) > repeatsBefore;
    }

    private void Gather(FocusScope scope)
    {
        _candidates.Clear();
        foreach (var el in _ui.Elements)
        {
            if (el.Scope == scope && el.Canvas.Mode == CanvasMode.Screen && IsSelectable(el.Entity))
            {
                _candidates.Add(el);
            }
        }
    }

    private bool Contains(Entity entity) => IndexOf(entity) >= 0;

    private int IndexOf(Entity? entity)
    {
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i].Entity == entity)
            {
                return i;
            }
        }
        return -1;
    }

    private static bool IsSelectable(Entity entity) =>
        UiEvents.Find<Button>(entity) is { Interactable: true }
        || UiEvents.Find<Toggle>(entity) is not null
        || UiEvents.Find<Slider>(entity) is not null
        || UiEvents.Find<Dropdown>(entity) is not null
        || UiEvents.Find<TextField>(entity) is not null
        || UiEvents.Find<ScrollView>(entity) is { MaxOffset: > 0f };
}
