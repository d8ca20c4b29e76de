namespace Crowbot.Platform.UI;

/// <summary>Text weight; bold is drawn by doubling the glyphs one pixel apart.</summary>
public enum FontStyle
{
    Normal,
    Bold,
}
