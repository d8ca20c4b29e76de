using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Level;

/// <summary>What a mission objective is made of. Everything here is authored with the level except the progress fields.</summary>
public abstract class ObjectiveData : Behaviour
{
    public ObjectiveType type;

    /// <summary>Typed into the mission dialog before the objective starts.</summary>
    public string missionStatement = "";

    /// <summary>Authored with the objective; nothing times the objective by it.</summary>
    public float missionTime;

    public bool isCompleted;

    /// <summary>Authored with the objective; the guidance line gets its destination from the scene instead.</summary>
    public Transform? objectiveCheckPoint;

    /// <summary>How many destroyed items complete a destroy objective.</summary>
    public int itemsToDestroy;

    protected int itemsDestroyed;

    /// <summary>The guidance line is drawn only while the objective in play asks for it.</summary>
    public bool drawPath;

    /// <summary>Reaching the place frees the captive <see cref="rescueObj"/>.</summary>
    public bool isRescue;

    /// <summary>Reaching the place reveals the objective's pick-up.</summary>
    public bool isPickUp;

    public GameObject? rescueObj;

    /// <summary>The cut-scene of a cut-scene objective; its length times the objective.</summary>
    public PlayableDirector? director;

    /// <summary>Called in order when the objective completes. Set up with the level, so the scene builder reaches it too.</summary>
    protected internal SceneEvent OnObjectiveComplete = new();
}
