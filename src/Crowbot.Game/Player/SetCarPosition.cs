using Crowbot.Platform.Core;

namespace Crowbot.Game.Player;

/// <summary>Puts a vehicle back on its start point whenever this object is shown or hidden (its heading stays).</summary>
public class SetCarPosition : Behaviour
{
    public Transform initialPos = null!;
    public Transform car = null!;

    protected override void OnEnable() => PutBack();

    protected override void OnDisable() => PutBack();

    private void PutBack()
    {
        if (!Alive(initialPos) || !Alive(car)) return;
        car.position = initialPos.position;
    }
}
