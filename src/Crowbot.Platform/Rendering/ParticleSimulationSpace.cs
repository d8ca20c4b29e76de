namespace Crowbot.Platform.Rendering;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter's transform.</summary>
    Local,

    /// <summary>Particles stay where they were emitted (trails behind a moving emitter).</summary>
    World,
}
