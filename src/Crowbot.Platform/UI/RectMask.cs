using Crowbot.Platform.Core;

namespace Crowbot.Platform.UI;

/// <summary>Clips the object's children to its rectangle, for drawing and for the pointer (scroll views).</summary>
public sealed class RectMask : Behaviour
{
}
