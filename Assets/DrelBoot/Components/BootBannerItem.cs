using Kesto.UI;
using NQ.UI.SnapScrollerPlugin;

namespace DrelBoot;

/// <summary>The boot banner's cell: one label showing its item's text.</summary>
public class BootBannerItem : SnapScrollerCell
{
    public TextMeshLabel? label;

    /// <summary>Shows the item's text; any other item, or one without a text, leaves the label as it was.</summary>
    public override void OnSetData()
    {
        if (GetData is BootBannerSnapScrollerData { Label: { } text } && label is not null) label.Text = text;
    }
}
