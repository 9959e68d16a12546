using Shooter.Engine;
using Shooter.Engine.UI;

namespace Shooter.Game.Economy;

// The entry of a shop or inventory row and of a roulette cell: name, price, picture and, on
// cells, the skin id the cell pays out.
public sealed class ItemVisualize : Component
{
    public UiText? nameItem;
    public UiText? priceText;
    public UiImage? sprite;
    public int id;
    // A second line: the weapon a skin belongs to (inventory cells only).
    public UiText? detailText;
    // Coloured by how rare the cell's skin is in the opened case (roulette cells only).
    public UiImage? rarityBand;
}
