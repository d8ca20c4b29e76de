namespace Crowbot.Platform.Tweens;

/// <summary>What a <see cref="TweenAnimation"/> does while enabled.</summary>
public enum TweenAnimationType
{
    /// <summary>Turns about <see cref="TweenAnimation.axis"/> at <see cref="TweenAnimation.speed"/> degrees a second (wheels, rotors).</summary>
    Spin,
    /// <summary>Local scale goes from <see cref="TweenAnimation.from"/> to <see cref="TweenAnimation.to"/> and back.</summary>
    PingPongScale,
    /// <summary>Local position goes from <see cref="TweenAnimation.from"/> to <see cref="TweenAnimation.to"/> and back.</summary>
    PingPongMove,
}
