namespace Crowbot.Platform.Physics;

internal enum ColliderState
{
    /// <summary>Not registered: disabled, inactive, destroyed or never enabled.</summary>
    None,

    /// <summary>Enabled; the shape is built at the next step or query, when the transform is final.</summary>
    Pending,

    /// <summary>Has a shape on a body in the physics world.</summary>
    InWorld,
}
