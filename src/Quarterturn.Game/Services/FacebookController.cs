using Quarterturn.Platform;

namespace Monetization;

/// <summary>
/// Starts the social-network SDK at launch, reports app activations, and lets the SDK freeze and
/// resume the game clock while it covers the game: it holds its own pause reason, so showing the
/// game again cannot restart a clock that the help or a hidden window still stops.
/// </summary>
public class FacebookController
{
    private readonly ISocialSdk _sdk;
    private readonly GameClock _clock;
    private readonly Log _log;

    public FacebookController(ISocialSdk sdk, GameClock clock, Log log)
    {
        _sdk = sdk;
        _clock = clock;
        _log = log;
    }

    public void Initialize()
    {
        if (_sdk.IsInitialized)
        {
            _sdk.ActivateApp();
            return;
        }
        _sdk.Init(InitCallback, OnHideUnity, null);
    }

    private void InitCallback()
    {
        if (_sdk.IsInitialized)
            _sdk.ActivateApp();
        else
            _log.Info("Failed to Initialize the Facebook SDK");
    }

    private void OnHideUnity(bool isGameShown) => _clock.Set(PauseReason.SocialSdk, !isGameShown);
}
