using System.Collections;
using System.Globalization;
using System.Numerics;
using Kesto;
using Kesto.UI;
using Newtonsoft.Json;

namespace MainScripts;

/// <summary>
/// One reel column of game 3: five rows and a hidden row above them. It spins by one-row steps and brings in, from the
/// top, the boxes of the answer's column, a cross symbol as one tall box standing on its bottom row.
/// </summary>
public class Col3 : Component
{
    private const int TotalSteps = 40;
    private const float StepSeconds = 0.1f;

    public SceneObject? BoxPrefab;
    public Sprite[]? Icons;
    public int H = 132;
    public List<int> Height = [];
    public int HideHeight;
    public List<int>? Data;
    public Dictionary<int, Game3.CrossSymbolData>? CrossSymbols;

    private bool isScrolling;
    private readonly Queue<(int iconIndex, int heightInGrid)?> finalBoxQueue = new();

    public bool IsScrolling => isScrolling;

    protected override void OnStart()
    {
        Height = [4 * H, 3 * H, 2 * H, H, 0];
        HideHeight = 5 * H;
    }

    public void Init(int Index, Dictionary<int, Game3.CrossSymbolData> crossSymbols, List<int> data)
    {
        var index = Index.ToString(CultureInfo.InvariantCulture);
        Log.Info(index + "----" + JsonConvert.SerializeObject(crossSymbols, Formatting.Indented));
        Log.Info(index + "----" + string.Join(",", data.Select(v => v.ToString(CultureInfo.InvariantCulture))));
        var covered = new HashSet<int>();
        foreach (var entry in crossSymbols.Values)
        {
            if (!entry.IsStart) continue;
            for (var row = entry.StartPos; row <= entry.EndPos; row++) covered.Add(row);
            InitBox(Height[entry.EndPos], entry.IconIndex, entry.EndPos - entry.StartPos + 1);
        }
        for (var row = 0; row < data.Count; row++)
            if (!covered.Contains(row)) InitBox(Height[row], data[row], 1);
        InitBox(HideHeight, RandomNumbers.Range(0, Icons!.Length), 1);
    }

    /// <summary>Starts a spin onto the column; during a spin it only replaces the boxes still to come.</summary>
    public void StartScroll(int Index, Dictionary<int, Game3.CrossSymbolData> crossSymbols, List<int> data)
    {
        CrossSymbols = crossSymbols;
        Data = data;
        BuildFinalBoxQueue(crossSymbols, data);
        if (!isScrolling) StartRoutine(ContinuousScroll());
    }

    private void InitBox(int y, int icon, int heightInGrid)
    {
        var box = SceneObject.Copy(BoxPrefab!, SceneObject);
        box.Transform.LocalPosition = new Vector3(0, y, 0);
        // A value past the set shows its last sprite, as on the strips, rather than stopping the spin.
        box.Find("Icon")!.GetComponent<Image>()!.Sprite = Icons![Math.Clamp(icon, 0, Icons.Length - 1)];
        box.RectangleTransform?.SetSizeWithCurrentAnchors(Axis.Vertical, heightInGrid * H);
    }

    /// <summary>Bottom row first: one entry per row, a tall box on its bottom row and nothing on the rows above it.</summary>
    private void BuildFinalBoxQueue(Dictionary<int, Game3.CrossSymbolData>? crossSymbols, List<int> data)
    {
        finalBoxQueue.Clear();
        var covered = new HashSet<int>();
        if (crossSymbols is not null)
        {
            foreach (var entry in crossSymbols.Values)
            {
                if (!entry.IsStart) continue;
                for (var row = entry.StartPos; row < entry.EndPos; row++) covered.Add(row);
            }
        }
        for (var row = data.Count - 1; row >= 0; row--)
        {
            if (covered.Contains(row)) finalBoxQueue.Enqueue(null);
            else if (crossSymbols is not null && crossSymbols.TryGetValue(row, out var entry))
                finalBoxQueue.Enqueue(entry.IsEnd ? (entry.IconIndex, entry.EndPos - entry.StartPos + 1) : null);
            else finalBoxQueue.Enqueue((data[row], 1));
        }
        var written = finalBoxQueue.Select(e => e ?? (-1, -1));
        Log.Info("finalBoxQueue ----" + JsonConvert.SerializeObject(written, Formatting.Indented));
    }

    private IEnumerator ContinuousScroll()
    {
        isScrolling = true;
        var finalPhaseSteps = finalBoxQueue.Count;
        for (var step = TotalSteps; step >= 0; step--)
        {
            if (step <= finalPhaseSteps && finalBoxQueue.Count > 0)
                yield return SmoothScroll(H, finalBoxQueue.Dequeue(), allowRandomFallback: false);
            else
                yield return SmoothScroll(H, null, allowRandomFallback: true);
        }
        isScrolling = false;
    }

    private IEnumerator SmoothScroll(float delta, (int icon, int height)? finalBoxData, bool allowRandomFallback)
    {
        var boxes = SceneObject.Children.Select(c => c.Transform).ToArray();
        var starts = boxes.Select(b => b.LocalPosition).ToArray();
        var offset = new Vector3(0, -delta, 0);
        var elapsed = 0f;
        while (elapsed < StepSeconds)
        {
            elapsed += Time.DeltaTime;
            var f = Math.Clamp(elapsed / StepSeconds, 0f, 1f);
            for (var i = 0; i < boxes.Length; i++)
                if (Live.Is(boxes[i])) boxes[i].LocalPosition = starts[i] + f * offset;
            yield return null;
        }
        foreach (var child in SceneObject.Children)
            if (child.Transform.LocalPosition.Y <= -BoxHeight(child)) Engine.Destroy(child);
        if (finalBoxData is var (icon, height)) InitBox(HideHeight, icon, height);
        else if (allowRandomFallback) InitBox(HideHeight, RandomNumbers.Range(0, Icons!.Length), 1);
    }

    /// <summary>A box without a rectangle counts as one row high.</summary>
    private float BoxHeight(SceneObject box) => box.RectangleTransform?.Rect.Height ?? H;
}
