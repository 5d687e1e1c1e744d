/*
 * Checks which number labels show at a given zoom, how zooming keeps to its bounds, and how a drag
 * pans the picture. Each test opens the Grid artwork through GameFixture, drives the game directly
 * or through simulated input, and steps frames where a change needs time to arrive. A smaller
 * OrthographicSize is a closer view, so maxCameraSize stands for the fitted picture and
 * minCameraSize for the closest zoom.
 */
using System.Numerics;
using EboPaint.Assets;
using EboPaint.Game;

namespace EboPaint.Tests.Game;

public class GameLabelTests
{
    [Fact]
    public void At_the_fitted_camera_only_the_largest_labels_exist_and_small_ones_wait_in_their_level()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        // Single throws unless exactly one piece has a font size below 48, so the test also relies
        // on that property of the Grid artwork.
        var small = f.Game.visualRegions.Single(r => r.texturePiece.fontSize < 48);

        Assert.Equal(f.Game.maxCameraSize, f.Game.MainCamera.OrthographicSize, 3);
        Assert.Equal(48, f.Game.currentVisibleFontSize);
        Assert.Null(small.textItem);
        // Levels start at font size 2, so a size s sits at index s - 2; size 10, for example, is
        // at index 8. Sizes of 48 and up have no level here.
        Assert.Contains(small, f.Game.arrayFonts[small.texturePiece.fontSize - 2].DicVisualRegion.Values);
        Assert.All(f.Game.visualRegions.Where(r => r.texturePiece.fontSize >= 48), r => Assert.True(r.textItem!.Visible));
    }

    [Fact]
    public void Zooming_to_within_a_hair_of_the_closest_shows_every_label_and_zooming_out_hides_them_again()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var small = f.Game.visualRegions.Single(r => r.texturePiece.fontSize < 48);
        var center = f.Ui.ContentPivotScreen;

        f.Game.ZoomTo(f.Game.minCameraSize + 0.2f, center);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(2, f.Game.currentVisibleFontSize);
        Assert.True(small.textItem?.Visible);

        f.Game.ZoomTo(f.Game.maxCameraSize, center);
        f.Host.StepSeconds(0.5f);
        Assert.False(small.textItem!.Visible);
        // Zooming out hides the label but keeps the object, so textItem stays set once it has been
        // made.
        Assert.NotNull(small.textItem);
    }

    [Theory]
    [InlineData(-1000f)]
    [InlineData(1000f)]
    public void A_zoom_past_either_bound_stops_there_and_keeps_the_point_under_the_pinch(float step)
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var center = f.Ui.ContentPivotScreen + new Vector2(80, -40);
        // The zoom may move the map, the camera or both, so the check compares map-local points:
        // the pinch point is kept if the same screen position still falls on the same spot of the
        // picture.
        var before = f.Game.currentMap.ToLocal(f.Game.MainCamera.ScreenToWorld(center));

        f.Game.OnZoomChanged(new Vector3(center, 0), step);

        // A positive step zooms in, hence the minimum. The negative case starts at the maximum
        // already, so there nothing may move at all.
        float expected = step > 0 ? f.Game.minCameraSize : f.Game.maxCameraSize;
        Assert.Equal(expected, f.Game.MainCamera.OrthographicSize, 4);
        var after = f.Game.currentMap.ToLocal(f.Game.MainCamera.ScreenToWorld(center));
        Assert.True(Vector2.Distance(before, after) < 1e-3f, $"{before} moved to {after}");
    }

    [Fact]
    public void A_wheel_notch_zooms_by_the_same_factor_wherever_the_zoom_is()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var at = f.Ui.ContentPivotScreen;
        var sizes = new List<float> { f.Game.MainCamera.OrthographicSize };
        for (int i = 0; i < 4; i++)
        {
            f.Host.Wheel(1, at);
            f.Host.Step(3);
            sizes.Add(f.Game.MainCamera.OrthographicSize);
        }

        // Five sizes give four ratios of earlier to later size; going from 100 to 80 would give
        // 1.25. A notch cut short by minCameraSize would fall out of the range, so four notches
        // must fit between the bounds.
        var ratios = sizes.Zip(sizes.Skip(1), (a, b) => a / b).ToList();
        Assert.All(ratios, r => Assert.InRange(r, 1.2f, 1.3f));
    }

    [Fact]
    public void A_label_made_while_its_number_is_selected_takes_the_highlight_colour()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var small = f.Game.visualRegions.Single(r => r.texturePiece.fontSize < 48);
        f.Select(small.texturePiece.colorNumber);

        f.Game.ZoomTo(f.Game.minCameraSize, f.Ui.ContentPivotScreen);
        f.Host.StepSeconds(0.5f);

        Assert.Equal(f.Game.textHighlightColor, small.textItem!.Color);
        // Selecting another number must hand the label back to the text colour of its own number.
        f.Select(f.Game.visualRegionManagers.First(m => m.Number != small.texturePiece.colorNumber).Number);
        Assert.Equal(f.Game.visualRegionManagers.First(m => m.Number == small.texturePiece.colorNumber).textColor, small.textItem!.Color);
    }

    [Fact]
    public void Levels_open_where_their_labels_look_like_the_largest_did_at_the_fit()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var table = EboPaint.Data.Json.Parse<EboPaint.Data.TMPFontSizeDataList>(EmbeddedTexts.FontSize).arrayFontSize;
        float w48 = table.Single(e => e.fontSize == 48).width;

        foreach (var level in f.Game.arrayFonts)
        {
            float w = table.Single(e => e.fontSize == level.FontSize).width;
            // A label half as wide as size 48 makes the divisor 2, so its level must open no later
            // than at half the current camera size. The 1e-4 absorbs rounding.
            Assert.True(level.TargetCameraSize >= f.Game.currentCameraSize / (w48 / w) - 1e-4f);
        }
        // Range takes a start and a count, so this expects sizes 2 to 47 in order and without
        // gaps.
        Assert.Equal(Enumerable.Range(2, 46), f.Game.arrayFonts.Select(l => l.FontSize));
    }

    [Fact]
    public void Dragging_pans_the_picture_under_the_pointer()
    {
        using var f = GameFixture.Open(TestArtworks.Grid);
        var from = f.Ui.ContentPivotScreen;
        var before = f.Game.currentMap.Position;

        f.Host.Drag(from, from + new Vector2(120, 60), frames: 12);
        f.Host.Step(2);

        var moved = (f.Game.currentMap.Position - before) * f.Game.MainCamera.PixelsPerUnit;
        Assert.InRange(moved.X, 100f, 121f);
        // Screen y grows downwards and world y upwards, hence the minus sign. The lower limits let
        // the drag lose up to 20 and 15 pixels.
        Assert.InRange(-moved.Y, 45f, 61f);
        // A drag must not also count as a tap and fill a piece.
        Assert.Empty(f.Game.onprogress.dataList);
    }
}
