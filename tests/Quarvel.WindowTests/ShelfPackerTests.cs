using Quarvel.Raylib;

namespace Quarvel.WindowTests;

/// <summary>The atlas pages' packing: what is placed stays inside the page and never overlaps.</summary>
public sealed class ShelfPackerTests
{
    [Fact]
    public void Placed_rectangles_stay_inside_the_page_and_never_overlap_until_it_is_full()
    {
        var packer = new ShelfPacker(256);
        var placed = new List<PixelRect>();
        // Mixed sizes in the order art meets the screen: tall, small, wide, square.
        (int W, int H)[] sizes = [(132, 132), (20, 20), (100, 40), (64, 64), (132, 132), (8, 8), (250, 30), (70, 90)];
        for (int round = 0; round < 20; round++)
        {
            foreach (var (w, h) in sizes)
            {
                if (!packer.TryPlace(w, h, out int x, out int y)) continue;
                var rect = new PixelRect(x, y, w, h);
                Assert.True(x >= 0 && y >= 0 && x + w <= 256 && y + h <= 256, $"{rect} leaves the page");
                Assert.DoesNotContain(placed, other => Overlap(rect, other));
                placed.Add(rect);
            }
        }
        int area = placed.Sum(r => r.Width * r.Height);
        Assert.True(area >= 256 * 256 / 2, $"the placed rectangles cover only {area} of the page's {256 * 256} texels");
    }

    [Theory]
    [InlineData(257, 10)]
    [InlineData(10, 257)]
    public void A_rectangle_larger_than_the_page_is_refused(int width, int height)
    {
        Assert.False(new ShelfPacker(256).TryPlace(width, height, out _, out _));
    }

    [Fact]
    public void A_short_rectangle_fills_the_room_left_on_a_taller_shelf()
    {
        var packer = new ShelfPacker(256);
        packer.TryPlace(200, 100, out _, out _);
        packer.TryPlace(256, 100, out _, out _);

        Assert.True(packer.TryPlace(56, 40, out int x, out int y));
        Assert.Equal((200, 0), (x, y));
    }

    private static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
