using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Network;

namespace Shooter.Game.Tests.GameTypes;

/// <summary>
/// Stand-in player templates for the game-type tests: a networked entity whose owner's copy
/// becomes the local peer's tag object (as the player's health component does), carrying a weapon
/// manager stand-in that keeps slots the way the real one does.
/// </summary>
internal static class GameTypePlayers
{
    public static readonly string[] Templates = ["RedTeamPlayer", "BlueTeamPlayer", "NoneTeamPlayer"];

    public static void Register(World world)
    {
        foreach (var name in Templates)
        {
            if (world.Templates.Contains(name)) continue;
            world.Templates.Register(name, () =>
            {
                var e = Entity.Create(name);
                e.AddComponent<NetView>();
                e.AddComponent<OwnerTag>();
                e.AddComponent<SlotsStandIn>();
                return e;
            });
        }
    }

    /// <summary>The owner's copy is reached through the local peer's tag object.</summary>
    internal sealed class OwnerTag : Component
    {
        protected override void OnStart()
        {
            var view = GetComponent<NetView>();
            if (view is { IsMine: true } && Networking.ClientOf(World)?.Local is { } local) local.Tag = Entity;
        }
    }

    /// <summary>
    /// Weapon slots as the weapon manager keeps them: at start it gives the knife (10) and equips
    /// slot 1 after 0.2 s (the last slot when there is none); names are "weapon N".
    /// </summary>
    internal sealed class SlotsStandIn : Component, IWeaponSlots
    {
        public const int Knife = 10;
        public readonly List<int> Slots = [];
        public int InHand = -1;
        public readonly List<string> Calls = [];

        protected override void OnStart()
        {
            GiveWeapon(Knife);
            CallLater(nameof(EquipSecond), 0.2f);
        }

        private void EquipSecond() => EquipWeapon(Slots.Count > 1 ? 1 : Slots.Count - 1);

        public void GiveWeapon(int WeaponID)
        {
            Calls.Add($"give {WeaponID}");
            Slots.Add(WeaponID);
        }

        public void TakeWeapon(int WeaponSlot)
        {
            Calls.Add($"take {WeaponSlot}");
            if ((uint)WeaponSlot < (uint)Slots.Count) Slots.RemoveAt(WeaponSlot);
        }

        public void EquipWeapon(int WeaponSlot)
        {
            Calls.Add($"equip {WeaponSlot}");
            InHand = (uint)WeaponSlot < (uint)Slots.Count ? Slots[WeaponSlot] : -1;
        }

        public string CurrentWeaponName => InHand < 0 ? "" : "weapon " + InHand;
    }
}
