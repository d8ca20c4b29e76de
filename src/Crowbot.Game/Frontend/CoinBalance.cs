namespace Crowbot.Game.Frontend;

/// <summary>
/// Arithmetic on the coin balance that never wraps: a reward added to a balance near the 32-bit limit stops at the
/// limit, and a price taken from a balance (even a hand-edited negative one) stops at the lowest value, instead of
/// turning a fortune into a debt or the other way round.
/// </summary>
public static class CoinBalance
{
    public static int Plus(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);

    public static int Minus(int balance, int amount) => (int)Math.Clamp((long)balance - amount, int.MinValue, int.MaxValue);
}
