using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Level;

/// <summary>
/// The guidance line: a straight line from the object that carries this component to a destination, kept level
/// at the height of its start, drawn while the objective in play asks for it in level mode.
/// </summary>
public class PathDrawing : Behaviour
{
    /// <summary>Authored with the line; the line is straight and does not follow the navigation mesh.</summary>
    public NavMeshAgent? nav;
    public LineRenderer lr = null!;

    private bool draw = false;
    private Transform? destination;

    protected override void Update()
    {
        GameManager? gm = GameManager.instance;
        if (!Alive(gm) || gm!.gameOver || !draw || ModeSelection.modeNumber != 0) return;
        if (!ObjectiveInPlayDrawsPath(gm) || !Alive(destination) || !Alive(lr)) return;
        Vector3 start = transform.position;
        Vector3 end = destination!.position;
        lr.SetPosition(0, start);
        lr.SetPosition(1, new Vector3(end.X, start.Y, end.Z));
    }

    /// <summary>Gives the line a new destination; bound in the scene to whatever should lead the player on.</summary>
    public void UpdatePath(Transform t)
    {
        lr.positionCount = 0;
        draw = false;
        lr.positionCount = 2;
        destination = t;
        draw = true;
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
