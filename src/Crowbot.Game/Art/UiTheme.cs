using Crowbot.Platform.Core;

namespace Crowbot.Game.Art;

/// <summary>
/// The menu's colours and type sizes, shared by every screen so they read as one game: a night-blue ground, a
/// rooster-red accent for the way forward, coin gold, and a cyan glow for whatever is chosen.
/// </summary>
public static class UiTheme
{
    /// <summary>Behind everything: the deep blue of the city at dusk.</summary>
    public static readonly Color Backdrop = Color.Hex("#0E1626");

    /// <summary>A second, lighter band of the backdrop.</summary>
    public static readonly Color BackdropGlow = Color.Hex("#1D3153");

    /// <summary>Panels and cards.</summary>
    public static readonly Color Panel = Color.Hex("#18243BF0");

    /// <summary>The edge of panels and cards.</summary>
    public static readonly Color PanelEdge = Color.Hex("#2F4A73");

    /// <summary>The header bar across the top.</summary>
    public static readonly Color Header = Color.Hex("#0A111DE6");

    /// <summary>Buttons that go forward or do the main thing.</summary>
    public static readonly Color Accent = Color.Hex("#E8452C");

    /// <summary>Ordinary buttons.</summary>
    public static readonly Color Button = Color.Hex("#2B3F63");

    /// <summary>Coins and prices.</summary>
    public static readonly Color Gold = Color.Hex("#F5C542");

    /// <summary>The highlight around a choice.</summary>
    public static readonly Color Highlight = Color.Hex("#39E3FF");

    public static readonly Color Text = Color.Hex("#F4F6FA");

    public static readonly Color TextMuted = Color.Hex("#A3B1C8");

    /// <summary>Locked levels and buttons that cannot be pressed.</summary>
    public static readonly Color Locked = Color.Hex("#3A4456");

    public static readonly Color Success = Color.Hex("#4CD97B");

    public static readonly Color Danger = Color.Hex("#E5484D");

    /// <summary>The dark veil behind a modal panel.</summary>
    public static readonly Color Veil = Color.Hex("#05080FC8");

    public const int TitleSize = 72;
    public const int HeadingSize = 44;
    public const int ButtonSize = 28;
    public const int BodySize = 24;
    public const int SmallSize = 18;
}
