namespace Shooter.Game.Content.Economy;

// The skin and case catalogues as stored: a skin's id and a case's id are their positions in
// the lists, so entries are only ever appended (saves and peers hold ids). Colours are "#RRGGBB".
public sealed class EconomyFile
{
    public List<SkinEntry> Skins { get; set; } = [];
    public List<CaseEntry> Cases { get; set; } = [];
}

public sealed class SkinEntry
{
    public string Name { get; set; } = "";
    // Index into the match's weapon list.
    public int Weapon { get; set; } = -1;
    // One of SkinPainter.Patterns.
    public string Pattern { get; set; } = "";
    public List<string> Colors { get; set; } = [];
}

public sealed class CaseEntry
{
    public string Name { get; set; } = "";
    public int Price { get; set; }
    public string Color { get; set; } = "#808080";
    public List<DropEntry> Drops { get; set; } = [];
}

// A skin id and its threshold on a 0 to 99 draw; thresholds rise down the table.
public sealed class DropEntry
{
    public int Skin { get; set; } = -1;
    public float Chance { get; set; } = float.NaN;
}
