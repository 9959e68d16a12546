using Shooter.Engine;

namespace Shooter.Game.UI;

/// <summary>A button action that opens an address in the device's browser.</summary>
public sealed class OpenWeb : Component
{
    public void UrlOpen(string url) => World.Host.OpenUrl(url);
}
