using System.Collections;
using System.Globalization;
using System.Numerics;
using Kesto;
using Kesto.UI;

namespace MainScripts;

/// <summary>
/// A line of symbol boxes that spins by steps: each step moves every box one slot, replaces the box that reaches the
/// far end with a new one at the near end, and the values of the new boxes make the strip land on the list it was given.
/// </summary>
public abstract class SymbolStrip : Component
{
    private const float StepSeconds = 0.05f;

    public SceneObject? BoxPrefab;
    public Sprite[]? Icons;
    public int Type = 1;
    public float scrollDistance;
    public int boxCount;

    private bool isScrolling;
    private List<int> ResultList = [];

    protected SymbolStrip(float scrollDistance, int boxCount)
    {
        this.scrollDistance = scrollDistance;
        this.boxCount = boxCount;
    }

    public bool IsScrolling => isScrolling;

    private bool Horizontal => Type == 1;

    /// <summary>Slot i shows entry i of the list, or a filler where the list has none.</summary>
    protected void InitStrip(List<int> iconIndexList)
    {
        for (var i = 0; i <= boxCount; i++) InitBox(i, i < iconIndexList.Count ? iconIndexList[i] : -1);
    }

    /// <summary>Takes the list for this spin; a spin under way reads its remaining steps from it.</summary>
    protected void BeginScroll(float totalDuration, List<int> iconList)
    {
        ResultList = iconList;
        Log.Info("ResultList = [" + string.Join(", ", iconList.Select(Decimal)) + "]");
        if (!isScrolling) StartRoutine(ContinuousScroll(totalDuration));
    }

    /// <summary>The sprite number for a value of 0 or more, before clamping to the set.</summary>
    protected abstract int SpriteNumber(int value);

    protected virtual void OnInitBox(int index, int icon)
    {
    }

    protected static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void InitBox(int index, int icon)
    {
        OnInitBox(index, icon);
        var box = SceneObject.Copy(BoxPrefab!, SceneObject);
        box.Transform.LocalPosition = SlotPosition(index);
        var icons = Icons!;
        var sprite = icon < 0 ? RandomNumbers.Range(0, icons.Length) : Math.Clamp(SpriteNumber(icon), 0, icons.Length - 1);
        box.Find("Icon")!.GetComponent<Image>()!.Sprite = icons[sprite];
    }

    private Vector3 SlotPosition(int index) =>
        Horizontal ? new Vector3(index * scrollDistance - scrollDistance, 0, 0) : new Vector3(0, index * scrollDistance, 0);

    private IEnumerator ContinuousScroll(float totalDuration)
    {
        isScrolling = true;
        var totalSteps = (int)MathF.Ceiling(totalDuration / StepSeconds);
        for (var step = totalSteps; step >= 0; step--)
        {
            int value;
            if (step >= boxCount + 1)
            {
                value = -1;
            }
            else if (Horizontal)
            {
                value = step < ResultList.Count ? ResultList[step] : -1;
            }
            else
            {
                var slot = boxCount - step;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[num:{0}] totalSteps - currentStep {1} 结果 {2}", boxCount + 1, step, slot));
                value = slot < ResultList.Count ? ResultList[slot] : -1;
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[stepIndex:{0}]", value));
            yield return SmoothScroll(scrollDistance, value);
        }
        Log.Info("应该是结束了");
        isScrolling = false;
    }

    private IEnumerator SmoothScroll(float delta, int icon)
    {
        var boxes = SceneObject.Children.Select(c => c.Transform).ToArray();
        var starts = boxes.Select(b => b.LocalPosition).ToArray();
        var offset = Horizontal ? new Vector3(delta, 0, 0) : new Vector3(0, -delta, 0);
        var elapsed = 0f;
        while (elapsed < StepSeconds)
        {
            elapsed += Time.DeltaTime;
            var f = Math.Clamp(elapsed / StepSeconds, 0f, 1f);
            for (var i = 0; i < boxes.Length; i++)
                if (Live.Is(boxes[i])) boxes[i].LocalPosition = starts[i] + f * offset;
            yield return null;
        }
        var exit = Horizontal ? scrollDistance * boxCount : -scrollDistance;
        foreach (var child in SceneObject.Children)
        {
            var position = child.Transform.LocalPosition;
            if (!Approximately(Horizontal ? position.X : position.Y, exit)) continue;
            HandleBoxExit(child.Transform, icon);
            break;
        }
    }

    private void HandleBoxExit(Transform boxTransform, int icon)
    {
        Engine.Destroy(boxTransform.SceneObject);
        InitBox(Horizontal ? 0 : boxCount, icon);
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
