using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Store;

/// <summary>
/// The floating button that offers the rewarded video. It bobs about its rest height by fixed
/// per-frame steps: its velocity swings by <see cref="speed"/> / 40 each frame toward the rest
/// height. At start it becomes the advertising manager's reward button, usable once the video is ready.
/// </summary>
public sealed class WatchAdButton : Component
{
    public float speed;
    public Vector3 startPos;
    public float speedFrac;

    protected override void Start()
    {
        startPos = transform.Position;
        speedFrac = speed;
        var button = GetComponent<Button>();
        if (button == null) return;
        button.onClick.AddListener(ButtonOnClick);
        var ads = AdsManager.adsManager;
        if (ads != null) ads.rewardButton = button;
        button.interactable = ads != null && ads.IsRewardedReady();
    }

    protected override void Update()
    {
        transform.Position += new Vector3(0, speedFrac, 0);
        if (transform.Position.Y < startPos.Y) speedFrac += speed / 40;
        else speedFrac -= speed / 40;
    }

    public void ButtonOnClick() => AdsManager.adsManager?.ShowRewardedVideo(gameObject);
}
