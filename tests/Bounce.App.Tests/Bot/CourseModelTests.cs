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
}
