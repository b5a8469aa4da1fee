using Vanebow.Engine.Rendering;

namespace Vanebow.Engine.Tests.Rendering;

public class RenderSettingsTest
{
    [Theory]
    [InlineData(true, 10f, 30f, 5f, 0f)]
    [InlineData(true, 10f, 30f, 20f, 0.5f)]
    [InlineData(true, 10f, 30f, 99f, 1f)]
    [InlineData(false, 10f, 30f, 99f, 0f)]
    [InlineData(true, 30f, 30f, 29f, 0f)]  // start = end: a hard edge, no division by zero
    [InlineData(true, 30f, 30f, 30f, 1f)]
    [InlineData(true, 40f, 20f, 30f, 1f)]  // start past end reads as a hard edge at the end
    [InlineData(true, 40f, 20f, 19f, 0f)]
    public void FogFactorRunsFromStartToEnd(bool fog, float start, float end, float distance, float expected)
    {
        try
        {
            RenderSettings.fog = fog;
            RenderSettings.fogStartDistance = start;
            RenderSettings.fogEndDistance = end;

            Assert.Equal(expected, RenderSettings.FogFactor(distance), 4);
        }
        finally
        {
            RenderSettings.Reset();
        }
    }

    [Theory]
    [InlineData(0f, null, 0f)]      // on the ground
    [InlineData(0.125f, null, 0.125f)] // standing on a low platform: shadow at the feet
    [InlineData(2f, null, 0f)]      // flying: shadow on the ground beneath
    [InlineData(-1f, null, 0f)]     // below the ground (sinking into it): stays on the ground
    [InlineData(2f, 1.5f, 1.5f)]    // the caster says where its ground is
    public void ShadowSurfaceFollowsTheCaster(float bottom, float? groundOverride, float expected)
    {
        RenderSettings.Reset();

        Assert.Equal(expected, RenderSettings.ShadowSurface(bottom, groundOverride), 4);
    }
}
