/*
 * Steps the target's values from the keyboard: each step reads the current value through a getter,
 * adds or subtracts 2 and writes it back, so no copy is kept here.
 */
using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Engine.Rendering;

namespace Shooter.Game.UI;

/// <summary>Developer tuning: keys change the target crosshair's gap, thickness, length and colour.</summary>
public sealed class SimpleCrosshairAPIExample : Component
{
    public SimpleCrosshair? simpleCrosshair;

    protected override void OnStart()
    {
        if (simpleCrosshair is not null) return;
        Log.Error("You have not set the target SimpleCrosshair. Disabling the example script.");
        Enabled = false;
    }

    protected override void OnUpdate()
    {
        var target = simpleCrosshair;
        // OnStart checks the public field just once; this covers a target cleared later.
        if (target is null) return;
        var input = Input;
        // Within a pair the first key wins, so Q with A in one frame only adds 2; the other pairs
        // are tested separately and can change in that same frame.
        if (input.GetKeyDown(Key.Q)) target.SetGap(target.GetGap() + 2, true);
        else if (input.GetKeyDown(Key.A)) target.SetGap(target.GetGap() - 2, true);
        if (input.GetKeyDown(Key.W)) target.SetThickness(target.GetThickness() + 2, true);
        else if (input.GetKeyDown(Key.S)) target.SetThickness(target.GetThickness() - 2, true);
        if (input.GetKeyDown(Key.E)) target.SetSize(target.GetSize() + 2, true);
        else if (input.GetKeyDown(Key.D)) target.SetSize(target.GetSize() - 2, true);
        if (input.GetKeyDown(Key.Space))
            target.SetColor(Color.FromHsv(Random.Range(0f, 1f), Random.Range(0f, 1f), Random.Range(0f, 1f)), true);
    }
}
