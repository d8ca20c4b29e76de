namespace Crowbot.Platform.Animation;

/// <summary>How a layer's pose combines with the layers below it.</summary>
public enum AnimatorLayerBlendingMode
{
    /// <summary>The layer's pose replaces the pose below, by the layer's weight, on the bones its clips move.</summary>
    Override = 0,
    /// <summary>The layer's offsets from the rest pose are added on top of the pose below, scaled by the weight.</summary>
    Additive = 1,
}
