using Kesto;
using NQ.UI.SnapScrollerPlugin;

namespace DrelBoot;

/// <summary>The boot screen's promotional carousel: three fixed texts, moved on every 5 seconds.</summary>
public class BootBanner : Component
{
    private const float StepSeconds = 5f;

    private SnapScrollerManager? _manager;
    public SnapScroller? scroller;
    private readonly List<string> _items = ["每天免費簽到領豪華獎勵", "拼手氣 免費搶紅包，獎勵太多啦", "別忘了在你生日的時候來領取生日禮金"];
    private int _index;

    protected override void OnStart()
    {
        var carousel = scroller.OrNone() ?? throw new InvalidOperationException($"The boot banner on \"{SceneObject.Name}\" has no scroller.");
        _manager = new SnapScrollerManager();
        carousel.SetManager(_manager);
        _manager.ClearData();
        foreach (var text in _items) _manager.AddData(new BootBannerSnapScrollerData { Label = text });
        var changed = carousel.onValueChanged ?? throw new InvalidOperationException($"The banner's carousel on \"{carousel.SceneObject.Name}\" has no onValueChanged event.");
        changed.AddListener(index => _index = index);
        carousel.RefreshData();
        InvokeRepeating(nameof(ScrollToIndex), StepSeconds, StepSeconds);
    }

    /// <summary>Asks for the next text; the carousel's loop setting decides what happens past the last one.</summary>
    private void ScrollToIndex() => scroller!.ScrollToIndex(_index + 1);
}
