using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Level;

/// <summary>
/// The guidance line: from the object that carries this component to a destination, drawn while the objective in
/// play asks for it in level mode. From a street it follows the streets (<see cref="streets"/>): first along the
/// street the player is on, then round the corners to the destination, found again every frame as the player
/// moves. Off the streets it follows the way found on the navigation mesh every half second; with neither it is a
/// straight line kept level at the height of its start.
/// </summary>
public class PathDrawing : Behaviour
{
    /// <summary>Authored with the line; the way is found on the navigation mesh itself.</summary>
    public NavMeshAgent? nav;
    public LineRenderer lr = null!;

    /// <summary>The city's streets; without them the line is routed on the navigation mesh alone.</summary>
    [NonSerialized] public StreetRoute? streets;

    private bool draw;
    private Transform? destination;

    /// <summary>How often the way is found again, seconds, and how far above the ground the line runs, metres.</summary>
    public float refreshSeconds = 0.5f;
    public float lift = 0.35f;

    /// <summary>The most corners a line shows; a longer way is cut short of its end by a straight last leg.</summary>
    public const int MaxCorners = 96;

    // A long way can need more search than one request may take: it is asked again from where the last one stopped.
    private const int MaxRequests = 4;

    [NonSerialized] private readonly NavMeshPath _path = new();
    [NonSerialized] private readonly Vector3[] _corners = new Vector3[MaxCorners];
    [NonSerialized] private readonly Vector3[] _piece = new Vector3[MaxCorners];
    [NonSerialized] private int _cornerCount;
    [NonSerialized] private float _routedAt = float.NegativeInfinity;
    [NonSerialized] private Transform? _routedTo;

    /// <summary>True while the line follows a way found on the streets or the navigation mesh (false: the straight line).</summary>
    public bool routed { get; private set; }

    /// <summary>True while that way is the streets' (false: the navigation mesh's).</summary>
    public bool alongStreets { get; private set; }

    protected override void Update()
    {
        GameManager? gm = GameManager.instance;
        if (!Alive(gm) || gm!.gameOver || !draw || ModeSelection.modeNumber != 0) return;
        if (!ObjectiveInPlayDrawsPath(gm) || !Alive(destination) || !Alive(lr)) return;
        Vector3 start = transform.position;
        Vector3 end = destination!.position;
        if (streets is not null)
        {
            int count = streets.Find(start, end, _corners);
            if (count >= 2)
            {
                _routedTo = null;
                routed = alongStreets = true;
                DrawStreetWay(start, end, count);
                return;
            }
        }
        alongStreets = false;
        if (NavMesh.data is null)
        {
            routed = false;
            if (lr.positionCount != 2) lr.positionCount = 2;
            lr.SetPosition(0, start);
            lr.SetPosition(1, new Vector3(end.X, start.Y, end.Z));
            return;
        }
        if (_routedTo != destination || Time.time - _routedAt >= refreshSeconds) Route(start, end);
        Draw(start, end);
    }

    /// <summary>Gives the line a new destination; bound in the scene to whatever should lead the player on.</summary>
    public void UpdatePath(Transform t)
    {
        lr.positionCount = 0;
        draw = false;
        lr.positionCount = 2;
        destination = t;
        draw = true;
        _routedTo = null;
    }

    private void Route(Vector3 start, Vector3 end)
    {
        _routedAt = Time.time;
        _routedTo = destination;
        _cornerCount = 0;
        Vector3 from = start;
        for (int request = 0; request < MaxRequests; request++)
        {
            if (!NavMesh.CalculatePath(from, end, NavMesh.AllAreas, _path) || _path.cornerCount == 0) break;
            int n = _path.GetCornersNonAlloc(_piece);
            // Each piece starts where the last one ended: skip the repeated corner.
            for (int i = _cornerCount == 0 ? 0 : 1; i < n && _cornerCount < MaxCorners; i++) _corners[_cornerCount++] = _piece[i];
            if (_path.status == NavMeshPathStatus.PathComplete || _cornerCount >= MaxCorners) break;
            Vector3 reached = _piece[n - 1];
            if (Vector3.DistanceSquared(reached, from) < 1f) break;
            from = reached;
        }
        routed = _cornerCount >= 2;
    }

    /// <summary>The player's own place, then the way's corners after the first, then the destination on the ground.</summary>
    private void Draw(Vector3 start, Vector3 end)
    {
        if (!routed)
        {
            if (lr.positionCount != 2) lr.positionCount = 2;
            lr.SetPosition(0, start);
            lr.SetPosition(1, new Vector3(end.X, start.Y, end.Z));
            return;
        }
        int count = _cornerCount + 1;
        if (lr.positionCount != count) lr.positionCount = count;
        var up = new Vector3(0f, lift, 0f);
        lr.SetPosition(0, new Vector3(start.X, _corners[0].Y, start.Z) + up);
        for (int i = 1; i < _cornerCount; i++) lr.SetPosition(i, _corners[i] + up);
        // The last corner is where the way ends on the mesh; the line goes on to the destination itself.
        lr.SetPosition(_cornerCount, new Vector3(end.X, _corners[_cornerCount - 1].Y, end.Z) + up);
    }

    /// <summary>The corners as found, the first at the player's own place and the last at the destination.</summary>
    private void DrawStreetWay(Vector3 start, Vector3 end, int count)
    {
        if (lr.positionCount != count) lr.positionCount = count;
        var up = new Vector3(0f, lift, 0f);
        lr.SetPosition(0, new Vector3(start.X, _corners[0].Y, start.Z) + up);
        for (int i = 1; i < count - 1; i++) lr.SetPosition(i, _corners[i] + up);
        lr.SetPosition(count - 1, new Vector3(end.X, _corners[count - 1].Y, end.Z) + up);
    }

    private static bool ObjectiveInPlayDrawsPath(GameManager gm)
    {
        UIManager? ui = UIManager.instance;
        if (!Alive(ui)) return false;
        Levelinfo[] levels = ui!.levels;
        if (gm.currentLevel < 0 || gm.currentLevel >= levels.Length) return false;
        Objective[] objectives = levels[gm.currentLevel].objectives;
        int k = ui.currentObjective;
        return k >= 0 && k < objectives.Length && objectives[k].drawPath;
    }
}
