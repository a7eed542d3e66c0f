namespace MahjongTable.Game.Persistence;

/// <summary>
/// How long the reconnection banner stays: at least <see cref="ReconnectHandler.BANNER_MIN_TIME"/>, and
/// while held until it is released; then it folds away within <see cref="ReconnectHandler.SHRINK_TIME"/>.
/// </summary>
public sealed class ReconnectBannerTime
{
    float _reconnectBannerTime;
    bool _showReconnectBanner;

    /// <summary>The banner is held until the restore ends.</summary>
    public bool IsHeld => _showReconnectBanner;

    /// <summary>Remaining time in seconds; 0 once the banner is gone.</summary>
    public float Remaining => _reconnectBannerTime;

    public bool IsShown => _reconnectBannerTime > 0;

    /// <summary>The banner's height as a share of its full height: 1 while shown, falling to 0 as it folds away.</summary>
    public float Scale { get; private set; }

    public void ShowAndHold()
    {
        _showReconnectBanner = true;
        _reconnectBannerTime = ReconnectHandler.BANNER_MIN_TIME;
        Scale = 1;
    }

    public void Release() => _showReconnectBanner = false;

    public void Clear()
    {
        _showReconnectBanner = false;
        _reconnectBannerTime = 0;
        Scale = 0;
    }

    /// <summary>One frame; true when the banner has just gone.</summary>
    public bool Step(float deltaSeconds)
    {
        if (_reconnectBannerTime <= 0) return false;
        _reconnectBannerTime -= deltaSeconds;
        if (_showReconnectBanner && _reconnectBannerTime < ReconnectHandler.SHRINK_TIME) _reconnectBannerTime = ReconnectHandler.SHRINK_TIME;
        if (_reconnectBannerTime <= 0)
        {
            Clear();
            return true;
        }
        if (_reconnectBannerTime < ReconnectHandler.SHRINK_TIME)
        {
            var a = 1 - _reconnectBannerTime / ReconnectHandler.SHRINK_TIME;
            Scale = 1 - a * a * a;
        }
        return false;
    }
}
