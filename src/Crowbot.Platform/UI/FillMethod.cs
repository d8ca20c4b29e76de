namespace Crowbot.Platform.UI;

/// <summary>How a filled image grows from 0 to 1.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (origin 0) or the right edge (origin 1).</summary>
    Horizontal,
    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>A full turn around the centre, starting at the bottom (0), right (1), top (2) or left (3).</summary>
    Radial360,
}
