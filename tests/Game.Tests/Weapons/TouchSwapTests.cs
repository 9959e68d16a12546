namespace Shooter.Game.Tests.Weapons;

public sealed class TouchSwapTests
{
    private const int AssaultRifle = 0, Pistol = 4;

    // SWAP stands for the switch key: one press, one switch. Held, it used to switch again each
    // time the draw clip ended, cycling through every slot for as long as the thumb stayed down.
    [Fact]
    public void AHeldTouchSwapButtonSwitchesTheWeaponOncePerPress()
    {
        using var f = new WeaponFixture(targetDistance: 0, touch: true);
        f.Do(() => { f.Manager.GiveWeapon(AssaultRifle); f.Manager.GiveWeapon(Pistol); });
        f.RunUntil(() => !f.Weapon.IsDrawing);
        var swap = f.Ui.Controls.changeWeapon!;
        Assert.True(swap.Entity.ActiveInHierarchy);

        var nextWeapon = new List<bool>();
        var slots = new List<int>();
        void Hold(bool held, int frames)
        {
            swap.Pressed = held;
            for (int i = 0; i < frames; i++)
            {
                f.Step();
                nextWeapon.Add(f.Ui.Manager.NextWeapon);
                if (slots.Count == 0 || slots[^1] != f.Manager.CurrentWeaponInt) slots.Add(f.Manager.CurrentWeaponInt);
            }
        }
        // Two seconds held (several draw clips long), let go, then a second press.
        Hold(true, 120);
        Hold(false, 10);
        Hold(true, 120);

        Assert.Equal(2, nextWeapon.Count(n => n));
        Assert.True(nextWeapon[0] && nextWeapon[130], "each press reads as the switch in its first frame");
        Assert.Equal([1, 2], slots);
    }
}
