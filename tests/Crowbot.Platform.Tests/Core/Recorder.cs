/*
 * Lifecycle overrides pass their own name to Note, which puts the label in front and appends the
 * result, so the order of the list is the order of the calls.
 */
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Platform.Tests.Core;

/// <summary>A behaviour that writes every lifecycle callback it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Public and replaceable: recorders given the same list interleave their entries in call
    /// order, told apart by their labels.
    /// </summary>
    public List<string> journal = new();
    public string label = "";

    private void Note(string what) => journal.Add(label + what);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
