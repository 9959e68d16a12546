using Shooter.Engine;

namespace Shooter.Game.UI;

/// <summary>
/// Shows a cover (a dimming full-screen panel placed just before this entity) exactly while this
/// entity shows, so a board or menu over other menus reads on its own.
/// </summary>
public sealed class DimBehind : Component
{
    public Entity? Cover;

    protected override void OnEnable() => Cover?.SetActive(true);

    protected override void OnDisable() => Cover?.SetActive(false);
}
