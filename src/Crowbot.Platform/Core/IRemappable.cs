namespace Crowbot.Platform.Core;

/// <summary>
/// A field value that knows how to copy itself when its scene object tree is instantiated, pointing references
/// inside the copied tree at the copies.
/// </summary>
public interface IRemappable
{
    object CloneRemapped(Func<object?, object?> remap);
}
