using Crowbot.Platform.Core;

namespace Crowbot.Game.Tests.Frontend;

/// <summary>A bare component to start routines on, like an owner of a loading screen.</summary>
internal sealed class RoutineProbe : Behaviour
{
}
