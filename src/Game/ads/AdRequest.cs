namespace Shooter.Game.Ads;

// What an ad is loaded with. Ours carries nothing: no keywords, no targeting.
public sealed class AdRequest
{
    private AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

// The reward a rewarded ad reports; the game pays a fixed amount whatever it says.
public sealed record Reward(string Type, double Amount);
