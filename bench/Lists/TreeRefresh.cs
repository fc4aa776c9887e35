using System.Diagnostics;
using System.Reflection;
using Client;
using Engine;

namespace Lists;

/// <summary>
/// The tree list's refresh pass (what a frame runs when the content has moved) on a tree of 100,000 closed
/// categories, in two lists of the same size side by side: one scrolled to its first category, the other to its
/// 50,000th. Each round times a batch of refreshes of one, then of the other; the per-round ratio far / near
/// should stay near 1, the pass not walking the categories before the window.
/// </summary>
public static class TreeRefresh
{
    private const int Categories = 100_000;
    private const int FarCategory = 50_000;
    private const float HeaderHeight = 40f;
    private const float ViewHeight = 400f;

    public static void Report(int rounds, int refreshesPerRound)
    {
        Runtime.Reset();
        var canvasObject = new GameObject("Canvas", typeof(RectTransform)) { layer = 5 };
        canvasObject.AddComponent<Canvas>();
        (TreeListEX nearTree, RectTransform nearContent) = Tree(canvasObject.transform, "near");
        (TreeListEX farTree, RectTransform farContent) = Tree(canvasObject.transform, "far");
        nearContent.anchoredPosition = Vector2.zero;
        farContent.anchoredPosition = new Vector2(0f, FarCategory * HeaderHeight);
        Runtime.Step(Program.Dt);
        Action near = Pass(nearTree), far = Pass(farTree);

        var ratios = new List<double>();
        double nearSum = 0, farSum = 0;
        Time(near, refreshesPerRound);
        Time(far, refreshesPerRound);
        for (int r = 0; r < rounds; r++)
        {
            double n = Time(near, refreshesPerRound), f = Time(far, refreshesPerRound);
            nearSum += n;
            farSum += f;
            ratios.Add(f / n);
        }
        ratios.Sort();
        Console.WriteLine($"tree list refresh, {Categories} categories, {rounds} rounds of {refreshesPerRound} refreshes each side:");
        Console.WriteLine($"  at category 0:      {nearSum / rounds * 1000.0:F3} us a refresh");
        Console.WriteLine($"  at category {FarCategory}: {farSum / rounds * 1000.0:F3} us a refresh");
        Console.WriteLine($"  median ratio {FarCategory} / 0: {ratios[ratios.Count / 2]:F2}");
    }

    /// <summary>Milliseconds a refresh, over <paramref name="count"/> refreshes.</summary>
    private static double Time(Action pass, int count)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++) pass();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / count;
    }

    // The list's refresh pass itself, as its frame runs it when the content has moved.
    private static Action Pass(TreeListEX tree)
    {
        MethodInfo m = typeof(TreeListEX).GetMethod("UpdateAllShownItemsPos", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
                       ?? throw new MissingMethodException("TreeListEX.UpdateAllShownItemsPos");
        return (Action)Delegate.CreateDelegate(typeof(Action), tree, m);
    }

    private static (TreeListEX, RectTransform) Tree(Transform canvas, string name)
    {
        RectTransform view = Rect(name, canvas, new Vector2(300f, ViewHeight));
        ScrollRect scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.inertia = false;
        RectTransform viewport = Rect("Viewport", view, Vector2.zero);
        viewport.anchorMin = Vector2.zero;
        viewport.anchorMax = Vector2.one;
        viewport.gameObject.AddComponent<RectMask2D>();
        RectTransform content = Rect("Content", viewport, new Vector2(300f, ViewHeight));
        scroll.viewport = viewport;
        scroll.content = content;
        var tree = view.gameObject.AddComponent<TreeListEX>();
        tree.tmpCategoryRtf = Rect("Header", content, new Vector2(280f, HeaderHeight));
        tree.tmpItemObjectRtf = Rect("Row", content, new Vector2(280f, 30f));
        tree.categoryType = TreeCategoryType.MuiltList;
        tree.Init(Enumerable.Repeat(2, Categories).ToArray(), -1, -1, null, null);
        return (tree, content);
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 size) => ScrolledList.Rect(name, parent, size);
}
