using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using InputApi = Crowbot.Platform.Input.Input;

namespace Crowbot.Platform.Tests.Input;

/// <summary>Writes down, in each Update, what the facade says about one key.</summary>
public sealed class KeyProbe : Behaviour
{
    public Key key = Key.Space;
    public readonly List<string> seen = new();

    protected override void Update()
    {
        seen.Add((InputApi.GetKeyDown(key) ? "D" : "") + (InputApi.GetKey(key) ? "H" : "") + (InputApi.GetKeyUp(key) ? "U" : "") is { Length: > 0 } s ? s : "-");
    }
}
