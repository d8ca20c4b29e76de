/*
 * Logs physics callbacks in the order they arrive, so a test can compare the whole sequence or
 * count one entry. Each handler writes its entry first and only then, where there is one, invokes
 * the test's hook, so the event is on record even if the hook throws.
 */
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Platform.Tests.Physics;

/// <summary>Writes every trigger and collision callback it receives, as "Kind:other", into a shared journal.</summary>
public class ContactJournal : Behaviour, ICollisionReceiver, ITriggerReceiver
{
    /// <summary>
    /// Settable, so several components can be given one list and their entries interleave in call
    /// order.
    /// </summary>
    public List<string> journal = new();
    public List<Collision> collisions = new();
    public Action<Collision>? onCollisionEnter;
    public Action<Collider>? onTriggerEnter;

    /// <summary>Copies of what each collision callback carried (the callback's own object is reused).</summary>
    public readonly List<(Collider other, Rigidbody? rigidbody, System.Numerics.Vector3 relativeVelocity, ContactPoint[] contacts)> seen = new();

    public void OnTriggerEnter(Collider other)
    {
        journal.Add("TriggerEnter:" + other.gameObject.name);
        onTriggerEnter?.Invoke(other);
    }

    public void OnTriggerStay(Collider other) => journal.Add("TriggerStay:" + other.gameObject.name);

    public void OnTriggerExit(Collider other) => journal.Add("TriggerExit:" + other.gameObject.name);

    public void OnCollisionEnter(Collision collision)
    {
        journal.Add("CollisionEnter:" + collision.gameObject.name);
        seen.Add((collision.collider, collision.rigidbody, collision.relativeVelocity, collision.contacts));
        onCollisionEnter?.Invoke(collision);
    }

    public void OnCollisionExit(Collision collision) => journal.Add("CollisionExit:" + collision.gameObject.name);

    /// <summary>
    /// Matches the whole entry, so "CollisionEnter:box" does not count "CollisionEnter:box2".
    /// </summary>
    public int Count(string entry) => journal.Count(j => j == entry);
}
