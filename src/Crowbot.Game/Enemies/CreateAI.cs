using System.Numerics;
using Crowbot.Game.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Enemies;

/// <summary>
/// A street spawner: when a body of its watched layers is at a middle distance (far enough not to see people
/// pop up, near enough to meet them), it places a random person on the navigation mesh somewhere around, away
/// from other people and under the population cap, then rests.
/// </summary>
public class CreateAI : Behaviour
{
    public const string HumanTag = "Human";

    private const float ScanRadius = 300f;
    private const float WakeNear = 20f;
    private const float WakeFar = 50f;
    private const float PlacementRadius = 200f;
    private const float MeshSearchDistance = 200f;
    private const float CrowdingDefault = 25f;

    /// <summary>The layers whose bodies wake the spawner.</summary>
    public LayerMask LayerMask = new(LayerMask.Everything);

    /// <summary>Seconds of rest after every attempt, successful or not.</summary>
    public float InstantiateTime = 2f;

    private float humanTimer;

    public bool createHumans = true;

    /// <summary>
    /// No person is placed within this distance of another (25 by default). A denser crowd setting shrinks it, or the
    /// streets could never hold more people than the spacing lets in.
    /// </summary>
    public float crowdingRadius = CrowdingDefault;

    // Grown when a query fills them, so a busy street allocates once and then never again.
    [NonSerialized] private Collider[] scan = new Collider[64];
    [NonSerialized] private Collider[] crowd = new Collider[32];

    /// <summary>Seconds left of the current rest.</summary>
    public float restRemaining => humanTimer;

    protected override void Update()
    {
        UIManager? ui = UIManager.instance;
        if (!Alive(ui) || !ui!.startSpawning || !createHumans) return;
        AIContoller? population = AIContoller.manager;
        if (!Alive(population)) return;
        GameObject[] templates = population!.humansPrefabs;
        if (templates is null || templates.Length == 0) return;

        if (humanTimer != 0f)
        {
            humanTimer = Mathf.MoveTowards(humanTimer, 0f, Time.deltaTime);
            return;
        }

        Vector3 centre = transform.position;
        int n = Overlap(centre, ScanRadius, ref scan, LayerMask.value);
        for (int i = 0; i < n; i++)
        {
            Collider c = scan[i];
            if (c is null || !Alive(c)) continue;
            float d = Vector3.Distance(centre, c.gameObject.transform.position);
            if (!(d > WakeNear && d < WakeFar)) continue;
            GameObject template = templates[Random.Range(0, templates.Length)];
            CeateAIHuman(template);
            humanTimer = InstantiateTime;
        }
    }

    private void CeateAIHuman(GameObject AIHuman)
    {
        Vector3 p = transform.position + Random.insideUnitSphere * PlacementRadius;
        // Only the mesh knows where people may stand: a spot in a wall or a building finds no point here.
        if (!NavMesh.SamplePosition(p, out NavMeshHit hit, MeshSearchDistance, NavMesh.AllAreas)) return;

        int n = Overlap(hit.position, crowdingRadius, ref crowd, LayerMask.Everything);
        for (int i = 0; i < n; i++)
        {
            Collider c = crowd[i];
            if (c is not null && Alive(c) && c.gameObject.CompareTag(HumanTag)) return;
        }

        AIContoller population = AIContoller.manager!;
        if (population.currentHumans >= population.maxHumans) return;
        if (AIHuman is null || !Alive(AIHuman)) return;
        population.currentHumans = population.currentHumans + 1;
        population.Spawn(AIHuman, hit.position);
    }

    /// <summary>Every collider touching the sphere; the buffer doubles until the answer fits.</summary>
    private static int Overlap(Vector3 centre, float radius, ref Collider[] buffer, int mask)
    {
        while (true)
        {
            int n = Physics.OverlapSphereNonAlloc(centre, radius, buffer, mask);
            if (n < buffer.Length) return n;
            buffer = new Collider[buffer.Length * 2];
        }
    }
}
