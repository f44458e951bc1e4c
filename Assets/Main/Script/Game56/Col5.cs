using System.Collections;
using System.Globalization;
using System.Numerics;
using Kesto;
using Kesto.UI;

namespace MainScripts;

/// <summary>
/// One reel column of game 5: five boxes that move down one row per step; the box leaving the bottom is replaced at
/// once in the top row's place, and the last five steps bring in the answer's symbols and backgrounds.
/// </summary>
public class Col5 : Component
{
    public SceneObject? BoxPrefab;
    public Sprite[]? Icons;
    public int H = 196;
    public List<int> Height = [];

    private readonly List<RectangleTransform> boxes = [];
    private Routine? scrollCoroutine;
    public List<int>? Data;
    public List<int>? DataType;
    private readonly float scrollDuration = 2;
    private readonly float oneStepDuration = 0.1f;
    private int totalSteps;
    private int scrollStep;
    private bool isScrolling;

    public bool IsScrolling => isScrolling;

    protected override void OnCreate()
    {
        Height = [4 * H, 3 * H, 2 * H, H, 0];
        totalSteps = (int)MathF.Floor(scrollDuration / oneStepDuration);
    }

    public void Init(List<int> data, List<int> dataType)
    {
        Log.Info("初始化----" + Joined(data));
        boxes.Clear();
        for (var i = 0; i < 5; i++) CreateBoxAtTop(data[i], (4 - i) * H, dataType[i]);
    }

    /// <summary>Starts a spin; during a spin it replaces the lists and counts the steps again from 0.</summary>
    public void StartScroll(List<int> data, List<int> dataType)
    {
        Log.Info("开始滚动，目标结果----" + Joined(data));
        Data = data;
        DataType = dataType;
        scrollStep = 0;
        isScrolling = true;
        scrollCoroutine ??= StartRoutine(SmoothScrollLoop());
    }

    /// <summary>Ends the spin at once; the boxes stay where they are, even between rows.</summary>
    public void StopScroll()
    {
        // The step under way is a routine of its own and must end with the spin.
        StopAllRoutines();
        scrollCoroutine = null;
        Log.Info("滚动停止");
        isScrolling = false;
    }

    private void CreateBoxAtTop(int icon, float y, int bg)
    {
        var box = SceneObject.Copy(BoxPrefab!, SceneObject);
        // A value past the set shows its last sprite, as on the strips, rather than stopping the spin.
        box.Find("Icon")!.GetComponent<Image>()!.Sprite = Icons![Math.Clamp(icon, 0, Icons.Length - 1)];
        box.Find("BG")?.SetActive(icon == 0 || bg == 1);
        var rect = box.RectangleTransform ?? throw new InvalidOperationException($"The box template of {this} needs a rectangle.");
        rect.AnchoredPosition = new Vector2(0, y);
        boxes.Insert(0, rect);
    }

    private IEnumerator SmoothScrollLoop()
    {
        while (scrollStep < totalSteps)
        {
            yield return SmoothScrollOneStep();
            scrollStep++;
        }
        StopScroll();
    }

    private IEnumerator SmoothScrollOneStep()
    {
        var moving = boxes.ToArray();
        var starts = moving.Select(b => b.AnchoredPosition).ToArray();
        var fall = new Vector2(0, H);
        var elapsed = 0f;
        while (elapsed < oneStepDuration)
        {
            elapsed += Time.DeltaTime;
            var f = Math.Clamp(elapsed / oneStepDuration, 0f, 1f);
            for (var i = 0; i < moving.Length; i++)
                if (Live.Is(moving[i])) moving[i].AnchoredPosition = starts[i] - f * fall;
            yield return null;
        }
        var leaving = new List<RectangleTransform>();
        for (var i = boxes.Count - 1; i >= 0; i--)
            if (boxes[i].AnchoredPosition.Y <= -H) leaving.Add(boxes[i]);
        foreach (var box in leaving)
        {
            Engine.Destroy(box.SceneObject);
            boxes.Remove(box);
            var diff = totalSteps - scrollStep;
            if (diff <= 5 && diff >= 1 && Data is not null && DataType is not null && diff - 1 < Data.Count && diff - 1 < DataType.Count)
                CreateBoxAtTop(Data[diff - 1], 4 * H, DataType[diff - 1]);
            else
                CreateBoxAtTop(RandomNumbers.Range(0, Icons!.Length), 4 * H, 0);
        }
    }

    private static string Joined(List<int> values) => string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}
