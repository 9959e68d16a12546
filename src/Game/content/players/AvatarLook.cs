using Shooter.Engine.Rendering;
using Shooter.Game.Match;

namespace Shooter.Game.Content.Players;

// The avatar's colours: a uniform in the side's colour, a darker vest and helmet, skin, gloves and
// boots. Players without a team wear olive with red marks (their name tags are red too).
public sealed record AvatarLook(Material Uniform, Material Vest, Material Helmet, Material Accent, Material Skin, Material Gloves, Material Boots, Material Visor)
{
    private static readonly Material SkinMaterial = new(new Color(0.86f, 0.66f, 0.52f));
    private static readonly Material GlovesMaterial = new(new Color(0.12f, 0.11f, 0.1f));
    private static readonly Material BootsMaterial = new(new Color(0.16f, 0.12f, 0.09f));
    private static readonly Material VisorMaterial = new(new Color(0.05f, 0.06f, 0.07f));

    private static readonly AvatarLook Red = Make(new Color(0.66f, 0.14f, 0.11f), new Color(0.3f, 0.09f, 0.07f), new Color(0.42f, 0.1f, 0.08f), new Color(0.95f, 0.85f, 0.3f));
    private static readonly AvatarLook Blue = Make(new Color(0.16f, 0.3f, 0.72f), new Color(0.08f, 0.13f, 0.32f), new Color(0.1f, 0.18f, 0.45f), new Color(0.85f, 0.9f, 0.95f));
    private static readonly AvatarLook None = Make(new Color(0.4f, 0.42f, 0.27f), new Color(0.24f, 0.25f, 0.16f), new Color(0.3f, 0.31f, 0.2f), new Color(0.78f, 0.16f, 0.12f));

    public static AvatarLook For(Team team) => team switch
    {
        Team.red => Red,
        Team.blue => Blue,
        _ => None,
    };

    private static AvatarLook Make(Color uniform, Color vest, Color helmet, Color accent) =>
        new(new Material(uniform), new Material(vest), new Material(helmet), new Material(accent), SkinMaterial, GlovesMaterial, BootsMaterial, VisorMaterial);
}
