namespace Crowbot.Platform.Physics;

internal enum PhysicsEventKind : byte
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}

/// <summary>A trigger callback found during a step, sent once the step is over. The ids tell whether both sides are still in the world.</summary>
internal readonly struct PhysicsEvent
{
    public readonly PhysicsEventKind Kind;
    public readonly Collider Trigger;
    public readonly int TriggerId;
    public readonly Collider Other;
    public readonly int OtherId;

    public PhysicsEvent(PhysicsEventKind kind, Collider trigger, int triggerId, Collider other, int otherId)
    {
        Kind = kind;
        Trigger = trigger;
        TriggerId = triggerId;
        Other = other;
        OtherId = otherId;
    }
}
