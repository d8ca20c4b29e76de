namespace Crowbot.Game.Presentation;

/// <summary>What <see cref="DisableDestroyAfterTime"/> does when its time is up.</summary>
public enum DisableType
{
    destroy = 0,
    disable = 1,
}
