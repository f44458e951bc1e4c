/*
 * An empty item: the benchmark needs only the item count, no content.
 */
using NQ.UI.SnapScrollerPlugin;

namespace SnapScroller.Bench;

public sealed class PlainItem : ISnapScrollerData;
