/*
 * Applies a skin through the inventory, equips the matching weapon and checks which mesh materials
 * received the texture. Meshes are told apart by the skin tag on their entity, so both the tagged
 * and the untagged parts of the same weapon are checked.
 */
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Weapons;

namespace Shooter.Game.Tests.Weapons;

public sealed class WeaponSkinTests
{
    [Fact]
    public void EquippingAWeaponWithAnAppliedSkinPutsTheSkinTextureOnItsSkinMeshes()
    {
        using var f = new WeaponFixture(targetDistance: 0);
        // The skin must belong to weapon 0, the same id that is equipped below.
        var skin = f.Inventory.skins.First(s => s.weapoID == 0);
        f.Do(() =>
        {
            f.Inventory.AddSkin(skin.id);
            f.Inventory.ApplySkin(skin.id);
        });
        var rifle = f.Equip(0);
        f.Step(2);
        var skinned = rifle.Entity.GetComponentsInChildren<MeshVisual>().Where(v => v.Entity.CompareTag(ModelKit.SkinTag)).ToList();
        Assert.NotEmpty(skinned);
        Assert.All(skinned, v => Assert.Same(skin.skinTexture, v.Material.MainTexture));
        // Parts that are not skin meshes keep the model's own colours, and another copy is untouched.
        Assert.Contains(rifle.Entity.GetComponentsInChildren<MeshVisual>(), v => !v.Entity.CompareTag(ModelKit.SkinTag) && v.Material.MainTexture is null);
        // Built straight from the template, without being equipped. A texture here would mean that
        // the skin had been written to a material shared between copies.
        var other = f.Do(() => f.Ui.Peer.World.Templates.Create(WeaponCatalogue.Find(0)!.FirstPersonTemplate, default, System.Numerics.Quaternion.Identity)!);
        Assert.All(other.GetComponentsInChildren<MeshVisual>(), v => Assert.Null(v.Material.MainTexture));
    }
}
