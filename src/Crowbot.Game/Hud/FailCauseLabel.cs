using Crowbot.Game.Enemies;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Hud;

/// <summary>
/// The failed screen's line saying what beat the player (knocked out by roosters, run over, fell in the river),
/// with a tip for the next try. Written when the screen shows, from what the killing hurt came from.
/// </summary>
public sealed class FailCauseLabel : Behaviour
{
    public Text? cause;
    public Text? tip;

    protected override void OnEnable()
    {
        HealthManager? health = HealthManager.instance;
        DefeatCause c = Alive(health) ? health!.defeatedBy : DefeatCause.Unknown;
        if (cause is not null && Alive(cause)) cause.text = CauseText(c);
        if (tip is not null && Alive(tip)) tip.text = TipText(c);
    }

    public static string CauseText(DefeatCause c) => c switch
    {
        DefeatCause.Roosters => "Knocked out by the roosters",
        DefeatCause.Thugs => "Clubbed down by a thug",
        DefeatCause.Gunners => "Shot down by a gunner",
        DefeatCause.Cars => "Run over by a gang car",
        DefeatCause.River => "Fell in the river",
        DefeatCause.Boss => "Flattened by the gang boss",
        _ => "Your robot ran out of health",
    };

    public static string TipText(DefeatCause c) => c switch
    {
        DefeatCause.Roosters => "When a rooster rears back, step away, then peck.",
        DefeatCause.Thugs => "Keep moving and peck between their swings.",
        DefeatCause.Gunners => "Take a vehicle and fire from beyond their range.",
        DefeatCause.Cars => "Back away while you shoot: they are slow in reverse.",
        DefeatCause.River => "The river is crossed only on the bridges.",
        DefeatCause.Boss => "When the red ring spreads under him, run out of it.",
        _ => "Health pick-ups put it back.",
    };
}
