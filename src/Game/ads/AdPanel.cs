using Shooter.Engine;
using Shooter.Engine.UI;

namespace Shooter.Game.Ads;

// The full-window panel an ad runs in: a countdown, then the way out. An interstitial can be
// closed once its countdown ends; a rewarded ad can be skipped at any time but pays only when
// its countdown ran to the end.
public sealed class AdPanel : Component
{
    public Entity? content;
    public UiText? kindText;
    public UiText? countdownText;
    public UiText? footerText;
    public UiImage? progress;
    public UiButton? closeButton;
    public UiText? closeText;
    public Engine.Audio.SoundSource? audioSource;
    public Engine.Audio.SoundClip? rewardClip;

    private AdHandle? _ad;
    private float _remaining;
    private int _shownSecond = -1;
    private bool _ranToEnd;

    public bool IsShowing => _ad is not null;

    protected override void OnCreate()
    {
        if (closeButton is not null) closeButton.OnClick += Close;
        content?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A scene change mid-ad ends it; a reward already paid stays paid.
        if (_ad is { } ad)
        {
            _ad = null;
            ad.Service.Finished(ad, _ranToEnd);
        }
    }

    internal void Open(AdHandle ad)
    {
        _ad = ad;
        _remaining = ad.Seconds;
        _ranToEnd = false;
        _shownSecond = -1;
        bool rewarded = ad is RewardedAd;
        if (kindText is not null) kindText.Text = rewarded ? "REWARDED AD" : "ADVERTISEMENT";
        if (footerText is not null) footerText.Text = rewarded ? "Watch to the end for 150 coins." : "";
        if (progress is not null) progress.FillAmount = 0f;
        closeButton?.Entity.SetActive(rewarded);
        if (closeText is not null) closeText.Text = "SKIP";
        content?.SetActive(true);
        ShowCountdown();
    }

    protected override void OnUpdate()
    {
        if (_ad is null || _ranToEnd) return;
        _remaining -= Time.DeltaTime;
        if (progress is not null) progress.FillAmount = Math.Clamp(1f - _remaining / _ad.Seconds, 0f, 1f);
        if (_remaining > 0f)
        {
            ShowCountdown();
            return;
        }
        _ranToEnd = true;
        bool rewarded = _ad is RewardedAd;
        if (countdownText is not null) countdownText.Text = rewarded ? "Reward earned!" : "";
        if (footerText is not null && rewarded) footerText.Text = "+150 coins";
        if (closeText is not null) closeText.Text = "CLOSE";
        closeButton?.Entity.SetActive(true);
        if (rewarded && audioSource is not null && rewardClip is not null) audioSource.PlayOneShot(rewardClip);
        _ad.RanToEnd();
    }

    public void Close()
    {
        if (_ad is not { } ad) return;
        _ad = null;
        content?.SetActive(false);
        ad.Service.Finished(ad, _ranToEnd);
    }

    // Text only when the whole second changes, into the text's own buffer: no strings at all.
    private void ShowCountdown()
    {
        int second = (int)MathF.Ceiling(_remaining);
        if (second == _shownSecond || countdownText is null || _ad is null) return;
        _shownSecond = second;
        var text = new CharWriter(stackalloc char[32]);
        text.Add(_ad is RewardedAd ? "Reward in " : "Closes in ");
        text.Add(second);
        countdownText.SetText(text.Written);
    }
}
