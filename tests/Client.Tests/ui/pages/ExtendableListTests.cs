/*
 * Checks cell and panel positions of an ExtendableList on a 100 × 500 grid object made anew for
 * each test. InitExtendableListData builds the cells and a hidden panel, and SelectCell then
 * opens, moves or closes that panel and shifts the lines behind it. The panel takes the space the
 * lines leave free, so the grid's size before the init decides how far the cells move.
 */
using Engine;

namespace Client.Tests.UI;

/// <summary>The accordion grid: cell layout, the extend panel opening and closing after a line, and re-initialisation.</summary>
public sealed class ExtendableListTests : IDisposable
{
    private readonly UiRig _rig = new();
    /// <summary>
    /// Indices passed to the callback, in the order the cells are made.
    /// </summary>
    private readonly List<int> _cells = new();
    private readonly ExtendableList _list;

    public ExtendableListTests()
    {
        RectTransform rt = UiRig.Rect("Grid", _rig.Canvas.transform, new Vector2(100f, 500f));
        // With the pivot at the top left, a change of size leaves that corner where it is.
        rt.pivot = new Vector2(0f, 1f);
        _list = rt.gameObject.AddComponent<ExtendableList>();
    }

    public void Dispose() => _rig.Dispose();

    private Vector2[] Cells => _list.m_cellList.Select(c => ((RectTransform)c.transform).anchoredPosition).ToArray();

    private RectTransform Panel => _list.m_extendRectTran!;

    [Fact]
    public void Six_cells_three_a_line_sit_on_a_600_wide_grid()
    {
        _list.InitExtendableListData(6, 3, false, 200f, 100f, _cells.Add);
        // The width is set from the cells, 3 × 200, in place of the 100 it started with; the
        // height of 500 is kept.
        Assert.Equal(600f, ((RectTransform)_list.transform).sizeDelta.x);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, _cells);
        // Positions are cell centres, hence half a cell, (100, -50), for the first one.
        Assert.Equal(new[]
        {
            new Vector2(100f, -50f), new Vector2(300f, -50f), new Vector2(500f, -50f),
            new Vector2(100f, -150f), new Vector2(300f, -150f), new Vector2(500f, -150f),
        }, Cells);
        // 500 - 2 × 100 = 300.
        Assert.Equal(new Vector2(600f, 300f), Panel.sizeDelta); // the height the two lines leave
        Assert.False(Panel.gameObject.activeSelf);
    }

    [Fact]
    public void Selecting_a_cell_opens_the_panel_below_its_line_and_selecting_it_again_closes_it()
    {
        _list.InitExtendableListData(9, 3, false, 200f, 100f, _cells.Add);
        _list.SelectCell(1);
        Assert.True(Panel.gameObject.activeSelf);
        Assert.Equal(-100f - 200f * 0.5f, Panel.anchoredPosition.y); // the panel (200 high) just below line 0
        Assert.Equal(new[] { -50f, -50f, -50f, -350f, -350f, -350f, -450f, -450f, -450f }, Cells.Select(c => c.y));

        _list.SelectCell(4); // another line: line 1 goes back, the panel follows line 1
        Assert.Equal(new[] { -50f, -50f, -50f, -150f, -150f, -150f, -450f, -450f, -450f }, Cells.Select(c => c.y));
        Assert.Equal(-200f - 100f, Panel.anchoredPosition.y);

        // The same cell again closes the panel, puts the last line back at -250 and resets the
        // selection to -1.
        _list.SelectCell(4);
        Assert.False(Panel.gameObject.activeSelf);
        Assert.Equal(new[] { -50f, -50f, -50f, -150f, -150f, -150f, -250f, -250f, -250f }, Cells.Select(c => c.y));
        Assert.Equal(-1, _list.m_selectCell);
    }

    [Fact]
    public void A_horizontal_grid_opens_the_panel_to_the_right_of_the_column()
    {
        RectTransform rt = (RectTransform)_list.transform;
        rt.sizeDelta = new Vector2(700f, 100f);
        _list.InitExtendableListData(4, 2, true, 100f, 50f, _cells.Add);
        Assert.Equal(100f, rt.sizeDelta.y);
        // Cells fill a column before the next one starts. The two columns take 2 × 100 of the 700
        // width, which leaves a panel 500 wide.
        Assert.Equal(new[] { new Vector2(50f, -25f), new Vector2(50f, -75f), new Vector2(150f, -25f), new Vector2(150f, -75f) }, Cells);
        _list.SelectCell(0);
        Assert.Equal(new[] { 50f, 50f, 650f, 650f }, Cells.Select(c => c.x)); // pushed by the panel's 500
        Assert.Equal(100f + 250f, Panel.anchoredPosition.x);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    [InlineData(70)]
    public void Indices_outside_the_cells_are_ignored(int index)
    {
        _list.InitExtendableListData(7, 3, false, 200f, 100f, _cells.Add);
        Vector2[] before = Cells;
        _list.SelectCell(index);
        Assert.Equal(before, Cells);
        Assert.False(Panel.gameObject.activeSelf);
    }

    [Fact]
    public void A_partial_last_line_gets_its_cells_and_a_new_init_replaces_cells_and_panel()
    {
        _list.InitExtendableListData(7, 3, false, 200f, 100f, _cells.Add);
        Assert.Equal(Enumerable.Range(0, 7), _cells);
        Assert.Equal(new Vector2(100f, -250f), Cells[6]);
        _list.InitExtendableListData(4, 2, false, 200f, 100f, _ => { });
        // Four cells and one panel. The eight children of the first init must be gone as soon as
        // the second returns, as no frame runs in between.
        Assert.Equal(4 + 1, _list.transform.childCount);
    }
}
