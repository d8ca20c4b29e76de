using Crowbot.Game.Art;
using Crowbot.Platform.Core;

namespace Crowbot.Game.City.Art;

/// <summary>
/// The colours of the city's own surfaces that the environment sets do not cover (stone, concrete, metal,
/// wood, lamp light), one row per environment in the order of <see cref="EnvironmentPalettes"/>.
/// </summary>
internal static class CityPalette
{
    public readonly record struct Row(Color Stone, Color Concrete, Color Metal, Color Wood, Color LampGlass, Color LampGlow, Color Paint);

    private static readonly Row[] Rows =
    {
        // Summer: grey granite, pale concrete, bottle-green ironwork, warm oak, sodium lamps, bright paint.
        new(Color.Hex("#8E8C86"), Color.Hex("#B4B1A8"), Color.Hex("#2F4A3C"), Color.Hex("#8A5A34"), Color.Hex("#FFE2A8"), Color.Hex("#B07A2A"), Color.Hex("#F2F0EA")),
        // Desert: sandstone, sand-coloured concrete, dark bronze, sun-bleached wood, hot white lamps, sun-faded paint.
        new(Color.Hex("#BE9A68"), Color.Hex("#D2B88E"), Color.Hex("#4A3A2A"), Color.Hex("#A88458"), Color.Hex("#FFF0CC"), Color.Hex("#A08A5A"), Color.Hex("#F4E8D4")),
        // Snow: blue-grey stone, cold concrete, black iron, dark wood, warm lamps against the cold, frosted paint.
        new(Color.Hex("#7D848C"), Color.Hex("#A9B0B8"), Color.Hex("#23262B"), Color.Hex("#5E4330"), Color.Hex("#FFD9A0"), Color.Hex("#C08436"), Color.Hex("#E4E8EE")),
    };

    public static Row For(int environment) => Rows[(uint)environment < (uint)Rows.Length ? environment : 0];

    public static int Count => Rows.Length;
}
