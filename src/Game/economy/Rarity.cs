using Shooter.Engine.Rendering;

namespace Shooter.Game.Economy;

// How rare an entry of a drop table is: its share of the 100 draws, shown as a colour.
public static class Rarity
{
    // The entry's share in percent: the draws from the previous threshold (exclusive) to its own.
    public static float Share(ChanceCaseItem[] table, int index)
    {
        float previous = index == 0 ? -1f : MathF.Min(table[index - 1].chance, 99f);
        return MathF.Max(0f, MathF.Min(table[index].chance, 99f) - previous);
    }

    public static Color ColorFor(float sharePercent) => sharePercent switch
    {
        >= 20f => new Color(0.55f, 0.62f, 0.70f),
        >= 10f => new Color(0.25f, 0.52f, 0.95f),
        >= 5f => new Color(0.64f, 0.32f, 0.92f),
        _ => new Color(1f, 0.72f, 0.15f),
    };
}
