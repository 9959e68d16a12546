using System.Globalization;

namespace Shooter.Game.Weapons;

// Decimal texts of the counts a weapon HUD shows, made once: a magazine emptying at ten rounds a
// second would otherwise format a new string every shot.
internal static class HudNumbers
{
    private const int Cached = 1000;
    private static readonly string[] s_texts = [.. Enumerable.Range(0, Cached).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    public static string Text(int value) =>
        (uint)value < Cached ? s_texts[value] : value.ToString(CultureInfo.InvariantCulture);
}
