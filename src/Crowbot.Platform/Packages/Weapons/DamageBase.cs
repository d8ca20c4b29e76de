using Crowbot.Platform.Core;

namespace Crowbot.Platform.Packages.Weapons;

/// <summary>
/// The damage side of a projectile: what it shows when it hits (<see cref="Effect"/>), who fired it
/// (<see cref="Owner"/>, set by the launcher), how much it hurts (<see cref="Damage"/>), and which objects it
/// leaves alone (<see cref="IgnoreTag"/>). Projectile behaviours derive from it and decide when to go off.
/// </summary>
public abstract class DamageBase : Behaviour
{
    /// <summary>Impact effect template, copied where the projectile goes off; optional.</summary>
    public GameObject? Effect;

    /// <summary>The object that fired this projectile; optional.</summary>
    public GameObject? Owner;

    public int Damage = 20;

    /// <summary>Tags of objects this projectile never damages.</summary>
    public string[] IgnoreTag = Array.Empty<string>();

    /// <summary>Whether <paramref name="target"/> may be damaged: false for a missing object or one whose tag is ignored.</summary>
    public bool DoDamageCheck(GameObject? target)
    {
        if (!Alive(target)) return false;
        string[] ignore = IgnoreTag;
        if (ignore is null) return true;
        string t = target!.tag;
        for (int i = 0; i < ignore.Length; i++)
        {
            if (string.Equals(ignore[i], t, StringComparison.Ordinal)) return false;
        }
        return true;
    }
}
