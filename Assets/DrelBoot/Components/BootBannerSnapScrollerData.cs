using NQ.UI.SnapScrollerPlugin;

namespace DrelBoot;

/// <summary>One promotional text of the boot banner.</summary>
public record BootBannerSnapScrollerData : ISnapScrollerData
{
    public string? Label { get; set; }
}
