/*
 * Checks the grid mode of UiList: with Columns set, it gives its children equal widths, starts a
 * new row after each three cells, and sets its own height from the rows.
 */
using System.Numerics;
using Shooter.Engine.UI;

namespace Shooter.Engine.Tests.UI;

public sealed class ListLayoutTests
{
    [Fact]
    public void A_list_with_columns_fills_rows_of_equal_cells_and_grows_to_fit_them()
    {
        using var ui = new UiFixture();
        var (list, cells) = ui.Build(() =>
        {
            var e = Entity.Create("Grid", ui.Root);
            var l = e.AddComponent<UiList>();
            l.Columns = 3;
            l.Spacing = 10;
            l.Padding = 5;
            // The height starts at 0, so the height checked at the end can come only from the
            // content.
            UiFixture.At(l.Rect, 100, 50, 340, 0);
            var made = new UiRect[5];
            for (int i = 0; i < 5; i++)
            {
                var c = Entity.Create("Cell" + i, e);
                made[i] = c.AddComponent<UiRect>();
                // The width of 1 is replaced by the column width. The taller last cell makes the
                // second row 80 high.
                made[i].Size = new Vector2(1, i == 4 ? 80 : 60);
            }
            // An inactive cell takes no place.
            Entity.Create("Hidden", e).AddComponent<UiRect>().Entity.SetActive(false);
            return (l, made);
        });
        ui.Harness.Step();
        // (340 - 2 * 5 - 2 * 10) / 3 = 103.33 wide; rows at 5 and 5 + 60 + 10.
        var expected = new[] { (105f, 55f), (218.33f, 55f), (331.67f, 55f), (105f, 125f), (218.33f, 125f) };
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(expected[i].Item1, cells[i].Rect.X, 0.05f);
            Assert.Equal(expected[i].Item2, cells[i].Rect.Y, 0.05f);
            Assert.Equal(103.33f, cells[i].Rect.Width, 0.05f);
        }
        Assert.Equal(5 + 60 + 10 + 80 + 5, list.Rect.Rect.Height, 0.05f);
    }
}
