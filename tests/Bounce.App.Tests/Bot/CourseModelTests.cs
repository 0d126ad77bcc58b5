using Bounce.App.Bot;
using Bounce.Game.Flow;

namespace Bounce.App.Tests.Bot;

public sealed class CourseModelTests
{
    /// <summary>
    /// The flight skips the boxes of a column it passes high above, on the column's highest top: that
    /// top must cover every box a ball there could touch, a shuttling one included.
    /// </summary>
    [Fact]
    public void The_highest_top_near_a_point_covers_every_box_near_it()
    {
        var course = new CourseModel();
        course.AddBox(-2.5f, 3.5f, 0f, PlatformType.Normal);
        course.AddBox(4.5f, 5.5f, 1.5f, PlatformType.Spiked);
        course.AddBox(new CourseBox
        {
            minX = 8.5f, maxX = 10.5f, top = 3f, bottom = 1f, objectY = 3f, type = PlatformType.Normal,
            objectX = 9.5f, speed = 2f, rangeMin = 7f, rangeMax = 14f,
        });
        course.AddBox(15.5f, 17.5f, -1f, PlatformType.Jump);

        for (float x = -6f; x < 24f; x += 0.125f)
        {
            float top = course.TopNear(x, out float minX, out float maxX);
            Assert.True(minX <= x && x < maxX, $"{x} outside [{minX}, {maxX})");
            float highest = float.NegativeInfinity;
            foreach (int b in course.Near(x)) highest = MathF.Max(highest, course.Box(b).top);
            Assert.True(highest == top, $"at {x}: {top} against {highest}");
            // The whole stretch shares the boxes.
            Assert.True(course.Near(minX).SequenceEqual(course.Near(x)) && course.Near(maxX - 0.001f).SequenceEqual(course.Near(x)), $"at {x}");
        }
        Assert.Equal(3f, course.TopNear(12.2f, out _, out _)); // the shuttling box's range, not where it stands
    }

    /// <summary>
    /// A booster flies some 80 units: the flight after it, and a dive that ends it, must meet every
    /// box read, up to the far end of what is read ahead of the ball (the grid once stopped at 64 columns).
    /// </summary>
    [Fact]
    public void Every_box_read_ahead_of_the_ball_is_found_near_it()
    {
        var course = new CourseModel();
        for (float x = -CourseModel.Behind + 0.5f; x + 2f < CourseModel.Ahead; x += 5f) course.AddBox(x, x + 2f, 0f, PlatformType.Normal);

        for (int i = 0; i < course.BoxCount; i++)
        {
            ref readonly var b = ref course.Box(i);
            float mid = (b.minX + b.maxX) * 0.5f;
            Assert.True(course.Near(mid).Contains(i), $"the box at {b.minX} is not found");
            Assert.Equal(0f, course.TopNear(mid, out _, out _));
        }
    }
}
