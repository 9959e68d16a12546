using System.Globalization;
using Shooter.Engine;
using Shooter.Engine.UI;

namespace Shooter.Game.Economy;

// The money label: follows the inventory's money within a frame, building text only on a change.
public sealed class VisualizeMoney : Component
{
    private UiText? textMoney;
    private int oldMoney;

    // Plain decimal digits, a minus sign when negative, no separators or currency sign.
    public static string Dollar(int money) => money.ToString(CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        textMoney = GetComponent<UiText>();
        oldMoney = Inventory.instance?.money ?? 0;
        if (textMoney is not null) textMoney.Text = Dollar(oldMoney);
    }

    protected override void OnUpdate()
    {
        var inventory = Inventory.instance;
        if (inventory is null || textMoney is null || inventory.money == oldMoney) return;
        oldMoney = inventory.money;
        textMoney.Text = Dollar(oldMoney);
    }
}
