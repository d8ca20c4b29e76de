namespace Crowbot.Platform.Core;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the world only calls those.</summary>
[Flags]
internal enum BehaviourKind
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
