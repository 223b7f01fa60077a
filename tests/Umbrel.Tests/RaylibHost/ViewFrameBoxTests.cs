using System.Numerics;
using Umbrel.Engine.Rendering;
using Umbrel.RaylibHost;
using Xunit;

namespace Umbrel.Tests.RaylibHost;

/// <summary>Static cells are culled and given their level of detail by their box: a grove's sphere reaches far past
/// its trees, so it kept cells in view that were not and drew them full metres too far.</summary>
public sealed class ViewFrameBoxTests
{
    // An eye 1.7 m up at the origin, looking along +z, 60 degrees high at 16:9, fog out to 66.7 m.
    private static ViewFrame Eye()
    {
        var rs = new RenderSettings { Fog = true, FogDensity = 0.03f };
        var frame = new ViewFrame();
        frame.Take(rs, new ViewPose(new Vector3(0, 1.7f, 0), Quaternion.Identity, 60f, 16f / 9f, 0.1f, 500f), rs.FogColor);
        return frame;
    }

    // A 12 m cell on the ground with trees 19 m tall, its near edge at (x, z).
    private static (Vector3 Min, Vector3 Max) Cell(float x, float z) => (new Vector3(x, -0.6f, z), new Vector3(x + 12f, 19f, z + 12f));

    [Theory]
    [InlineData("ahead", -6f, 10f, true)]
    [InlineData("behind the eye", -6f, -20f, false)]
    // Off to the right of the view's edge, though its sphere (radius 13 m) would reach into it.
    [InlineData("beside the view, its sphere reaching in", 18f, 4f, false)]
    [InlineData("past the fog's cull distance", -6f, 70f, false)]
    [InlineData("the eye inside it", -6f, -6f, true)]
    public void A_cell_is_seen_when_its_box_reaches_into_the_view(string what, float x, float z, bool seen)
    {
        var frame = Eye();
        var (min, max) = Cell(x, z);
        Assert.True(frame.Visible(min, max) == seen, what);
        if (what.Contains("sphere"))
        {
            var center = (min + max) * 0.5f;
            Assert.True(frame.Visible(center, Vector3.Distance(min, max) * 0.5f), "the sphere test should have kept it");
        }
    }

    [Theory]
    [InlineData(-6f, 30f, 30f)]
    [InlineData(-6f, -6f, 0f)]
    [InlineData(20f, 20f, 28.28f)]
    public void A_cell_is_as_far_as_its_nearest_point(float x, float z, float expected)
    {
        var (min, max) = Cell(x, z);
        Assert.Equal(expected, ViewFrame.Distance(new Vector3(0, 1.7f, 0), min, max), 0.01f);
    }
}
