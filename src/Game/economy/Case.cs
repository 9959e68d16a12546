using Shooter.Engine.Rendering;

namespace Shooter.Game.Economy;

// One case of the catalogue: a price and a drop table of skins.
public sealed class Case
{
    public Sprite? icon;
    public string name = "";
    public int price;
    public ChanceCaseItem[] skins = [];
    public int id;

    // The copy shares the drop table; price and id are left at 0 (the owner sets the id).
    public Case CloneObject() => new() { name = name, skins = skins, icon = icon };

    public override string ToString() => $"case {id} \"{name}\"";
}

// One row of a drop table: a skin id and a threshold on a 0 to 99 draw (not a weight).
public sealed class ChanceCaseItem
{
    public int skinID;
    public float chance;
}
