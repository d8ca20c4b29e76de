/*
 * Groups per-state tints and a multiplier as a value type, so assigning a block copies it.
 */
using Crowbot.Platform.Core;

namespace Crowbot.Platform.UI;

/// <summary>The tints a button or slider puts on its graphic in each state.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    /// <summary>
    /// Zero in a block made with default; defaultColorBlock sets 1.
    /// </summary>
    public float colorMultiplier;

    /// <summary>
    /// Built anew on each read, so editing the result changes no other block.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}
