using Crowbot.Platform.Core;

namespace Crowbot.Platform.Packages.Weapons;

/// <summary>
/// What an explosion tells each object it reaches, sent as the argument of the "ApplyDamage" message. A
/// projectile reuses one record for all its messages, so a receiver reads it during the call and keeps nothing.
/// </summary>
public sealed class DamagePackage
{
    public int Damage;

    /// <summary>Who fired the projectile; null when nobody is known.</summary>
    public GameObject? Owner;
}
