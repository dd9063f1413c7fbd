namespace LittleFixes.Game;

/// <summary>A rewarded-video network: the callback runs only after a video watched to its reward.</summary>
public interface IRewardedAds
{
    void ShowVideo(Action callback, string name);
}
