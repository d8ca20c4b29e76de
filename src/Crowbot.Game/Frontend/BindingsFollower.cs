using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// Keeps the key bindings under its object on the player's bindings: applied when it starts, and again in the
/// frame after any rebinding (the controls screen can be opened from the pause screen in the middle of a level).
/// </summary>
public sealed class BindingsFollower : Behaviour
{
    [NonSerialized] private KeyBindingTable? _table;
    [NonSerialized] private int _version = -1;

    /// <summary>Key bindings set by the last application.</summary>
    public int applied { get; private set; }

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        KeyBindingTable t = ControlActions.Table;
        if (!ReferenceEquals(t, _table) || t.version != _version) Apply();
    }

    public void Apply()
    {
        KeyBindingTable t = ControlActions.Table;
        _table = t;
        _version = t.version;
        applied = t.ApplyTo(gameObject);
        ControlActions.ApplyToSystems(t);
    }
}
