using Crowbot.Game.Level.Content;

namespace Crowbot.Game.Level;

/// <summary>
/// One group of a free-mode record's enemies: how many of which kind, in which named place of the city, and whether
/// they wait there (until the player comes within <see cref="wakeRange"/> metres or hurts one) or come for the player
/// as soon as play begins. Enemy cars always come one at a time, some time apart.
/// </summary>
public sealed class FreeModeGroup
{
    public EnemyKind kind;
    public int count;
    public string area = "";
    public float? wakeRange;

    /// <summary>The most of one group a record may bring.</summary>
    public const int MaxCount = 24;
}
