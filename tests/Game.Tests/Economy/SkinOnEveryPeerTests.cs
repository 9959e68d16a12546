/*
 * Checks in a two-peer match that an applied skin reaches the weapon meshes both in its owner's
 * first-person view and on the owner's avatar at the other peer, and that an unknown skin id
 * changes nothing. The helpers find one player's avatar in a given peer's world and collect the
 * textures of the meshes tagged SkinMesh under a weapon holder. Waits come before the checks on
 * remote avatars, since equip calls take time to arrive.
 */
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Game.Economy;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Net;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Economy;

// The applied skin travels as an id with the equip call and every peer paints the same texture.
public sealed class SkinOnEveryPeerTests
{
    private const int Carbon = 14; // a skin of weapon 0, the default primary

    /// <summary>
    /// Gives one entry per tagged mesh, null where the material has no main texture. With no weapon
    /// under the holder the array is empty, and a check over all its entries would then pass
    /// without proving anything.
    /// </summary>
    private static Texture?[] SkinTexturesUnder(Transform? holder)
    {
        Assert.NotNull(holder);
        var parts = PlayerThirdPersonController.FindEntitiesWhitTag_WhithParent(holder!, "SkinMesh");
        return [.. parts.Select(p => p.GetComponent<MeshVisual>()!.Material.MainTexture)];
    }

    /// <summary>
    /// The first argument is the world to look in, the second the player to look for: Avatar(bob,
    /// ann) is Ann's avatar as Bob has it. Inactive children are searched too, so a hidden avatar
    /// is still found.
    /// </summary>
    private static PlayerThirdPersonController Avatar(MatchPeer on, MatchPeer whose) =>
        on.PlayerCopy(whose)!.GetComponentInChildren<PlayerThirdPersonController>(includeInactive: true)!;

    [Fact]
    public void TheAppliedSkinIsOnTheOwnersFirstPersonWeaponAndOnItsAvatarsWeaponOnTheOtherPeer()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        // The skin is applied before spawning so that the first equip call already carries its id.
        ann.Do(() =>
        {
            Inventory.instance!.AddSkin(Carbon);
            Inventory.instance.ApplySkin(Carbon);
        });
        h.SpawnAll(peers);
        var skin = SkinTextures.Get(Carbon)!;
        // The length test matters: All is true for an empty array, so the wait would end before
        // the weapon exists.
        h.RunUntil(() => SkinTexturesUnder(Avatar(bob, ann).ThirdPersonWeaponHolder) is { Length: > 0 } t && t.All(x => x == skin),
            "Ann's skin on her avatar's weapon at Bob's", 300);
        var firstPerson = SkinTexturesUnder(Avatar(ann, ann).FirstPersonWeaponHolder);
        Assert.NotEmpty(firstPerson);
        Assert.All(firstPerson, t => Assert.Same(skin, t));
        // Bob applied nothing: his weapon keeps its own look everywhere.
        h.RunUntil(() => Avatar(ann, bob).ThirdPersonWorldWeapon is not null, "Bob's avatar holds a weapon at Ann's");
        h.Step(2);
        var bobs = SkinTexturesUnder(Avatar(ann, bob).ThirdPersonWeaponHolder);
        Assert.NotEmpty(bobs);
        Assert.All(bobs, t => Assert.NotSame(skin, t));
    }

    [Fact]
    public void ASkinIdOutsideTheCatalogueFromAPeerIsIgnored()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        h.SpawnAll(peers);
        h.RunUntil(() => Avatar(bob, ann).ThirdPersonWorldWeapon is not null, "Ann's avatar holds a weapon at Bob's");
        // The call below goes to both peers, the sender included, so each has to expect the
        // warning beforehand.
        ann.Test.ExpectLog(LogLevel.Warning, "Skin 9999 is not in the skin catalogue");
        bob.Test.ExpectLog(LogLevel.Warning, "Skin 9999 is not in the skin catalogue");
        var view = Avatar(ann, ann).ThirdPersonNetView!;
        // Sends the equip call directly, past the inventory, which is how an id such as 9999 can
        // reach the receivers.
        ann.Do(() => view.Call("SetThirdPersonWeapon", CallTarget.AllBuffered, 0, true, 9999));
        h.RunFor(0.3f);
        Assert.NotNull(Avatar(bob, ann).ThirdPersonWorldWeapon);
        // The bad id costs only the skin: the weapon is still equipped and shows no catalogue
        // texture.
        Assert.DoesNotContain(SkinTexturesUnder(Avatar(bob, ann).ThirdPersonWeaponHolder), t => t is not null && t.Name.StartsWith("Skin ", StringComparison.Ordinal));
    }
}
