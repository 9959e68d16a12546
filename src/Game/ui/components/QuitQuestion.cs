using System.Globalization;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Network;

namespace Shooter.Game.UI;

/// <summary>
/// Quitting asks first when this game hosts the room server and other players are connected to
/// it: quitting ends their games too. Without such players the game quits at once.
/// </summary>
public sealed class QuitQuestion : Component
{
    private static readonly WorldSlot<QuitQuestion> s_instance = new();

    /// <summary>The question's panel (it carries a <see cref="ModalPopup"/>).</summary>
    public Entity? Panel;
    public UiText? QuestionText;

    protected override void OnCreate() => s_instance.Set(World, this);

    /// <summary>Quits, or asks first when others depend on this game's server.</summary>
    public static void Request(World world)
    {
        int others = OthersOnOurServer(world);
        var question = s_instance.Get(world);
        if (others <= 0 || question?.Panel is null)
        {
            world.Host.Quit();
            return;
        }
        question.Ask(others);
    }

    /// <summary>Other peers connected to the server this game hosts (0 when it hosts none).</summary>
    public static int OthersOnOurServer(World world)
    {
        var status = world.GetService<EmbeddedServerStatus>();
        if (status is null) return 0;
        bool ourselves = Networking.ClientOf(world) is { State: Net.NetConnectionState.Connected };
        return status.ConnectedPeers - (ourselves ? 1 : 0);
    }

    private void Ask(int others)
    {
        if (QuestionText is not null)
        {
            QuestionText.Text = others == 1
                ? "1 player is connected to your server. Quitting ends their game."
                : $"{others.ToString(CultureInfo.InvariantCulture)} players are connected to your server. Quitting ends their games.";
        }
        Panel!.SetActive(true);
        Log.Info($"Quit asked: {others} other {(others == 1 ? "player" : "players")} on this game's server.");
    }

    public void QuitAnyway()
    {
        Log.Info("Quit confirmed.");
        World.Host.Quit();
    }

    public void Stay()
    {
        Panel?.SetActive(false);
        Log.Info("Quit cancelled.");
    }
}
