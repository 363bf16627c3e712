/*
 * Checks that NullGraphicsDevice.ClippedArea gives the area of a triangle after clipping it to a
 * 100 by 50 window, to three decimals; the first case has legs of 20 and 20, so 20 * 20 / 2 = 200.
 */
using System.Numerics;

namespace Zorbrawl.Engine.Tests.Rendering;

public class CoverageTests
{
    [Theory]
    [InlineData(10, 10, 30, 10, 10, 30, 200)]        // inside
    [InlineData(-10, 0, 10, 0, -10, 20, 50)]         // partly off the left edge
    [InlineData(-50, -50, -10, -50, -50, -10, 0)]    // wholly outside
    [InlineData(-1000, -1000, 3000, -1000, -1000, 3000, 100 * 50)] // covers the whole window
    [InlineData(0, 0, 100, 0, 0, 0, 0)]              // degenerate
    public void A_triangle_counts_only_the_pixels_it_covers_inside_the_window(float ax, float ay, float bx, float by, float cx, float cy, double expected)
        => Assert.Equal(expected, NullGraphicsDevice.ClippedArea(new Vector2(ax, ay), new Vector2(bx, by), new Vector2(cx, cy), 100, 50), 3);
}
