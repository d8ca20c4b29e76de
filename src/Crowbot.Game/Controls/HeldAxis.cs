/*
 * Press and Release set one flag per direction, then push the recomputed axis through apply.
 */
using Crowbot.Platform.Core;

namespace Crowbot.Game.Controls;

/// <summary>Two held buttons (up and down) folded into one axis of -1, 0 or +1.</summary>
public sealed class HeldAxis : Behaviour
{
    public Action<float>? apply;
    private bool _up, _down;

    /// <summary>
    /// Both held gives 1 - 1 = 0; releasing up then leaves -1.
    /// </summary>
    public float value => (_up ? 1f : 0f) - (_down ? 1f : 0f);

    public void Press(float direction)
    {
        // Zero counts as down.
        if (direction > 0f) _up = true;
        else _down = true;
        apply?.Invoke(value);
    }

    public void Release(float direction)
    {
        if (direction > 0f) _up = false;
        else _down = false;
        apply?.Invoke(value);
    }

    protected override void OnDisable()
    {
        // A release missed while disabled would otherwise leave its direction held.
        _up = _down = false;
        apply?.Invoke(0f);
    }
}
