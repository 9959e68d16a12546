namespace Shooter.Game.UI;

/// <summary>Wrap-around stepping through the menu's choice lists and the player-limit arrows.</summary>
public static class ListStepping
{
    /// <summary>The position after "next" in a list of <paramref name="count"/> entries.</summary>
    public static int Next(int position, int count)
    {
        if (count < 2 || position == count - 1) return 0;
        return position + 1;
    }

    /// <summary>The position after "previous" in a list of <paramref name="count"/> entries.</summary>
    public static int Previous(int position, int count)
    {
        if (count > 1 && position != 0) return position - 1;
        return count - 1;
    }

    /// <summary>Player limit after the increase arrow: 2, 4 ... 20, then 4 again.</summary>
    public static byte IncreaseMaxPlayers(byte current) => current < 20 ? (byte)(current + 2) : (byte)4;

    /// <summary>Player limit after the decrease arrow: 20, 18 ... 4, then 20 again.</summary>
    public static byte DecreaseMaxPlayers(byte current) => current > 4 ? (byte)(current - 2) : (byte)20;
}
