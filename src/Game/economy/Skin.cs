using Shooter.Engine.Rendering;

namespace Shooter.Game.Economy;

// One weapon skin of the catalogue. The id is the skin's index in the catalogue, which is the
// same on every installation: only ids travel between peers and into the save file.
public sealed class Skin
{
    public Sprite? icon;
    public string name = "";
    public int weapoID;
    public Texture? skinTexture;
    public int id;

    public Skin CloneObject() => new() { name = name, weapoID = weapoID, icon = icon, skinTexture = skinTexture, id = id };

    public override string ToString() => $"skin {id} \"{name}\" (weapon {weapoID})";
}
