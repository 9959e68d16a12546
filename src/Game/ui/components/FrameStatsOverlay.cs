using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Network;

namespace Shooter.Game.UI;

/// <summary>
/// The frame-time and ping overlay in the top right corner, in menus and matches alike. Its key
/// (F3 unless rebound) toggles it and the choice is kept with the settings. The numbers are the
/// mean frame time of the last quarter second and the connection's measured round trip; the text
/// is rewritten four times a second, only while shown.
/// </summary>
public sealed class FrameStatsOverlay : Component
{
    private const float RefreshSeconds = 0.25f;

    public Entity? Panel;
    public UiText? Text;

    private float _sum;
    private int _frames;
    private float _worst;

    protected override void OnUpdate()
    {
        var settings = PlayerSettings.Of(World);
        if (settings.Bindings.Down(Input, GameControl.FrameStats) && UiSystem.Of(World).Focused is null)
        {
            settings.SetShowFrameStats(!settings.ShowFrameStats);
        }
        bool show = settings.ShowFrameStats;
        if (Panel is not null && Panel.ActiveSelf != show) Panel.SetActive(show);
        if (!show || Text is null) return;

        float dt = Time.FrameDeltaTime;
        _sum += dt;
        _frames++;
        _worst = MathF.Max(_worst, dt);
        if (_sum < RefreshSeconds) return;
        float mean = _sum / _frames * 1000f;
        var client = Networking.ClientOf(World);
        // Written into the text's own buffer: the overlay makes no garbage while it is shown.
        var text = new CharWriter(stackalloc char[128]);
        text.AddTenths(Rounded(mean * 10f));
        text.Add(" ms (");
        text.Add(Rounded(1000f / mean));
        text.Add(" fps), worst ");
        text.AddTenths(Rounded(_worst * 10000f));
        text.Add(" ms\nping ");
        if (client is { IsReady: true })
        {
            text.Add(client.RoundTripMs);
            text.Add(" ms");
        }
        else
        {
            text.Add('-');
        }
        Text.SetText(text.Written);
        _sum = 0;
        _frames = 0;
        _worst = 0;
    }

    private static int Rounded(float value) => (int)Math.Clamp(MathF.Round(value, MidpointRounding.AwayFromZero), 0f, 1e9f);
}
