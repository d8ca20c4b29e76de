using System.Numerics;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;

namespace Crowbot.Game.Enemies;

/// <summary>
/// The population manager of a Gameplay scene: the person templates the spawners choose from, the cap on how many
/// people live at once and the count of those alive, and where the player is for the despawners. People who leave
/// (knocked out, or cleared far from the player) are put away and come back as new people of their template, so a
/// busy street builds no objects once it has met its cap.
/// </summary>
public class AIContoller : Behaviour
{
    private static readonly WorldLocal<AIContoller?> Manager = new();

    public static AIContoller? manager
    {
        get => Manager.Value;
        set => Manager.Value = value;
    }

    public int maxHumans = 10;
    public GameObject[] humansPrefabs = Array.Empty<GameObject>();

    /// <summary>People counted as alive: up with each one created, down with each death in free mode and each despawn.</summary>
    public int currentHumans;

    /// <summary>The player's current form; unset until the form switcher has one.</summary>
    public Transform? player;

    // Each person made here and the template it came from; the people put away, per template.
    [NonSerialized] private readonly Dictionary<GameObject, GameObject> _templateOf = new();
    [NonSerialized] private readonly Dictionary<GameObject, Stack<GameObject>> _parked = new();
    [NonSerialized] private readonly List<IRespawn> _respawn = new();

    /// <summary>People put away and waiting to be used again.</summary>
    public int parkedCount
    {
        get
        {
            int n = 0;
            foreach (Stack<GameObject> s in _parked.Values) n += s.Count;
            return n;
        }
    }

    /// <summary>
    /// A person of <paramref name="template"/> standing at <paramref name="position"/>: one put away before, made
    /// fresh again, or a new copy when none waits. The population count is the caller's.
    /// </summary>
    public GameObject Spawn(GameObject template, Vector3 position)
    {
        if (TakeParked(template) is { } person)
        {
            Revive(person, position);
            return person;
        }
        GameObject made = Instantiate(template, position, Quaternion.Identity);
        _templateOf[made] = template;
        if (!_parked.ContainsKey(template)) _parked[template] = new Stack<GameObject>(Math.Max(4, maxHumans));
        return made;
    }

    /// <summary>
    /// A waiting person of that template or, when none of it waits, of the next template that has one: a street
    /// that already met its cap then never builds a person again, whichever outfits the spawners happen to draw.
    /// </summary>
    private GameObject? TakeParked(GameObject template)
    {
        GameObject? person = Pop(template);
        if (person is not null) return person;
        GameObject[] all = humansPrefabs;
        int start = Array.IndexOf(all, template);
        for (int k = 1; k <= all.Length; k++)
        {
            GameObject other = all[(start + k + all.Length) % all.Length];
            if (other is not null && (person = Pop(other)) is not null) return person;
        }
        return null;
    }

    private GameObject? Pop(GameObject template)
    {
        if (!_parked.TryGetValue(template, out Stack<GameObject>? waiting)) return null;
        while (waiting.Count > 0)
        {
            GameObject person = waiting.Pop();
            if (Alive(person)) return person;
        }
        return null;
    }

    /// <summary>Whether <paramref name="person"/> was made here and can be put away instead of destroyed.</summary>
    public bool Made(GameObject person) => person is not null && _templateOf.ContainsKey(person);

    /// <summary>
    /// Puts a person made here away (hidden, out of physics and navigation) for the next spawn of its template;
    /// anything else is destroyed as before. The population count is the caller's.
    /// </summary>
    public void Park(GameObject person)
    {
        if (!Alive(person)) return;
        if (!_templateOf.TryGetValue(person, out GameObject? template) || !Alive(template))
        {
            Destroy(person);
            return;
        }
        person.SetActive(false);
        Stack<GameObject> waiting = _parked[template];
        if (!waiting.Contains(person)) waiting.Push(person);
    }

    private void Revive(GameObject person, Vector3 position)
    {
        person.transform.SetPositionAndRotation(position, Quaternion.Identity);
        _respawn.Clear();
        person.GetComponents(_respawn);
        for (int i = 0; i < _respawn.Count; i++) _respawn[i].OnRespawn();
        _respawn.Clear();
        // The errand and a flight's run speed go; the template's pace comes back.
        if (person.GetComponent<NavMeshAgent>() is { } agent)
        {
            agent.ResetPath();
            if (_templateOf[person].GetComponent<NavMeshAgent>() is { } pattern) agent.speed = pattern.speed;
        }
        person.SetActive(true);
    }

    protected override void OnDestroy()
    {
        _templateOf.Clear();
        _parked.Clear();
    }

    protected override void Awake()
    {
        manager = this;
    }

    protected override void Start() => FollowPlayer();

    protected override void Update() => FollowPlayer();

    private void FollowPlayer()
    {
        PlayerTransformation? forms = PlayerTransformation.instance;
        if (!Alive(forms)) return;
        GameObject? current = forms!.currentPlayer;
        // The switcher names its first form only when it starts; until then there is no one to follow.
        if (current is not null && Alive(current)) player = current.transform;
    }
}
