namespace Crowbot.Platform.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    Simple,/// <summary>Only the part given by <see cref="Image.fillAmount"/> is drawn (bars, timers, loading fills).</summary>
    Filled,
}
